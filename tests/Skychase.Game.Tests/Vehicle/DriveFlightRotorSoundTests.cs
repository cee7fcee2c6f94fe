using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Tests.Vehicle;

public class DriveFlightRotorSoundTests
{
    [Theory]
    [InlineData(HeliPropeller.Type.MainRotor, 0.02f)]
    [InlineData(HeliPropeller.Type.MainRotor, 0.01f)]
    [InlineData(HeliPropeller.Type.TailRotor, 0.02f)]
    [InlineData(HeliPropeller.Type.TailRotor, 0.01f)]
    public void A_rotor_turns_300_degrees_a_second_about_its_own_axis_whatever_the_step(HeliPropeller.Type type, float step)
    {
        var world = new GameWorld();
        world.Engine.Time.FixedDeltaTime = step;
        var rotor = world.Engine.CreateObject("Rotor");
        // Tilted, so a turn about a world axis would show up as a different rotation.
        rotor.Transform.Rotation = MathX.Euler(30f, 40f, 0f);
        var blades = world.Engine.CreateObject("Blades", rotor.Transform);
        var propeller = rotor.AddComponent<HeliPropeller>();
        propeller.RotorType = type;
        propeller.HeliBlades = blades;

        world.Engine.RunFrame(step);
        var axis = type == HeliPropeller.Type.MainRotor ? Vector3.UnitY : Vector3.UnitX;
        // The rotor speed is given for a left-handed frame (+Z forward); in ours, mirrored on Z, it is the negative angle.
        var expected = MathX.AngleAxis(-300f * step, axis);
        AssertSameRotation(expected, blades.Transform.LocalRotation);

        // Ten steps later: ten steps' worth, so half the step gives half the angle per step.
        world.Frames(10, step);
        AssertSameRotation(MathX.AngleAxis(-300f * step * 11, axis), blades.Transform.LocalRotation);
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(500f, 0.25f, 0.35f)]
    [InlineData(2000f, 1f, 1.1f)]
    [InlineData(5000f, 1f, 1.1f)]
    [InlineData(-300f, 0f, 0.1f)]
    public void The_rotor_sound_follows_the_engine_share_within_its_limits(float force, float volume, float pitch)
    {
        var world = new GameWorld();
        var craft = world.Engine.CreateObject("Craft");
        craft.AddComponent<Rigidbody>().UseGravity = false;
        var engine = craft.AddComponent<FlightController>();
        engine.Enabled = false;
        var sound = world.Engine.CreateObject("Sound", craft.Transform);
        var source = sound.AddComponent<AudioSource>();
        sound.AddComponent<HeliSounds>();

        engine.CurrentEngineForce = force;
        world.Frames(1);
        Assert.Equal(volume, source.Volume, 4);
        Assert.Equal(pitch, source.Pitch, 4);
    }
}
