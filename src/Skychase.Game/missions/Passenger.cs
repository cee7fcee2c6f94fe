using Skychase.Game.Play;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Game.Missions;

/// <summary>
/// One group of waiting passengers and their boarding: the controls go, the characters walk to the
/// boarding spot, the screen is black for 5 seconds (the countdown holds meanwhile, as it does for
/// the objective box), then the fare is paid, the level counts one step and the player drives on:
/// "on board" and the cash show only once the boarding is over. The newest group
/// is the one every walking character follows.
/// </summary>
public sealed partial class Passenger : Component
{
    public static Passenger? instance;

    public bool iswalk;
    public GameObject[] characterwalk = Array.Empty<GameObject>();
    public GameObject? blackScreen;

    protected override void OnCreate() => instance = this;

    protected override void OnPhysicsStep()
    {
        if (iswalk) Walk();
    }

    /// <summary>Hides the on-screen controls; the black screen follows a second later.</summary>
    public void Screencontroller()
    {
        GameManager.Instance!.GameControllerCanvas!.SetActive(false);
        Invoke(nameof(BlackScreen), 1f);
    }

    public void Walk()
    {
        foreach (var character in characterwalk) character.GetComponent<Animator>()?.SetTrigger("isWalk");
    }

    private void BlackScreen()
    {
        blackScreen!.SetActive(true);
        HoldCountdown(true);
        Invoke(nameof(OffBlackScreen), 5f);
    }

    private static void HoldCountdown(bool hold)
    {
        if (IsLive(Timer.instance)) Timer.instance!.Held = hold;
    }

    private void OffBlackScreen()
    {
        blackScreen!.SetActive(false);
        HoldCountdown(false);
        var hub = GameManager.Instance!;
        var car = hub.activePlayer!;
        car.GetComponent<pickup>()?.PayBoarding();
        hub.LevelMg!.UpdateKillCount();
        car.GetComponent<Rigidbody>()!.IsKinematic = false;
        hub.GameControllerCanvas!.SetActive(true);
    }
}
