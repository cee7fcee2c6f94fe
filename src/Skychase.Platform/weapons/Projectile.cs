using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Weapons;

/// <summary>
/// A shot in flight: it travels along its forward axis at <see cref="speed"/> (plus the speed of the
/// vehicle that fired it), and on its first hit sends "ApplyDamage" (see <see cref="DamageMessage"/>),
/// leaves its impact effect and removes itself; unspent, it removes itself after <see cref="lifetime"/>.
/// <para>Bullets (<see cref="hitByRaycast"/>) sweep a line cast from where they were to where they go in
/// every physics step, so no speed lets them pass through a thin wall. Rockets carry a trigger collider
/// on a kinematic body and burst on the first solid collider they touch; trigger volumes (detection
/// zones, pick-ups) don't stop them. Neither kind ever hits the hierarchy of the vehicle that fired it.</para>
/// </summary>
public sealed partial class Projectile : Component
{
    /// <summary>How many times a line cast steps past the shooter's own colliders before it gives up.</summary>
    private const int MaxSkips = 8;
    /// <summary>
    /// Each cast starts this far behind where the shot stands: a step that ended right on a surface
    /// leaves the shot touching it, and a line cast skips colliders that hold its start.
    /// </summary>
    private const float CastBackoff = 0.01f;

    [ValueRange(0, 1000)] public float speed = 100f;
    [ValueRange(0, 60)] public float lifetime = 2f;
    [ValueRange(0, 100000)] public int damage = 5;
    /// <summary>The layers a shot can hit (every layer but "Ignore Raycast" by default).</summary>
    public int hitMask = Layers.DefaultRaycastMask;
    public bool hitByRaycast = true;
    /// <summary>Left at the hit point, its forward axis along the surface normal.</summary>
    public GameObject? impactTemplate;

    [RuntimeOnly] private Vector3 velocity;
    [RuntimeOnly] private GameObject? shooter;
    [RuntimeOnly] private float age;
    [RuntimeOnly] private bool spent;

    public Vector3 Velocity => velocity;
    public GameObject? Shooter => shooter;
    public bool Spent => spent;

    protected internal override void OnCreate() => velocity = Transform.Forward * speed;

    /// <summary>Sets who fired the shot (never hit, and named in the damage record) and adds the speed it was fired from.</summary>
    public void Launch(GameObject? firedBy, Vector3 carrierVelocity)
    {
        shooter = firedBy;
        velocity = Transform.Forward * speed + carrierVelocity;
    }

    protected internal override void OnPhysicsStep()
    {
        if (spent) return;
        var dt = Time.DeltaTime;
        var from = Transform.Position;
        var to = from + velocity * dt;
        if (hitByRaycast && Cast(from, to, out var hit))
        {
            Strike(hit.GameObject, hit.Point, hit.Normal);
            return;
        }
        Transform.Position = to;
        age += dt;
        if (age >= lifetime)
        {
            spent = true;
            Remove(GameObject);
        }
    }

    protected internal override void OnTriggerEnter(GameObject other)
    {
        if (spent || hitByRaycast || !CanHit(other) || !IsSolid(other)) return;
        var back = velocity.LengthSquared() > 1e-8f ? -Vector3.Normalize(velocity) : -Transform.Forward;
        Strike(other, Transform.Position, back);
    }

    private bool Cast(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        var world = Engine.GetSystem<PhysicsWorld>();
        var direction = Vector3.Normalize(to - from);
        from -= direction * CastBackoff;
        for (var i = 0; i < MaxSkips; i++)
        {
            if (!world.LineCast(from, to, out hit, hitMask)) return false;
            if (CanHit(hit.GameObject)) return true;
            // The shooter's own collider: carry on from just inside it, which a line cast never hits again.
            from = hit.Point + direction * 1e-3f;
        }
        hit = default;
        return false;
    }

    private bool CanHit(GameObject other) =>
        (hitMask & (1 << other.Layer)) != 0 && (shooter == null || !other.Transform.IsChildOf(shooter.Transform));

    private static bool IsSolid(GameObject other)
    {
        var list = other.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Collider { isTrigger: false, IsInWorld: true }) return true;
        return false;
    }

    private void Strike(GameObject target, Vector3 point, Vector3 normal)
    {
        spent = true;
        Transform.Position = point;
        if (impactTemplate != null) Spawn(impactTemplate, point, MathX.LookRotation(normal, Vector3.UnitY));
        DamageMessage.Deliver(target, damage, shooter, point, normal);
        Remove(GameObject);
    }
}
