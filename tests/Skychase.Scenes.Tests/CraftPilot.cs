using System.Numerics;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Flies the player's craft in a real scene as a player does, through the gamepad: the left stick
/// turns and flies ahead, the D-pad climbs and sinks. What it aims at is the centre of the craft's
/// outline (the whole craft, wings and rotor too), so "through a point" means the craft's middle
/// goes through it.
/// </summary>
public sealed class CraftPilot
{
    private readonly SceneRun scene;

    public CraftPilot(SceneRun scene)
    {
        this.scene = scene;
        scene.Devices.State.GamepadConnected = true;
    }

    public GameObject Car => scene.Car;
    public FlightController Flight => Car.GetComponent<FlightController>()!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public float TopSpeed => Flight.thrust;

    /// <summary>The centre of the craft's outline in flight, in the world.</summary>
    public Vector3 Centre => Car.Transform.TransformPoint(OutlineCentre);

    private Vector3 OutlineCentre
    {
        get
        {
            var hull = Flight.outline!.Transform;
            return Car.Transform.InverseTransformPoint(hull.TransformPoint(Flight.outlineCenter));
        }
    }

    /// <summary>Presses FLY where the car stands.</summary>
    public void TakeOff() => Car.GetComponent<FlyingControl>()!.AirMode();

    /// <summary>The stick and the D-pad as held from now on: ahead and turn -1..1 (turn right is +), climb +1 up, -1 down.</summary>
    public void Hold(float ahead = 0f, float turn = 0f, int climb = 0)
    {
        var state = scene.Devices.State;
        state.SetAxis(GamepadAxis.LeftStickY, ahead);
        state.SetAxis(GamepadAxis.LeftStickX, turn);
        state.SetButton(GamepadButton.DPadUp, climb > 0);
        state.SetButton(GamepadButton.DPadDown, climb < 0);
    }

    /// <summary>
    /// Sets the craft flying at top speed along <paramref name="heading"/>, its centre
    /// <paramref name="runUp"/> metres before <paramref name="through"/> and lined up with it, and flies
    /// on, stick full ahead, until its centre is as far past it or <paramref name="reached"/> holds.
    /// Returns the craft's speed in the frame <paramref name="reached"/> came true (0 if it never did).
    /// </summary>
    public float PassThrough(Vector3 through, Vector3 heading, Func<bool> reached, float runUp = 90f)
    {
        heading = Vector3.Normalize(heading with { Y = 0f });
        var rotation = MathX.LookRotation(heading, Vector3.UnitY);
        var start = through - heading * runUp;
        Car.Transform.Rotation = rotation;
        Car.Transform.Position = start - Vector3.Transform(OutlineCentre, rotation);
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        if (!Flight.Enabled) TakeOff();
        scene.Frames(1);
        Body.Velocity = heading * TopSpeed;
        Hold(ahead: 1f);
        for (var t = 0f; t < runUp * 2f / TopSpeed + 1f; t += SceneRun.Frame)
        {
            var speed = Body.Velocity.Length();
            scene.Frames(1);
            if (reached())
            {
                Hold();
                return speed;
            }
            if (Vector3.Dot(Centre - through, heading) > runUp) break;
        }
        Hold();
        return 0f;
    }

    /// <summary>
    /// Flies the craft's centre to <paramref name="goal"/> as a player would: turns towards it, climbs
    /// or sinks to its height, flies ahead at full stick once it is roughly in line, and slows as it
    /// comes near. Stops when <paramref name="reached"/> holds or after <paramref name="seconds"/>;
    /// returns whether it held.
    /// </summary>
    public bool FlyTo(Vector3 goal, Func<bool> reached, float seconds = 30f)
    {
        for (var t = 0f; t < seconds; t += SceneRun.Frame)
        {
            if (reached()) return true;
            Steer(goal);
            scene.Frames(1);
        }
        Hold();
        return reached();
    }

    /// <summary>One frame's stick and buttons towards <paramref name="goal"/>, as <see cref="FlyTo"/> holds them.</summary>
    public void Steer(Vector3 goal)
    {
        var to = goal - Centre;
        var flat = new Vector2(to.X, to.Z);
        var forward = Car.Transform.Forward;
        var error = MathX.DeltaAngle(Compass(new Vector2(forward.X, forward.Z)), Compass(flat));
        var turn = Math.Clamp(error / 25f, -1f, 1f);
        // Climb first where the height is far off, then fly ahead when lined up; ease off close by.
        var ahead = MathF.Abs(error) < 25f && MathF.Abs(to.Y) < 6f + flat.Length() * 0.3f ? Math.Clamp(flat.Length() / 12f, 0.35f, 1f) : 0f;
        var climb = to.Y > 0.4f ? 1 : to.Y < -0.4f ? -1 : 0;
        Hold(ahead, turn, climb);
    }

    /// <summary>Degrees clockwise from north (-Z) of a flat direction.</summary>
    public static float Compass(Vector2 flat) => MathF.Atan2(flat.X, -flat.Y) * MathX.Rad2Deg;
}
