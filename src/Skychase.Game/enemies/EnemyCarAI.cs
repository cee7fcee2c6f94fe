using Skychase.Game.Play;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;

namespace Skychase.Game.Enemies;

/// <summary>
/// Drives an enemy: it chases the player's vehicle over the navigation grid, stops when the player
/// comes into its trigger volume, turns to face the player and fires a volley from every launch
/// point each <see cref="EnemyMissileFireRate"/> seconds, and chases again once the player leaves.
/// A flying car stops and faces but never fires; a tower gun ignores the trigger contacts. The
/// fire timer runs on its own: leaving and coming back does not shorten the interval.
/// <para>An enemy without an agent of its own (a turret on a tower, a robot's gun arm) simply never
/// chases; the contacts still stop nothing and the volleys still fire.</para>
/// </summary>
public sealed partial class EnemyCarAI : Component
{
    [RuntimeOnly] private bool CanFire = true;
    [RuntimeOnly] private NavAgent? Navigator;
    [RuntimeOnly] private Transform? TargetPlayer;

    public Transform[] EnemyMissileLocation = Array.Empty<Transform>();
    public GameObject? EnemyMissile;
    [ValueRange(0.1, 600)] public float EnemyMissileFireRate = 2f;
    public Animator? FrontWheelAnimator;
    public bool FlyingCar;
    public bool TowerGun;

    /// <summary>A volley may be fired now.</summary>
    public bool ReadyToFire => CanFire;

    protected override void OnFirstFrame()
    {
        Navigator = GetComponent<NavAgent>();
        Invoke(nameof(AA), 0.5f);
    }

    public void AA() => TargetPlayer = GameManager.Instance?.activePlayer?.Transform;

    protected override void OnFrame()
    {
        if (!PlayerKnown) AA();
        if (Navigator == null || !Navigator.IsOnNavMesh || !PlayerKnown || !TargetPlayer!.GameObject.ActiveInHierarchy) return;
        Navigator.SetDestination(TargetPlayer.Position);
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (TowerGun || !other.CompareTag(GameTags.Player)) return;
        if (Navigator != null) Navigator.Enabled = false;
        if (FlyingCar) return;
        SetWheels(animating: false);
    }

    protected override void OnTriggerStay(GameObject other)
    {
        if (TowerGun || !other.CompareTag(GameTags.Player) || !PlayerKnown) return;
        Transform.LookAt(TargetPlayer!.Position);
        if (!CanFire || FlyingCar) return;
        if (EnemyMissile != null)
            foreach (var point in EnemyMissileLocation) Spawn(EnemyMissile, point.Position, point.Rotation);
        CanFire = false;
        Invoke(nameof(NextFireReady), EnemyMissileFireRate);
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (TowerGun || !other.CompareTag(GameTags.Player)) return;
        if (Navigator != null) Navigator.Enabled = true;
        if (FlyingCar) return;
        SetWheels(animating: true);
    }

    public void NextFireReady() => CanFire = true;

    /// <summary>Rolling wheels play their animation; engaged, the front two (children 0 and 1) turn towards their target instead.</summary>
    private void SetWheels(bool animating)
    {
        FrontWheelAnimator!.Enabled = animating;
        var wheels = FrontWheelAnimator.Transform;
        for (var i = 0; i < 2 && i < wheels.ChildCount; i++)
        {
            var follower = wheels.GetChild(i).GameObject.GetComponent<LookAtFollower>();
            if (follower != null) follower.Enabled = !animating;
        }
    }

    /// <summary>The player's vehicle has been found and its object is still in the scene.</summary>
    private bool PlayerKnown => TargetPlayer != null && TargetPlayer.GameObject.IsAlive;
}
