/*
 * Checks how rigid bodies and bare colliders answer gravity, impulses, drag, constraints and moves
 * made from code. Each test builds its own PhysicsScene, places boxes in it, advances it with Step
 * and then reads poses, velocities or the events kept by a ContactRecorder. Step counts fixed
 * steps of 0.02 s, fifty to the second, and the expected numbers rest on that. BoxBody makes a
 * dynamic body under gravity unless told otherwise.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_box_dropped_on_the_ground_collides_once_and_comes_to_rest_on_it()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = scene.BoxBody("Box", new Vector3(0, 3, 0));
        var boxLog = box.GameObject.AddComponent<ContactRecorder>();

        // The box has 2.5 m to fall, about 0.7 s or 36 steps; the rest of the 150 let it settle.
        scene.Step(150);

        // The whole list is compared, so a contact that lasts for many steps must still be
        // reported once, and to both sides.
        Assert.Equal(new[] { "collision Ground" }, boxLog.Events);
        Assert.Equal(new[] { "collision Box" }, groundLog.Events);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it_and_a_kinematic_body_stays_held()
    {
        using var scene = new PhysicsScene();
        var falling = scene.BoxBody("Falling", new Vector3(0, 10, 0));
        var floating = scene.BoxBody("Floating", new Vector3(5, 10, 0), gravity: false);
        var held = scene.BoxBody("Held", new Vector3(10, 10, 0), kinematic: true);

        scene.Step(50); // one second

        // Free fall for one second is 4.905 m. Summed in steps, with speed added before each move,
        // it is 9.81 * 0.0004 * 1275 = 5.00 m, which the margin of 0.2 allows for.
        Assert.InRange(falling.Transform.Position.Y, 10f - 0.5f * 9.81f - 0.2f, 10f - 0.5f * 9.81f + 0.2f);
        Assert.Equal(10f, floating.Transform.Position.Y);
        Assert.Equal(10f, held.Transform.Position.Y);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass_and_a_kinematic_body_ignores_it()
    {
        using var scene = new PhysicsScene();
        var light = scene.BoxBody("Light", Vector3.Zero, gravity: false);
        light.Mass = 2f;
        var heavy = scene.BoxBody("Heavy", new Vector3(0, 10, 0), gravity: false);
        heavy.Mass = 60f;
        var held = scene.BoxBody("Held", new Vector3(0, 20, 0), kinematic: true);

        foreach (var rb in new[] { light, heavy, held }) rb.AddImpulse(new Vector3(0, 0, -33f));

        // Read before any step, so the impulse must show in the velocity at once: 33 / 2 = 16.5
        // and 33 / 60 = 0.55.
        Assert.Equal(-16.5f, light.Velocity.Z, 3);
        Assert.Equal(-0.55f, heavy.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, held.Velocity);
        scene.Step(50);
        Assert.Equal(-16.5f, light.Transform.Position.Z, 1);
    }

    [Fact]
    public void Drag_takes_speed_away_as_one_over_one_plus_drag_times_step_each_step()
    {
        using var scene = new PhysicsScene();
        var free = scene.BoxBody("Free", Vector3.Zero, gravity: false);
        free.AngularDrag = 0f;
        var dragged = scene.BoxBody("Dragged", new Vector3(0, 10, 0), gravity: false);
        dragged.Drag = 1f;
        free.Velocity = dragged.Velocity = new Vector3(10, 0, 0);

        scene.Step(50);

        Assert.Equal(10f, free.Velocity.X, 3);
        // With drag 1 and a step of 0.02 each step divides the speed by 1.02, leaving about 3.72
        // of the 10 m/s after fifty.
        Assert.Equal(10f * MathF.Pow(1f / 1.02f, 50), dragged.Velocity.X, 2);
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn_under_torque_while_the_free_axis_does()
    {
        using var scene = new PhysicsScene();
        var car = scene.BoxBody("Car", Vector3.Zero, gravity: false);
        car.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

        // The torque is equal about all three axes, so only the constraints can make them differ.
        for (var i = 0; i < 20; i++)
        {
            car.AddTorque(new Vector3(50, 50, 50));
            scene.Step();
        }

        var spin = car.AngularVelocity;
        Assert.Equal(0f, spin.X, 5);
        Assert.Equal(0f, spin.Z, 5);
        Assert.True(spin.Y > 1f, $"turning about Y at {spin.Y}");
        // The Y part of the turned up vector is the cosine of the tilt, so this catches a lean
        // that the spin alone, read at the end, would miss.
        var up = Vector3.Transform(Vector3.UnitY, car.Transform.Rotation);
        Assert.Equal(1f, up.Y, 4); // still upright
    }

    [Fact]
    public void Frozen_position_axes_hold_under_gravity_and_freeing_them_lets_the_body_fall()
    {
        using var scene = new PhysicsScene();
        var rb = scene.BoxBody("Body", new Vector3(0, 5, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        scene.Step(20);
        Assert.Equal(5f, rb.Transform.Position.Y, 4);

        rb.Constraints = RigidbodyConstraints.None;
        // Twenty steps are 0.4 s, enough to fall about 0.8 m from rest and pass 4.5 with room to
        // spare.
        scene.Step(20);
        Assert.True(rb.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void Switching_modes_at_run_time_changes_how_the_body_answers()
    {
        // The vehicle's flight mode: light, draggy, upright; its driving mode: heavy, free.
        using var scene = new PhysicsScene();
        var rb = scene.BoxBody("Vehicle", Vector3.Zero, gravity: false);
        rb.Mass = 60f;
        rb.Drag = 1f;
        rb.AddImpulse(new Vector3(60, 0, 0));
        Assert.Equal(1f, rb.Velocity.X, 4);

        rb.Mass = 2000f;
        rb.Drag = 0.01f;
        // Cleared so that the second impulse is read alone: 60 / 2000 = 0.03, where the 1 m/s left
        // from the first would give 1.03.
        rb.Velocity = Vector3.Zero;
        rb.AddImpulse(new Vector3(60, 0, 0));
        Assert.Equal(0.03f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Moving_the_transform_from_code_places_the_body_there()
    {
        using var scene = new PhysicsScene();
        var rb = scene.BoxBody("Body", Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        scene.Step();

        rb.Transform.Position = new Vector3(0, 50, 0);
        rb.Transform.Rotation = MathX.Euler(0, 90, 0);
        scene.Step();

        Assert.Equal(50f, rb.Position.Y, 4);
        // The first step had already carried the body to 0.02. Placed back at x 0, it moves one
        // step more at 1 m/s, so 0.02 shows that the velocity survived the move and 0.04 would
        // mean the new place was ignored.
        Assert.Equal(0.02f, rb.Transform.Position.X, 4);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rb.Rotation, MathX.Euler(0, 90, 0))) > 0.9999f);
    }

    [Fact]
    public void A_kinematic_move_sweeps_the_body_there_and_pushes_a_dynamic_body_out_of_the_way()
    {
        using var scene = new PhysicsScene();
        var pusher = scene.BoxBody("Pusher", new Vector3(-2, 0, 0), kinematic: true);
        var crate = scene.BoxBody("Crate", Vector3.Zero, gravity: false);
        var log = crate.GameObject.AddComponent<ContactRecorder>();

        // The pusher covers 0.1 m a step, from -2 to 0. The unit boxes meet when it reaches -1, at
        // step 10, and the crate is driven on from there.
        for (var i = 1; i <= 20; i++)
        {
            pusher.MovePosition(new Vector3(-2 + i * 0.1f, 0, 0));
            scene.Step();
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 4);
        // The sweep must leave no velocity behind, or the pusher would seem to be still moving
        // after its last target.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        Assert.True(crate.Transform.Position.X > 0.5f, $"crate at {crate.Transform.Position.X}");
        Assert.Equal(new[] { "collision Pusher" }, log.Events);
    }

    [Fact]
    public void A_collider_without_a_body_driven_by_code_pushes_what_it_meets_is_cast_where_it_is_and_stops_exactly_there()
    {
        using var scene = new PhysicsScene();
        var ram = scene.StaticBox("Ram", new Vector3(-2, 0, 0), Vector3.One);
        var crate = scene.BoxBody("Crate", Vector3.Zero, gravity: false);
        var log = crate.GameObject.AddComponent<ContactRecorder>();

        for (var i = 1; i <= 20; i++)
        {
            // Only the transform is written here, with no MovePosition; the ram also turns 2
            // degrees a step, 40 in all.
            ram.Transform.Position = new Vector3(-2 + i * 0.1f, 0, 0);
            ram.Transform.Rotation = MathX.Euler(0, i * 2f, 0);
            scene.Step();
            // A line cast along the ram's path meets it where it now is.
            Assert.True(scene.World.LineCast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var hit), $"step {i}: the cast met nothing");
            Assert.Same(ram, hit.Collider);
            // The line comes from the west and meets the near face. That face lies 0.5 from the
            // centre when square on and 0.5 / cos 40 = 0.65 at the last step, within the 0.45 to
            // 0.8 allowed.
            Assert.InRange(hit.Point.X, ram.Transform.Position.X - 0.8f, ram.Transform.Position.X - 0.45f);
        }
        // Steps with no new pose, so any speed left over from following the transform would carry
        // the ram past its place.
        scene.Step(3);

        Assert.True(crate.Transform.Position.X > 0.5f, $"crate at {crate.Transform.Position.X}");
        Assert.Equal(new[] { "collision Ram" }, log.Events);
        // Read from the simulation's own body, because the transform would only give back what the
        // test wrote to it.
        var body = ram.Body!.Jitter;
        Assert.Equal(new Vector3(0, 0, 0), body.Position.ToNumerics());
        Assert.True(MathF.Abs(Quaternion.Dot(body.Orientation.ToNumerics(), MathX.Euler(0, 40, 0))) > 0.999999f);
        Assert.Equal(Vector3.Zero, body.Velocity.ToNumerics());
    }

    [Fact]
    public void Colliders_without_bodies_make_no_pairs_among_themselves_however_they_crowd()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Eight columns by five rows, 1 m apart with boxes 1.5 m wide, so neighbours overlap by
        // half a metre from the start.
        var crowd = Enumerable.Range(0, 40).Select(i => scene.StaticBox($"Car{i}", new Vector3(i % 8, 0.5f, i / 8), new Vector3(1.5f, 1, 1.5f))).ToList();
        for (var step = 0; step < 20; step++)
        {
            // Moved on every step so that the broad phase has to look at the crowd again rather
            // than leave it at rest.
            foreach (var car in crowd) car.Transform.Position += new Vector3(0.05f, 0, 0);
            scene.Step();
        }
        Assert.Equal(0, scene.World.Simulation.DynamicTree.HashSetInfo.Count);

        // A body among them is paired with those it comes near.
        scene.BoxBody("Player", new Vector3(3, 3, 2));
        // In 0.6 s the player falls about 1.8 m, taking its underside from 2.5 to below the
        // crowd's tops at 1.
        scene.Step(30);
        Assert.True(scene.World.Simulation.DynamicTree.HashSetInfo.Count > 0);
    }

    [Fact]
    public void Making_a_body_kinematic_holds_it_where_it_is()
    {
        using var scene = new PhysicsScene();
        var rb = scene.BoxBody("Vehicle", new Vector3(0, 10, 0));
        // Lets the body gather about 2 m/s first, so that being held has to overcome a real fall.
        scene.Step(10);
        var heldAt = rb.Transform.Position;

        rb.IsKinematic = true;
        scene.Step(10);
        Assert.Equal(heldAt, rb.Transform.Position);

        rb.IsKinematic = false;
        scene.Step(10);
        // From rest, ten steps fall about 0.2 m, so the threshold doesn't depend on the speed it
        // had before being held.
        Assert.True(rb.Transform.Position.Y < heldAt.Y - 0.1f);
    }

    [Fact]
    public void Nothing_moves_and_nothing_is_reported_while_the_time_scale_is_zero()
    {
        using var scene = new PhysicsScene();
        var volume = scene.StaticBox("Volume", Vector3.Zero, Vector3.One, trigger: true);
        var log = volume.GameObject.AddComponent<ContactRecorder>();
        var rb = scene.BoxBody("Faller", new Vector3(0, 3, 0));
        scene.Engine.Time.TimeScale = 0f;

        // At normal speed the faller would reach the volume 2 m below it in about 0.64 s, well
        // within these 100 steps, so an empty log means something.
        scene.Step(100);

        Assert.Equal(3f, rb.Transform.Position.Y);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_run_after_run()
    {
        Assert.Equal(Simulate(), Simulate());

        static string Simulate()
        {
            using var scene = new PhysicsScene();
            scene.Ground();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 30; i++)
            {
                // Heights rise by 0.9 m while the sideways places repeat every 15 bodies, which
                // crowds the boxes into one pile. Its many contacts would show up an order of
                // solving that varied between runs.
                var rb = scene.BoxBody($"B{i}", new Vector3(i % 3 * 0.7f, 1 + i * 0.9f, i % 5 * 0.3f));
                rb.Transform.Rotation = MathX.Euler(i * 7, i * 13, 0);
                bodies.Add(rb);
            }
            scene.Step(200);
            // The R format writes each float so that it reads back exactly, so a difference in the
            // last bit fails the comparison.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R}"));
        }
    }

    [Fact]
    public void A_body_with_a_bad_mass_is_logged_by_path_and_still_simulates()
    {
        using var scene = new PhysicsScene();
        var rb = scene.BoxBody("Broken", Vector3.Zero);
        rb.Mass = 0f;
        scene.Step(5);

        Assert.Contains(scene.Log.Lines, l => l.Contains("'Broken'") && l.Contains("mass 0"));
        // Falling below its start shows that gravity still acts on the body after the complaint.
        Assert.True(rb.Transform.Position.Y < 0f);
    }
}
