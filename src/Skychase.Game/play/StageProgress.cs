using System.Numerics;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>
/// The HUD's objective line: the current level's stage ("STAGE 2 / 3") and the steps counted in it
/// ("Donuts 1 / 4"), named by the stage's <see cref="ProgressStep"/> kinds. Each step pops the
/// line and plays <see cref="stepSound"/>; a finished stage plays <see cref="stageSound"/>. The
/// <see cref="panel"/> shows only while a level is under way and the objective box is closed.
/// </summary>
public sealed class StageProgress : Component
{
    [Required] public GameObject? panel;
    [Required] public Text? stageText;
    [Required] public Text? stepsText;
    public AudioClip? stepSound;
    public AudioClip? stageSound;
    public float popScale = 1.3f;
    public float popSeconds = 0.3f;

    [RuntimeOnly] private LevelStats? shownLevel;
    [RuntimeOnly] private int shownStage = -1;
    [RuntimeOnly] private int shownSteps = -1;
    [RuntimeOnly] private string kinds = "";
    [RuntimeOnly] private float popLeft;

    protected override void OnFrame()
    {
        var hub = GameManager.Instance;
        var level = IsLive(hub) ? hub!.LevelMg : null;
        var running = level != null && level.GameObject.ActiveInHierarchy && !level.Won;
        // The objective box, when it shows, says more in the same place.
        panel!.SetActive(running && !hub!.objectivepanel!.ActiveSelf);
        if (!running)
        {
            // The last step of a level is a step too: the win shows its own effect, this is its sound.
            if (level != null && level == shownLevel && level.Won && shownStage >= 0) Play(stageSound);
            shownStage = -1;
            shownLevel = level;
            return;
        }
        var stage = level!.CurrentStage;
        var steps = level.StepsInStage;
        if (level != shownLevel || stage != shownStage)
        {
            if (level == shownLevel && shownStage >= 0) { Play(stageSound); Pop(); }
            kinds = KindsOf(level.Checkpoints[stage]);
            stageText!.text = $"STAGE {stage + 1} / {level.NumberOfCheckpoints}";
        }
        else if (steps != shownSteps)
        {
            Play(stepSound);
            Pop();
        }
        if (level != shownLevel || stage != shownStage || steps != shownSteps)
            stepsText!.text = $"{kinds} {steps} / {level.NumberOfEnemies[stage]}";
        shownLevel = level;
        shownStage = stage;
        shownSteps = steps;
        Animate();
    }

    private static string KindsOf(GameObject checkpoint)
    {
        var kinds = LevelStages.StepObjectsOf(checkpoint).Select(s => s.kind).Where(k => k.Length > 0).Distinct().ToList();
        return kinds.Count == 0 ? "Steps" : string.Join(" + ", kinds);
    }

    private void Pop() => popLeft = popSeconds;

    private void Animate()
    {
        if (popLeft <= 0f && panel!.Transform.LocalScale == Vector3.One) return;
        popLeft = MathF.Max(0f, popLeft - Time.DeltaTime);
        var grow = popSeconds > 0f ? (popScale - 1f) * popLeft / popSeconds : 0f;
        panel!.Transform.LocalScale = new Vector3(1f + grow, 1f + grow, 1f);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
