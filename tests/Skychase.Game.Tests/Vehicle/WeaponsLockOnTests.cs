/*
 * Checks the lock-on by running whole engine frames and reading where the mount ends up. Each test
 * builds its own world and car, places enemies with Visitor, advances time with Frames, then reads
 * EnemyLocked and compares the mount's pose through AssertAimsAt, AssertAtRest or AimError. No
 * test sets the lock by hand: it follows from colliders entering, leaving or vanishing from the
 * trigger sphere, so a change to the world is checked only after Frames has run.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>The weapon mount's lock-on, with a real detection volume and enemies moved through it.</summary>
public class WeaponsLockOnTests
{
    /// <summary>
    /// Seconds per frame. The turn-rate test counts on it: 25 frames make half a second.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A kinematic car at the origin with a mount on its roof, a rest marker and a detection volume of radius 10.</summary>
    private sealed class Car
    {
        public Car(GameWorld w)
        {
            World = w;
            Body = w.Engine.CreateObject("Car");
            var rb = Body.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            Mount = w.Engine.CreateObject("WeaponMount", Body.Transform);
            Mount.Transform.LocalPosition = new Vector3(0, 1, 0);
            // The marker gets no offset while the mount starts one unit higher, so AssertAtRest
            // can pass only once the mount has been brought to the marker's position, not merely
            // turned like it.
            Rest = w.Engine.CreateObject("Rest", Body.Transform);
            var volume = w.Engine.CreateObject("DetectionVolume", Body.Transform);
            var sphere = volume.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 10f;
            Lock = volume.AddComponent<AutoTargetDetection>();
            Lock.GunMount = Mount;
            Lock.StartingTransform = Rest;
            Frames();
        }

        public GameWorld World { get; }
        public GameObject Body { get; }
        public GameObject Mount { get; }
        public GameObject Rest { get; }
        public AutoTargetDetection Lock { get; }

        public void Frames(int n = 1) => World.Frames(n, Step);

        /// <summary>
        /// Kinematic and without gravity, a visitor stays exactly where the test puts it; its box
        /// collider is what the trigger sphere meets. Run Frames afterwards, or the lock has had no
        /// chance to notice it.
        /// </summary>
        public GameObject Visitor(string name, Vector3 at, string tag = AutoTargetDetection.EnemyTag)
        {
            var go = World.Engine.CreateObject(name);
            go.Tag = tag;
            go.Transform.Position = at;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            go.AddComponent<BoxCollider>();
            return go;
        }

        /// <summary>The mount's aim in the horizontal plane, as a unit vector.</summary>
        public Vector3 Aim => Mount.Transform.Forward;

        /// <summary>
        /// Only the way to the enemy is flattened, not the aim, so a mount that pitches up or down
        /// fails too. An enemy straight above the mount leaves a zero vector to normalize, and the
        /// check fails.
        /// </summary>
        public void AssertAimsAt(GameObject enemy)
        {
            var to = enemy.Transform.Position - Mount.Transform.Position;
            to.Y = 0f;
            Assert.True(Vector3.Distance(Vector3.Normalize(to), Aim) < 1e-3f, $"aims {Aim}, the enemy is along {Vector3.Normalize(to)}");
        }

        public void AssertAtRest()
        {
            Assert.True(Vector3.Distance(Rest.Transform.Position, Mount.Transform.Position) < 1e-4f);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // above 0.99999 allows about half a degree of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(Rest.Transform.Rotation, Mount.Transform.Rotation)) > 0.99999f);
        }
    }

    /// <summary>
    /// About 141 units from the origin, far beyond the sphere's radius of 10, so moving an object
    /// here makes it leave.
    /// </summary>
    private static readonly Vector3 Away = new(100, 0, 100);

    [Fact]
    public void The_newest_enemy_takes_the_lock_while_the_first_is_still_inside()
    {
        var car = new Car(new GameWorld());
        var first = car.Visitor("First", new Vector3(6, 0, 0));
        car.Frames(2);
        car.AssertAimsAt(first);
        Assert.True(car.Lock.EnemyLocked);

        var second = car.Visitor("Second", new Vector3(0, 0, -7));
        car.Frames(2);
        car.AssertAimsAt(second);

        // Only the locked enemy is followed: moving the first one changes nothing.
        first.Transform.Position = new Vector3(-5, 0, 3);
        // At (-5, 0, 3) the first enemy is about 5.8 from the car, still inside the sphere, so
        // this tests following alone, with no exit involved.
        car.Frames(2);
        car.AssertAimsAt(second);
    }

    [Fact]
    public void When_the_locked_enemy_leaves_the_mount_rests_every_frame_though_an_older_enemy_stays_inside()
    {
        var car = new Car(new GameWorld());
        car.Visitor("Older", new Vector3(6, 0, 0));
        car.Frames(2);
        var locked = car.Visitor("Locked", new Vector3(0, 0, -7));
        car.Frames(2);

        // Leaving and being destroyed differ: here the older enemy inside does not inherit the
        // lock, while after a removal or deactivation it does.
        locked.Transform.Position = Away;
        car.Frames();
        Assert.False(car.Lock.EnemyLocked);
        // The car drives on: the rest marker goes with it, and so does the mount.
        for (var i = 0; i < 10; i++)
        {
            // Over ten passes the car moves 1 unit and turns to 27 degrees. The older enemy at x =
            // 6 therefore stays inside the sphere and must be ignored throughout.
            car.Body.Transform.Position += new Vector3(0.1f, 0, 0);
            car.Body.Transform.Rotation = MathX.Euler(0, 3 * i, 0);
            car.Frames();
            car.AssertAtRest();
        }

        // A new arrival locks again.
        var next = car.Visitor("Next", car.Body.Transform.Position + new Vector3(-6, 0, 2));
        car.Frames(2);
        Assert.True(car.Lock.EnemyLocked);
        car.AssertAimsAt(next);
    }

    [Theory]
    [InlineData("removed")]
    [InlineData("made inactive")]
    public void A_locked_enemy_destroyed_inside_the_volume_releases_the_mount(string how)
    {
        var car = new Car(new GameWorld());
        var enemy = car.Visitor("Enemy", new Vector3(6, 0, 0));
        car.Frames(2);
        car.AssertAimsAt(enemy);

        // Both ways of vanishing happen inside the sphere, without the enemy ever moving out of
        // it.
        if (how == "removed") car.World.Engine.Remove(enemy);
        else enemy.SetActive(false);
        car.Frames(2);

        Assert.False(car.Lock.EnemyLocked);
        car.AssertAtRest();
    }

    [Theory]
    [InlineData("removed")]
    [InlineData("made inactive")]
    public void When_the_locked_enemy_is_destroyed_an_enemy_still_inside_takes_the_lock(string how)
    {
        var car = new Car(new GameWorld());
        var older = car.Visitor("Older", new Vector3(6, 0, 0));
        car.Frames(2);
        var locked = car.Visitor("Locked", new Vector3(0, 0, -7));
        car.Frames(2);
        car.AssertAimsAt(locked);

        if (how == "removed") car.World.Engine.Remove(locked);
        else locked.SetActive(false);
        car.Frames(2);
        Assert.True(car.Lock.EnemyLocked);
        car.AssertAimsAt(older);

        // The lock is the older enemy's now: the mount follows it, and never swings back to the wreck.
        for (var i = 0; i < 5; i++)
        {
            // The path runs from (6, 0, 0) to (2, 0, 8), at most about 8.2 from the car, so the
            // enemy never leaves the sphere. One frame per move means the mount must catch up
            // within that frame.
            older.Transform.Position = new Vector3(6 - i, 0, 2 * i);
            car.Frames();
            car.AssertAimsAt(older);
        }

        // The newest arrival still takes the lock from it.
        var newest = car.Visitor("Newest", new Vector3(-4, 0, -4));
        car.Frames(2);
        car.AssertAimsAt(newest);
    }

    [Fact]
    public void An_enemy_high_above_turns_the_mount_about_the_vertical_only()
    {
        var car = new Car(new GameWorld());
        // The distance is the square root of 99, about 9.95, just within the radius of 10; on the
        // flat the enemy is 45 degrees to the right of the nose.
        var high = car.Visitor("High", new Vector3(3, 9, -3));
        car.Frames(2);

        Assert.Equal(0f, car.Aim.Y, 4);
        car.AssertAimsAt(high);
        // A level aim could still hide a roll about the aim axis; the up vector rules that out.
        Assert.Equal(Vector3.UnitY, car.Mount.Transform.Up, new NearVectors());
    }

    [Fact]
    public void Objects_that_are_not_enemies_neither_lock_nor_release()
    {
        var car = new Car(new GameWorld());
        // Before any lock the mount is the vehicle's: turned by hand, it stays turned.
        car.Mount.Transform.LocalRotation = MathX.Euler(0, 40, 0);
        var pickup = car.Visitor("Coin", new Vector3(5, 0, 0), tag: "Untagged");
        car.Frames(3);
        Assert.False(car.Lock.EnemyLocked);
        Assert.Equal(40f, car.Mount.Transform.LocalEulerAngles.Y, 2);

        var enemy = car.Visitor("Enemy", new Vector3(0, 0, 6));
        car.Frames(2);
        // The coin leaves while the enemy is locked: an exit by something without the enemy tag
        // must not release the lock.
        pickup.Transform.Position = Away;
        car.Frames(2);
        Assert.True(car.Lock.EnemyLocked);
        car.AssertAimsAt(enemy);
    }

    /// <summary>Degrees between the mount's aim and the way to the enemy, in the horizontal plane.</summary>
    private static float AimError(Car car, GameObject enemy)
    {
        var to = enemy.Transform.Position - car.Mount.Transform.Position;
        to.Y = 0f;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN.
        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(to), car.Aim), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    [Fact]
    public void With_a_turn_rate_the_mount_swings_onto_the_target_and_back_to_rest_at_that_rate()
    {
        var car = new Car(new GameWorld());
        car.Lock.turnRate = 90f;
        // The car faces -Z; an enemy straight to the right is 90 degrees off the rest pose.
        var enemy = car.Visitor("Enemy", new Vector3(7, 0, 0));
        car.Frames(1);
        // Measured after the first frame, so the delay before the enemy is noticed doesn't count
        // against the rate. Half a second at 90 degrees a second is 45 degrees, the middle of the
        // range allowed.
        var start = AimError(car, enemy);
        car.Frames(25); // half a second
        Assert.InRange(start - AimError(car, enemy), 40f, 50f);
        car.Frames(40);
        car.AssertAimsAt(enemy);

        enemy.Transform.Position = Away;
        car.Frames(25);
        Assert.False(car.Lock.EnemyLocked);
        // The dot is the cosine of half the angle left. Halfway back from 90 degrees, 45 remain,
        // and cos 22.5 is about 0.92.
        Assert.InRange(MathF.Abs(Quaternion.Dot(car.Rest.Transform.Rotation, car.Mount.Transform.Rotation)), 0.85f, 0.95f);
        car.Frames(40);
        car.AssertAtRest();
    }

    [Theory]
    [InlineData(0f, -7f, true)]    // dead ahead
    [InlineData(4f, -6f, true)]    // 34 degrees off the nose
    [InlineData(7f, 0f, false)]    // to the side
    [InlineData(0f, 7f, false)]    // behind
    public void The_mount_aims_only_at_an_enemy_within_its_arc_of_the_nose(float x, float z, bool aimed)
    {
        var car = new Car(new GameWorld());
        // The arc counts to each side of the nose: 34 degrees off is aimed at, 90 is not.
        // EnemyLocked is true in every case, so the arc limits the aiming and not the lock.
        car.Lock.lockArc = 45f;
        var enemy = car.Visitor("Enemy", new Vector3(x, 0, z));
        car.Frames(3);
        Assert.True(car.Lock.EnemyLocked);
        if (aimed) car.AssertAimsAt(enemy);
        else car.AssertAtRest();
    }
}

internal sealed class NearVectors : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness can't be hashed, so one
    /// constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
