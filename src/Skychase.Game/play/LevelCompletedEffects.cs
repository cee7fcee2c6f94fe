using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>
/// The completion effects: one of several alternative effects, drawn once per scene load so every
/// completion of that load looks the same, and the level-completed panel.
/// </summary>
public sealed partial class LevelCompletedEffects : Component
{
    public static LevelCompletedEffects? instance;

    // One is drawn per scene load: there must be one to draw.
    [Required, Length(1)] public GameObject[] GoodEffect = Array.Empty<GameObject>();
    [Required] public GameObject? LevelCompleted;
    private int ran;

    protected override void OnCreate()
    {
        if (!IsLive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        hideAll();
        ran = Engine.Random.Range(0, GoodEffect.Length);
    }

    public void hideAll()
    {
        foreach (var effect in GoodEffect) effect.SetActive(false);
        LevelCompleted!.SetActive(false);
    }

    public void showEffect()
    {
        Engine.Log.Write("Random " + ran);
        GoodEffect[ran].SetActive(true);
    }

    public void ShowCompleteEffect() => LevelCompleted!.SetActive(true);
}
