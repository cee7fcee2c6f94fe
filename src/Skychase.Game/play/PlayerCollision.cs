using System.Collections;
using Skychase.Game.Enemies;
using Skychase.Game.Progress;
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
/// </summary>
public sealed class PlayerCollision : Component
{
    private bool isfailed;
    private int levelvalue;
    // The completion sequence runs once: a second "Complete" contact in the same mission is the same finish.
    [RuntimeOnly] private bool completing;

    private const int HitSite = 16;

    protected override void OnPrepare()
    {
        TimeScaleLog.Prepare(HitSite, 0f);
    }

    protected override void OnFirstFrame() => levelvalue = Engine.GetSystem<Preferences>().GetInt("Level");

    protected override void OnCollisionEnter(GameObject other)
    {
        if (!other.CompareTag("Finish") || isfailed) return;
        isfailed = true;
        HoldVehicle();
        StartRoutine(Prefabshow(other));
        Invoke(nameof(GameFailed), 3f);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (other.CompareTag("Finish"))
        {
            HoldVehicle();
            StartRoutine(Prefabshow(other));
            Invoke(nameof(GameFailed), 2f);
        }
        if (other.CompareTag("Complete") && !isfailed && !completing)
        {
            completing = true;
            HoldVehicle();
            LevelCompletedEffects.instance!.showEffect();
            StartRoutine(Effectshow());
        }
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

    private IEnumerator Effectshow()
    {
        yield return new WaitSeconds(2f);
        LevelCompletedEffects.instance!.ShowCompleteEffect();
        yield return new WaitSeconds(2.5f);
        LevelComplete();
    }

    private void GameFailed()
    {
        GameOverReason.Show(RunEnd.Crashed);
        TimeScaleLog.Set(Engine, 0f, HitSite);
    }

    private void LevelComplete()
    {
        UnlockLevel();
        playerPreferenceManagerScript.instance!.SetTotalGolds(100);
        GameManager.Instance?.ShowGold();
        TimeScaleLog.Set(Engine, 0f, HitSite);
    }

    public void UnlockLevel() => UnlockLevelRule.Raise(Engine.GetSystem<Preferences>(), levelvalue, 21);
}
