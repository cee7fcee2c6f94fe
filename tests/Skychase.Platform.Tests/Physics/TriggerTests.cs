/*
 * Checks the enter, stay and exit events that trigger volumes and their visitors receive as a
 * physics scene is stepped. Each test builds a scene, puts ContactRecorder components on the
 * objects of interest, moves or removes things between steps, and then reads the recorded events.
 * Most comparisons are against the whole list, so a surplus event fails as surely as a missing
 * one. Entries carry a step number where the recorder's Clock is set, and only the kind and the
 * other object's name where it isn't.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A kinematic box carried through a static trigger box by setting its transform each step.</summary>
    [Fact]
    public void A_body_passing_through_a_volume_enters_once_stays_every_step_and_exits_once()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var volumeLog = volume.GameObject.AddComponent<ContactRecorder>();
        var mover = scene.BoxBody("Mover", new Vector3(-5, 0, 0), kinematic: true);
        var moverLog = mover.GameObject.AddComponent<ContactRecorder>();
        // Both recorders read the same step counter, so the two sides of the contact can be
        // compared step by step.
        volumeLog.Clock = moverLog.Clock = () => scene.StepCount;

        // 0.5 is exact in binary, so x gathers no rounding error and takes exactly 21 values, the
        // last being 5. The edges of the overlap matter too: step 8 stands at -1.5, where the
        // faces only touch and nothing is reported, and step 14 stands at 1.5 and brings the exit.
        for (var x = -5f; x <= 5f; x += 0.5f)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            scene.Step();
        }

        // Step n stands at x = -5 + (n - 1) / 2; the boxes overlap while |x| < 1.5 (half sizes 1 + 0.5): steps 9 to 13.
        Assert.Equal(new[] { "enter Mover @9", "stay Mover @10", "stay Mover @11", "stay Mover @12", "stay Mover @13", "exit Mover @14" }, volumeLog.Events);
        Assert.Equal(new[] { "enter Volume @9", "stay Volume @10", "stay Volume @11", "stay Volume @12", "stay Volume @13", "exit Volume @14" }, moverLog.Events);
    }

    [Fact]
    public void Coming_back_into_a_volume_enters_again()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, Vector3.One, trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        // The mover starts inside the volume, so the first step must report an enter although
        // nothing has moved.
        var mover = scene.BoxBody("Mover", Vector3.Zero, kinematic: true);

        scene.Step();
        mover.Transform.Position = new Vector3(10, 0, 0);
        scene.Step();
        mover.Transform.Position = Vector3.Zero;
        // The first of these steps enters again; the second shows that the new visit carries on
        // with a stay and not another enter.
        scene.Step(2);

        Assert.Equal(new[] { "enter Mover", "exit Mover", "enter Mover", "stay Mover" }, log.Events);
    }

    /// <summary>Swept by MovePosition, 0.3 a step from x = -5 towards a unit volume at the origin.</summary>
    [Fact]
    public void A_swept_body_enters_in_the_step_it_reaches_the_volume()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, Vector3.One, trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        log.Clock = () => scene.StepCount;
        var missile = scene.BoxBody("Missile", new Vector3(-5, 0, 0), kinematic: true);

        for (var step = 1; step <= 14; step++)
        {
            // The target is worked out from the step number instead of added up, so rounding
            // doesn't build up. Step 13 aims at -1.1, still clear of the volume, and step 14 at
            // -0.8, inside it.
            missile.MovePosition(new Vector3(-5 + 0.3f * step, 0, 0));
            scene.Step();
        }

        // After step n it stands at -5 + 0.3 n; the unit boxes overlap once x > -1, first after step 14.
        Assert.Equal(new[] { "enter Missile @14" }, log.Events);
    }

    /// <summary>A box dropped onto the ground inside a volume, left until it sleeps, then put elsewhere by code.</summary>
    [Fact]
    public void A_body_asleep_in_a_volume_stays_every_step_and_exits_when_put_outside()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The volume reaches from y = 0 to 2 and 1.5 to each side, so the box starts inside it and
        // is still inside once it has settled on the ground.
        var volume = scene.StaticBox("Volume", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        var box = scene.BoxBody("Box", new Vector3(0, 0.6f, 0));

        scene.Step(400);
        // Without this check the stays below could come from a body that is still awake, and the
        // test would say nothing about sleeping ones.
        Assert.True(box.IsSleeping);
        // Drops the enter and the stays of the settling time, so that the next 50 steps must
        // account for exactly 50 entries.
        log.Events.Clear();
        scene.Step(50);
        Assert.Equal(Enumerable.Repeat("stay Box", 50), log.Events);

        log.Events.Clear();
        // x = 10 is far beyond the 2 units (half sizes 1.5 + 0.5) at which the boxes part. The
        // move is made on a sleeping body, and the very next step has to notice it.
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        scene.Step();
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        scene.Step();
        Assert.Equal(new[] { "exit Box", "enter Box" }, log.Events);
    }

    /// <summary>
    /// Each row has a rigid body on at least one side, and the same events are expected for every
    /// row.
    /// </summary>
    public static TheoryData<string, string> BodyKinds => new()
    {
        // volume body, visitor body: "static" has no rigid body, "kinematic" is held, "dynamic" floats without gravity.
        { "static", "kinematic" },
        { "static", "dynamic" },
        { "kinematic", "kinematic" },
        { "kinematic", "dynamic" },
        { "dynamic", "kinematic" },
        { "kinematic", "static" },
    };

    [Theory]
    [MemberData(nameof(BodyKinds))]
    public void Volumes_see_visitors_of_every_body_kind(string volumeKind, string visitorKind)
    {
        using var scene = new PhysicsScene();
        var volume = Make(scene, "Volume", volumeKind, trigger: true);
        var visitor = Make(scene, "Visitor", visitorKind, trigger: false);
        var volumeLog = volume.AddComponent<ContactRecorder>();
        var visitorLog = visitor.AddComponent<ContactRecorder>();

        // Both boxes sit at the origin from the start, so three steps must give one enter and two
        // stays on either side, without any movement.
        scene.Step(3);

        Assert.Equal(new[] { "enter Visitor", "stay Visitor", "stay Visitor" }, volumeLog.Events);
        Assert.Equal(new[] { "enter Volume", "stay Volume", "stay Volume" }, visitorLog.Events);
        // Neither was pushed: a trigger makes no contact.
        Assert.Equal(Vector3.Zero, visitor.Transform.Position);
    }

    /// <summary>
    /// Makes a unit box at the origin. A "static" box comes from StaticBox; any kind other than
    /// "static" and "kinematic" yields a dynamic body. Gravity is off so that a dynamic box stays
    /// at the origin, which the position check relies on.
    /// </summary>
    private static GameObject Make(PhysicsScene scene, string name, string kind, bool trigger)
    {
        if (kind == "static") return scene.StaticBox(name, Vector3.Zero, Vector3.One, trigger).GameObject;
        return scene.BoxBody(name, Vector3.Zero, kinematic: kind == "kinematic", gravity: false, trigger: trigger).GameObject;
    }

    [Fact]
    public void A_child_volume_reports_to_its_own_object_and_to_its_bodys_object()
    {
        using var scene = new PhysicsScene();
        var vehicle = scene.BoxBody("Vehicle", Vector3.Zero, kinematic: true);
        // The mount gets no rigid body of its own, so its collider belongs to the vehicle's body.
        // The sphere reaches from z = -13 to -7 and holds the enemy at -11, while the vehicle's
        // own box ends near z = -0.5. The vehicle's enter can therefore only come from the mount's
        // volume.
        var mount = scene.Engine.CreateObject("Mount", vehicle.Transform);
        mount.Transform.LocalPosition = new Vector3(0, 0, -10);
        mount.AddComponent<SphereCollider>().IsTrigger = true;
        mount.GetComponent<SphereCollider>()!.Radius = 3f;
        var vehicleLog = vehicle.GameObject.AddComponent<ContactRecorder>();
        var mountLog = mount.AddComponent<ContactRecorder>();
        var enemy = scene.BoxBody("Enemy", new Vector3(0, 0, -11), kinematic: true);
        var enemyLog = enemy.GameObject.AddComponent<ContactRecorder>();

        scene.Step();

        Assert.Same(vehicle, mount.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(new[] { "enter Enemy" }, mountLog.Events);
        Assert.Equal(new[] { "enter Enemy" }, vehicleLog.Events);
        // The enemy hears of the contact once, under the name of the object that holds the
        // collider and not that of the body.
        Assert.Equal(new[] { "enter Mount" }, enemyLog.Events);
    }

    [Fact]
    public void A_child_volume_follows_its_body_as_the_body_moves()
    {
        using var scene = new PhysicsScene();
        var vehicle = scene.BoxBody("Vehicle", Vector3.Zero, gravity: false);
        var mount = scene.Engine.CreateObject("Mount", vehicle.Transform);
        mount.Transform.LocalPosition = new Vector3(0, 0, -10);
        mount.AddComponent<BoxCollider>().IsTrigger = true;
        // The target lies on the line z = -10, which only the mount travels along. The vehicle's
        // own box moves along z = 0 and passes 10 units away, so it can't cause the enter.
        var target = scene.StaticBox("Target", new Vector3(20, 0, -10), Vector3.One);
        var log = target.GameObject.AddComponent<ContactRecorder>();

        vehicle.Velocity = new Vector3(20, 0, 0);
        scene.Step(50);

        // How many stays follow depends on the speed and the step length, so only the first event
        // and the number of enters are checked. A second enter would mean that the contact was
        // lost and found again on the way.
        Assert.Equal("enter Mount", log.Events[0]);
        Assert.Equal(1, log.Count("enter"));
    }

    /// <summary>
    /// These names select the cases of the switch in the test below. A name without a case there
    /// would leave the visitor in place, and the test would fail with stays where it expects the
    /// exit.
    /// </summary>
    public static TheoryData<string> Departures => new() { "deactivated", "removed", "collider disabled", "collider removed" };

    /// <summary>What a visitor inside a volume reports when it goes: the volume hears one exit, the visitor nothing.</summary>
    [Theory]
    [MemberData(nameof(Departures))]
    public void A_visitor_that_leaves_the_world_inside_a_volume_gives_the_volume_one_exit(string how)
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var volumeLog = volume.GameObject.AddComponent<ContactRecorder>();
        var visitor = scene.BoxBody("Visitor", Vector3.Zero, kinematic: true);
        var visitorLog = visitor.GameObject.AddComponent<ContactRecorder>();
        scene.Step(2);
        // The visitor's own enter and stay are dropped, so whatever its log holds at the end was
        // reported after it left.
        visitorLog.Events.Clear();

        switch (how)
        {
            case "deactivated": visitor.GameObject.SetActive(false); break;
            case "removed": scene.Engine.Remove(visitor.GameObject); break;
            case "collider disabled": visitor.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "collider removed": scene.Engine.Remove(visitor.GetComponent<BoxCollider>()!); break;
        }
        // More than one step, to show that the exit isn't repeated while the visitor is gone.
        scene.Step(3);

        Assert.Equal(new[] { "enter Visitor", "stay Visitor", "exit Visitor" }, volumeLog.Events);
        // This also covers the two collider cases, where the visitor's object and its recorder
        // stay active and could still have been told.
        Assert.Empty(visitorLog.Events);
    }

    [Fact]
    public void A_volume_that_is_deactivated_gives_its_visitor_one_exit_and_coming_back_enters_again()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var visitor = scene.BoxBody("Visitor", Vector3.Zero, kinematic: true);
        var log = visitor.GameObject.AddComponent<ContactRecorder>();
        scene.Step();

        volume.GameObject.SetActive(false);
        // The visitor gets its exit once, although the volume is missing for two steps.
        scene.Step(2);
        volume.GameObject.SetActive(true);
        // A volume that returns around the same visitor starts a new contact: an enter, not a
        // stay.
        scene.Step();

        Assert.Equal(new[] { "enter Volume", "exit Volume", "enter Volume" }, log.Events);
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_trigger_nothing()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        var hidden = scene.BoxBody("Hidden", Vector3.Zero, kinematic: true);
        // Switched off before the first step, so the body has never been in a contact that would
        // have to end with an exit.
        hidden.GameObject.SetActive(false);
        var disabled = scene.BoxBody("Disabled", Vector3.Zero, kinematic: true);
        disabled.GetComponent<BoxCollider>()!.Enabled = false;
        // The second volume is 5 units up, clear of the first, which ends at y = 2. The active
        // visitor placed there tests the disabled volume alone and can't add entries to the first
        // log.
        var disabledVolume = scene.StaticBox("Off", new Vector3(0, 5, 0), Vector3.One, trigger: true);
        disabledVolume.Enabled = false;
        var offLog = disabledVolume.GameObject.AddComponent<ContactRecorder>();
        scene.BoxBody("Visitor", new Vector3(0, 5, 0), kinematic: true);

        scene.Step(3);

        Assert.Empty(log.Events);
        Assert.Empty(offLog.Events);
    }

    [Fact]
    public void A_volume_spawned_from_a_template_reports_like_one_built_in_place()
    {
        using var scene = new PhysicsScene();
        var template = new GameObject("Pickup");
        // The template is set up outside the engine, so the trigger flag and the recorder have to
        // come through the spawning.
        template.AddComponent<SphereCollider>().isTrigger = true;
        template.AddComponent<ContactRecorder>();
        scene.BoxBody("Player", new Vector3(3, 0, 0), kinematic: true);

        var copy = scene.Engine.Spawn(template, new Vector3(3, 0, 0), Quaternion.Identity);
        scene.Step();

        Assert.Equal(new[] { "enter Player" }, copy.GetComponent<ContactRecorder>()!.Events);
        // The copy must have a recorder with its own event list; with a shared one the player's
        // enter would show up here as well.
        Assert.Empty(template.GetComponent<ContactRecorder>()!.Events);
    }
}
