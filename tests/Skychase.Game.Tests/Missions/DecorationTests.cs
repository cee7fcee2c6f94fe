/*
 * Checks components that spin an object or scroll its texture, using fixed 0.02-second frames so
 * that each expected angle or offset is speed times time. TurnAbout turns a rotation back into a
 * signed angle, which the spin tests compare with the expected degrees. The tilted case separates
 * world axes from the object's own, and the last test freezes the clock to show that motion stops
 * and resumes from where it stood.
 */
using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Game.Tests.Missions;

/// <summary>The turning family and the scrolling texture, all on game time.</summary>
public class DecorationTests
{
    /// <summary>
    /// A rotation q and its negation are the same turn but give angles 360 degrees apart, and
    /// DeltaAngle folds both together. A turn of -10 degrees comes out as -10 or as 350, and 350
    /// folds to -10.
    /// </summary>
    private static float TurnAbout(Quaternion q, Vector3 axis)
    {
        // The signed angle of a turn known to be about this axis.
        var angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * MathX.Rad2Deg;
        return MathX.DeltaAngle(0f, angle);
    }

    /// <summary>
    /// A speed of 100 over 0.02 seconds gives 2 degrees, and the turn is negative. RotationZ and
    /// Rotation1 already spin as created, while Rotation and RotationX stand still until given a
    /// speed.
    /// </summary>
    public static TheoryData<string, float, float> OneFrame => new()
    {
        // member, speed (NaN: as created), degrees about its axis after a 0.02 s frame
        { nameof(RotationZ), float.NaN, -10f },
        { nameof(Rotation1), float.NaN, -10f },
        { nameof(Rotation), 100f, -2f },
        { nameof(RotationX), 100f, -2f },
        { nameof(Rotation), float.NaN, 0f },
        { nameof(RotationX), float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(OneFrame))]
    public void Each_member_turns_by_its_speed_times_the_frame_about_its_axis(string member, float speed, float degrees)
    {
        var w = new GameWorld();
        var o = w.Engine.CreateObject("Spinner");
        var (component, axis) = member switch
        {
            nameof(RotationZ) => ((Component)o.AddComponent<RotationZ>(), Vector3.UnitZ),
            nameof(Rotation1) => (o.AddComponent<Rotation1>(), Vector3.UnitZ),
            nameof(Rotation) => (o.AddComponent<Rotation>(), Vector3.UnitY),
            _ => (o.AddComponent<RotationX>(), Vector3.UnitX),
        };
        // The variable is typed as Component, which has no speed, so the field is set by name. It
        // must stay public and keep that name.
        if (!float.IsNaN(speed)) component.GetType().GetField("speed")!.SetValue(component, speed);
        w.Frames(1, 0.02f);
        Assert.Equal(degrees, TurnAbout(o.Transform.Rotation, axis), 3);
    }

    [Fact]
    public void On_a_tilted_object_the_world_z_member_keeps_the_world_axis_and_the_own_z_member_the_object_s()
    {
        var w = new GameWorld();
        var tilt = MathX.Euler(0f, 90f, 0f);
        var world = w.Engine.CreateObject("World");
        world.Transform.Rotation = tilt;
        world.AddComponent<Rotation1>();
        var own = w.Engine.CreateObject("Own");
        own.Transform.Rotation = tilt;
        own.AddComponent<RotationZ>();
        w.Frames(1, 0.02f);
        // A world-axis turn is applied after the tilt, so removing the tilt on the right isolates
        // it. An own-axis turn comes before the tilt, so it is removed on the left.
        var worldTurn = world.Transform.Rotation * Quaternion.Inverse(tilt);
        var ownTurn = Quaternion.Inverse(tilt) * own.Transform.Rotation;
        Assert.Equal(-10f, TurnAbout(worldTurn, Vector3.UnitZ), 3);
        Assert.Equal(-10f, TurnAbout(ownTurn, Vector3.UnitZ), 3);
        // Seen in the world, the own-axis spin is about the object's Z, which the tilt laid along world X.
        Assert.Equal(-10f, TurnAbout(own.Transform.Rotation * Quaternion.Inverse(tilt), Vector3.UnitX), 3);
    }

    [Fact]
    public void The_scrolling_texture_follows_the_game_clock_stands_still_while_frozen_and_goes_on_without_a_jump()
    {
        var w = new GameWorld();
        var shared = new Material();
        var water = w.Engine.CreateObject("Water");
        water.AddComponent<MeshRenderer>().SharedMaterial = shared;
        water.AddComponent<pani>();
        var other = w.Engine.CreateObject("Other");
        other.AddComponent<MeshRenderer>().SharedMaterial = shared;
        w.RunFor(10f, 0.02f);
        // Two renderers share one material, and the scroll must land on the water's own instance:
        // ten seconds at -0.5 per second give -5 there, while the shared offset stays zero.
        var own = water.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(0f, own.GetTextureOffset(Material.MainTexture).X);
        Assert.Equal(-5f, own.GetTextureOffset(Material.MainTexture).Y, 2);
        Assert.Equal(Vector2.Zero, shared.textureOffset);

        w.Engine.Time.TimeScale = 0f;
        var held = own.textureOffset;
        var rotor = w.Engine.CreateObject("Rotor");
        rotor.AddComponent<RotationZ>();
        w.RunFor(3f, 0.02f);
        Assert.Equal(held, own.textureOffset);
        Assert.Equal(Quaternion.Identity, rotor.Transform.Rotation);

        w.Engine.Time.TimeScale = 1f;
        w.Frames(1, 0.02f);
        // One frame adds just 0.01. Had the three frozen seconds counted, the offset would have
        // jumped by about 1.5.
        Assert.Equal(held.Y - 0.01f, own.textureOffset.Y, 3);
    }
}
