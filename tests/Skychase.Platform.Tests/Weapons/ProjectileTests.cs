/*
 * Each test arms a carrier through Armed, puts targets down the -Z axis, calls Fire and runs
 * enough 0.02 s frames for the shot to arrive or expire. Bullets find their hits by casting along
 * the path of each step, rockets by their trigger collider touching something. What was hit is
 * read from the DamageTaker on each target, which copies every record it gets, and Shots lists the
 * projectiles still in flight. Shots leave from z = -1.5, and the distances in the tests are
 * worked out from there.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Weapons;

namespace Skychase.Platform.Tests.Weapons;

public sealed partial class ProjectileTests
{
    /// <summary>A carrier at the origin with a code-fired launcher on its nose, looking down -Z.</summary>
    private static (GameObject Car, Launcher Gun) Armed(Range range, GameObject projectile)
    {
        // The carrier's box reaches z = -2, so the muzzle at -1.5 lies inside it and each shot
        // starts within its shooter's own collider.
        var car = range.Carrier(new Vector3(0, 1, 0));
        var gun = range.Launcher(car, projectile, at: new Vector3(0, 0, -1.5f));
        gun.fireButton = "";
        gun.fireWithPointer = false;
        range.Frames();
        return (car, gun);
    }

    [Fact]
    public void A_bullet_hits_by_line_cast_and_delivers_its_damage_and_its_shooter()
    {
        using var range = new Range();
        var bullet = Range.Bullet(speed: 100f, damage: 7);
        var impact = new GameObject("Spark");
        // The impact must outlive the 0.3 s run, or it would be gone before its place and
        // direction are checked.
        impact.AddComponent<Effect>().lifetime = 5f;
        bullet.GetComponent<Projectile>()!.impactTemplate = impact;
        var (car, gun) = Armed(range, bullet);
        // Its face at z = -19.5 is exactly where the shot's ninth step ends.
        var target = range.Target("Target", new Vector3(0, 1, -20));

        gun.Fire();
        // At 100 m/s a step covers 2 m, so nine steps from -1.5 end at -19.5. Fifteen frames leave
        // room for a late hit, while Single also rules out a second one.
        range.Frames(15);

        var record = Assert.Single(target.Taken);
        Assert.Equal(7, record.amount);
        Assert.Same(car, record.source);
        Assert.Equal(-19.5f, record.point.Z, 3);
        // The normal points back along +Z at the shooter, and the impact is turned to face the
        // same way.
        Assert.Equal(Vector3.UnitZ, record.normal);
        Assert.Empty(range.Shots());
        var left = range.Engine.FindComponent<Effect>()!;
        Assert.Equal(record.point, left.Transform.Position);
        Assert.Equal(Vector3.UnitZ, left.Transform.Forward, new Vector3Comparer(1e-4f));
    }

    /// <summary>Passes half of each hit on to another object while it takes its own, as a shield would.</summary>
    private sealed partial class PassesHitsOn : Component
    {
        public GameObject? next;
        [RuntimeOnly] public readonly List<(int Amount, GameObject? Source)> Seen = new();

        /// <summary>
        /// Passing the hit on comes before reading this one on purpose: if both deliveries shared
        /// one record, the inner call would overwrite it and Seen would hold 4 and the shield
        /// instead of 8 and the car.
        /// </summary>
        public void ApplyDamage(DamageRecord record)
        {
            if (next != null) DamageMessage.Deliver(next, record.amount / 2, GameObject, record.point, record.normal);
            Seen.Add((record.amount, record.source));
        }
    }

    [Fact]
    public void A_hit_delivered_while_another_is_being_taken_has_its_own_record()
    {
        using var range = new Range();
        var (car, gun) = Armed(range, Range.Bullet(speed: 100f, damage: 8));
        // It stands behind the car, out of the line of fire, so damage can reach it only by being
        // passed on.
        var behind = range.Target("Behind", new Vector3(0, 1, 20));
        var shield = range.Target("Shield", new Vector3(0, 1, -20));
        var passer = shield.GameObject.AddComponent<PassesHitsOn>();
        passer.next = behind.GameObject;

        // The second shot repeats the nested delivery after earlier records have been finished
        // with, so it also covers records being used again.
        for (var shot = 0; shot < 2; shot++)
        {
            gun.Fire();
            range.Frames(15);
        }

        // The shield read its own hit after the one it passed on was taken, both times.
        Assert.Equal(new[] { (8, (GameObject?)car), (8, car) }, passer.Seen);
        Assert.Equal(new[] { 4, 4 }, behind.Taken.Select(r => r.amount));
        Assert.All(behind.Taken, r => Assert.Same(shield.GameObject, r.source));
    }

    [Fact]
    public void A_bullet_far_faster_than_a_wall_is_thick_still_stops_at_it()
    {
        using var range = new Range();
        var (_, gun) = Armed(range, Range.Bullet(speed: 900f));
        // A step covers 18 m, from -1.5 to -19.5 and then to -37.5. The 2 cm wall at -30 falls
        // inside the second step, so checking end points alone would miss it.
        var wall = range.Target("Wall", new Vector3(0, 1, -30), new Vector3(4, 4, 0.02f));
        var behind = range.Target("Behind", new Vector3(0, 1, -60));

        gun.Fire();
        range.Frames(10);

        Assert.Single(wall.Taken);
        Assert.Empty(behind.Taken);
    }

    [Fact]
    public void A_rocket_bursts_on_the_first_solid_collider_it_touches_and_passes_through_volumes()
    {
        using var range = new Range();
        var (car, gun) = Armed(range, Range.Rocket(speed: 30f, damage: 20));
        // The volume spans z -11 to -9 and is wider than the rocket, so the rocket has to cross it
        // to reach the target.
        var volume = range.StaticTrigger("Pickup zone", new Vector3(0, 1, -10), new Vector3(6, 6, 2));
        var target = range.Target("Target", new Vector3(0, 1, -20));

        gun.Fire();
        range.Frames(60);

        Assert.Empty(volume.Taken);
        var record = Assert.Single(target.Taken);
        Assert.Equal(20, record.amount);
        Assert.Same(car, record.source);
        // The range allows for overlap: the rocket moves 0.6 m a step and has a radius of 0.25, so
        // it can be some way into the face at -19.5 when the touch is noticed.
        Assert.InRange(record.point.Z, -20f, -19f);
        Assert.Empty(range.Shots());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shots_expire_at_the_end_of_their_lifetime(bool bullet)
    {
        using var range = new Range();
        var (_, gun) = Armed(range, bullet ? Range.Bullet(speed: 10f, lifetime: 0.5f) : Range.Rocket(speed: 10f, lifetime: 0.5f));

        gun.Fire();
        range.Frames(24); // 0.48 s
        var shot = Assert.Single(range.Shots());
        // Each step covers 0.2 m, so 24 steps make 4.8 m from the muzzle.
        Assert.Equal(-1.5f - 4.8f, shot.Transform.Position.Z, 3);
        // Two more frames bring the flight to 0.52 s, just past the lifetime, without fixing which
        // of them removes the shot.
        range.Frames(2);
        Assert.Empty(range.Shots());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shooter_s_own_colliders_are_never_hit(bool bullet)
    {
        using var range = new Range();
        var (car, gun) = Armed(range, bullet ? Range.Bullet() : Range.Rocket());
        // Placed on the car itself, this would also record hits on its child colliders that were
        // handed up to the car's body.
        var own = car.AddComponent<DamageTaker>();
        // A bumper on the car, right in front of the muzzle.
        var bumper = range.Target("Bumper", new Vector3(0, 1, -4), new Vector3(3, 1, 0.5f), car.Transform);
        var target = range.Target("Target", new Vector3(0, 1, -15));

        gun.Fire();
        range.Frames(40);

        Assert.Empty(own.Taken);
        Assert.Empty(bumper.Taken);
        Assert.Single(target.Taken);
    }

    /// <summary>
    /// In the last case the parent does have a receiver but no Rigidbody, so the message must stop
    /// at the child: it goes to the hit collider's body, not up through the parents.
    /// </summary>
    public static TheoryData<string, string> Receivers => new()
    {
        // where the collider sits, who takes the message
        { "on the receiver", "Body" },
        { "on a child without a receiver", "Body" },
        { "on a child with a receiver", "Child" },
        { "on a child of something without a body", "nobody" },
    };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void The_message_goes_to_the_object_hit_or_else_to_its_body(string where, string taker)
    {
        using var range = new Range();
        var (_, gun) = Armed(range, Range.Bullet());
        var body = range.Engine.CreateObject("Body");
        body.Transform.Position = new Vector3(0, 1, -20);
        if (where != "on a child of something without a body")
        {
            var rb = body.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
        }
        var bodyTaker = body.AddComponent<DamageTaker>();
        var collided = body;
        DamageTaker? childTaker = null;
        if (where != "on the receiver")
        {
            collided = range.Engine.CreateObject("Child", body.Transform);
            collided.Transform.LocalPosition = Vector3.Zero;
            if (where == "on a child with a receiver") childTaker = collided.AddComponent<DamageTaker>();
        }
        collided.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);

        gun.Fire();
        range.Frames(15);

        // Body is tested first, so a hit delivered to both would read as "Body" here; the count
        // check below catches that.
        var took = bodyTaker.Taken.Count > 0 ? "Body" : childTaker?.Taken.Count > 0 ? "Child" : "nobody";
        Assert.Equal(taker, took);
        Assert.True(bodyTaker.Taken.Count + (childTaker?.Taken.Count ?? 0) <= 1);
    }

    [Fact]
    public void Targets_on_layers_outside_the_mask_are_passed_through()
    {
        using var range = new Range();
        range.Engine.Layers.Define(9, "Glass");
        var bullet = Range.Bullet();
        // Inverting the mask keeps every layer but Glass. It is set on the template before Armed
        // hands it to the launcher, so the fired copies carry it.
        bullet.GetComponent<Projectile>()!.hitMask = ~range.Engine.Layers.Mask("Glass");
        var (_, gun) = Armed(range, bullet);
        var glass = range.Target("Glass", new Vector3(0, 1, -10));
        glass.GameObject.Layer = 9;
        var target = range.Target("Target", new Vector3(0, 1, -20));

        gun.Fire();
        range.Frames(15);

        Assert.Empty(glass.Taken);
        Assert.Single(target.Taken);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Values within the tolerance count as equal, so they must share a hash. Closeness can chain
    /// from one value to the next, so only a constant hash keeps that rule for all of them.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
