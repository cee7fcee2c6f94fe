using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Game.Autopilot;

/// <summary>
/// Plays the level on screen as a player does, through the controls: an input source the engine
/// polls in place of the devices. Each frame it looks at what a player sees (<see cref="Sight"/>),
/// picks what the stage asks for next, and drives, flies, shoots or waits for it, holding a gamepad
/// (<see cref="GamepadHands"/>). It never sets a field of the game nor calls its operations: every
/// effect it has goes through the devices, as the keyboard's would. Same scene, same seed, same play.
/// </summary>
public sealed class Autopilot : IInputSource
{
    private readonly Engine engine;
    private readonly Sight sight;
    private readonly Tactics tactics;
    private GamepadHands? hands;

    public Autopilot(Engine engine)
    {
        this.engine = engine;
        sight = new Sight(engine);
        tactics = new Tactics(sight);
    }

    /// <summary>What the autopilot is about, in a few words ("drive to Donut2"), for traces and the window's demo.</summary>
    public string Doing => tactics.Doing;

    /// <summary>Where the car was caught with no headway and had to back out: findings about the level's streets.</summary>
    public IReadOnlyList<Vector3> StuckAt => tactics.StuckAt;

    /// <summary>The maps of the ground it baked for itself (one a level): its own work, which a player at the keys doesn't make.</summary>
    public MapCost MapCost => tactics.MapCost;

    public void Poll(InputState state)
    {
        // The player may rebind the controls in the settings: the hands follow the bindings in use.
        var bindings = engine.GetSystem<InputSystem>().Bindings;
        if (hands == null || !hands.Holds(bindings)) hands = new GamepadHands(bindings);
        sight.Look();
        var intent = tactics.Decide();
        hands.Apply(intent, state);
    }
}
