using System.Collections;
using Skychase.Game.Enemies;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Storage;

namespace Skychase.Game.Play;

/// <summary>
/// The outcome of a mission as the player's vehicle meets it: running into or entering an object
/// tagged "Finish" fails it (the obstacle's hit model blinks, then the game-over dialogue), driving
/// into a trigger tagged "Complete" completes it (an effect, the level-completed panel, then gold,
/// the next level unlocked and the game frozen).
/// Sits on the vehicle's solid hull: contacts reach it once per touch, not once per collider of
/// the vehicle, and the vehicle's wide weapon-detection volume never sets it off.
/// <para>Each outcome schedules its later steps before it runs any step that can fail (a vehicle
/// without a body, a missing effect or panel), and each later step is a delayed call of its own, so
/// a step that fails is reported and the others still run: the run always reaches its dialogue or
/// panel, and never ends frozen behind nothing. A mission left from the panel before its pay-out
/// (its next-level button pressed at once) is paid as it is left.</para>
/// </summary>
public sealed partial class PlayerCollision : Component
{
    private bool isfailed;
    private int levelvalue;
    // The completion sequence runs once: a second "Complete" contact in the same mission is the same finish.
    [RuntimeOnly] private bool completing;
    // The level-completed panel came up, and the pay-out it promises has been made.
    [RuntimeOnly] private bool panelShown, paid;

    /// <summary>Seconds from the finish gate to the level-completed panel, and from the panel to the pay-out.</summary>
    private const float PanelDelay = 2f, PayOutDelay = 2.5f;

    protected override void OnFirstFrame() => levelvalue = Engine.GetSystem<Preferences>().GetInt("Level");

    protected override void OnCollisionEnter(GameObject other)
    {
        if (!other.CompareTag("Finish") || isfailed) return;
        isfailed = true;
        Fail(other, 3f);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag("Finish")) Fail(other, 2f);
        if (other.CompareTag("Complete") && !isfailed && !completing) Complete();
    }

    /// <summary>A finish obstacle met: the game over <paramref name="delay"/> seconds later, the obstacle's model blinking, the vehicle held.</summary>
    private void Fail(GameObject hit, float delay)
    {
        Invoke(nameof(GameFailed), delay);
        StartRoutine(Prefabshow(hit));
        HoldVehicle();
    }

    /// <summary>The finish gate: the vehicle held and the chosen effect at once, the level-completed panel 2 s later, the pay-out 2.5 s after that.</summary>
    private void Complete()
    {
        completing = true;
        Invoke(nameof(ShowGoodEffect), 0f);
        Invoke(nameof(ShowCompletedPanel), PanelDelay);
        Invoke(nameof(LevelComplete), PanelDelay + PayOutDelay);
        HoldVehicle();
    }

    /// <summary>Physics stops moving the vehicle: it stays where it is.</summary>
    private void HoldVehicle() => GetComponentInParent<Rigidbody>()!.IsKinematic = true;

    /// <summary>The obstacle's hit model blinks every half second for as long as the vehicle is there.</summary>
    private static IEnumerator Prefabshow(GameObject hit)
    {
        var onHit = hit.GetComponent<OnHit>();
        if (onHit == null)
        {
            yield return null;
            yield break;
        }
        while (true)
        {
            yield return new WaitSeconds(0.5f);
            onHit.Modelprefab!.SetActive(true);
            yield return new WaitSeconds(0.5f);
            onHit.Modelprefab!.SetActive(false);
        }
    }

    private void ShowGoodEffect() => LevelCompletedEffects.instance!.showEffect();

    private void ShowCompletedPanel()
    {
        LevelCompletedEffects.instance!.ShowCompleteEffect();
        panelShown = true;
    }

    private void GameFailed()
    {
        GameOverReason.Show(RunEnd.Crashed);
        TimeScaleLog.Set(Engine, TimeScaleSite.MissionOutcome);
    }

    /// <summary>
    /// The game frozen behind the level-completed panel, whose buttons lead on, then the pay-out.
    /// Without the panel a frozen game would lead nowhere: the vehicle is let go and play runs on.
    /// </summary>
    private void LevelComplete()
    {
        if (CompletedPanelShows) TimeScaleLog.Set(Engine, TimeScaleSite.MissionOutcome);
        else LetGo();
        PayOut();
    }

    protected override void OnRemove()
    {
        if (panelShown && !paid) PayOut();
    }

    /// <summary>The completion's pay-out, once, even when it fails.</summary>
    private void PayOut()
    {
        if (paid) return;
        paid = true;
        CompletionReward.Pay(UnlockLevel);
    }

    private static bool CompletedPanelShows =>
        LevelCompletedEffects.instance is { } effects && IsLive(effects) && effects.LevelCompleted is { ActiveInHierarchy: true };

    private void LetGo()
    {
        Engine.Log.Write($"The level-completed panel isn't showing: '{GameObject.Path}' is let go and play goes on.");
        if (GetComponentInParent<Rigidbody>() is { } body) body.IsKinematic = false;
    }

    public void UnlockLevel() => UnlockLevelRule.Raise(Engine.GetSystem<Preferences>(), levelvalue, 21);
}
