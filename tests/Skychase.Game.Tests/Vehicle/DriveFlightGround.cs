/*
 * Starts the TestGround scene in a fresh world and lets a test drive the player car in it. The
 * constructor loads the content, puts the held pad in place of the input source and runs one
 * frame, so the car exists when it returns. A test then sets stick, buttons or keys and calls Run
 * to let the game act on them; input stays held until the test changes it. The car is looked up
 * through GameManager.Instance at each access.
 */
using System.Numerics;
using Skychase.Game.Play;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>The proving ground scene from the game's content, with a gamepad the test holds.</summary>
public sealed class DriveFlightGround
{
    public DriveFlightGround(int vehicleIndex = 0)
    {
        World = new GameWorld();
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        new ContentLibrary(root, new[] { GameAssembly.Assembly }).Register(Engine);
        Engine.GetSystem<InputSystem>().Source = Pad;
        Pad.State.GamepadConnected = true;
        // Must be stored before StartScene, because the scene picks its car from it. Index 0
        // leaves the preference unset.
        if (vehicleIndex != 0) World.Prefs.SetInt("VehicleIndex", vehicleIndex);
        Engine.StartScene("TestGround");
        World.Frames(1);
    }

    public GameWorld World { get; }
    public Engine Engine => World.Engine;
    public HeldPad Pad { get; } = new();
    public GameObject Car => GameManager.Instance!.activePlayer!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public DrivingController Drive => Car.GetComponent<DrivingController>()!;
    public FlightController Flight => Car.GetComponent<FlightController>()!;
    public FlyingControl Modes => Car.GetComponent<FlyingControl>()!;
    public GameObject Find(string path) => Engine.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>Stick and buttons as held for the next frames: gas and turn -1..1.</summary>
    public void Hold(float gas = 0f, float turn = 0f, bool brake = false)
    {
        Pad.State.SetAxis(GamepadAxis.LeftStickY, gas);
        Pad.State.SetAxis(GamepadAxis.LeftStickX, turn);
        Pad.State.SetButton(GamepadButton.X, brake);
    }

    public void Key(Key key, bool down) => Pad.State.SetKey(key, down);

    /// <summary>Runs whole physics steps' worth of frames.</summary>
    public void Run(float seconds) => World.RunFor(seconds, Engine.Time.FixedDeltaTime);

    /// <summary>
    /// Degrees about the vertical: 0 facing -Z, 90 facing -X. A right turn lowers it, so tests
    /// negate the difference.
    /// </summary>
    public float Heading => MathF.Atan2(-Car.Transform.Forward.X, -Car.Transform.Forward.Z) * MathX.Rad2Deg;
    /// <summary>
    /// Cosine of the tilt: 1 upright, 0 on its side, -1 on the roof.
    /// </summary>
    public float Uprightness => Vector3.Dot(Car.Transform.Up, Vector3.UnitY);
}

public sealed class HeldPad : IInputSource
{
    public InputState State { get; } = new();
    public void Poll(InputState state) => state.CopyFrom(State);
}
