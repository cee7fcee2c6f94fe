/*
 * Gives the input tests an engine whose InputSystem polls scripted devices: a test changes State,
 * then calls Step so a frame picks the change up before Input is read.
 */
using Skychase.Platform.Input;

namespace Skychase.Platform.Tests.Input;

/// <summary>An engine with scripted devices and the game's own input settings file.</summary>
public sealed class InputFixture : TestEngine
{
    /// <summary>
    /// Hides the inherited constant; at a sensitivity of 3 an axis moves 0.3 in one such step.
    /// </summary>
    public new const float Frame = 0.1f;

    public InputFixture(string? contentRoot = null, bool fatalHookExceptions = true)
        : base(seed: 1, fatal: fatalHookExceptions, contentRoot: contentRoot)
    {
        Input = Engine.GetSystem<InputSystem>();
        Input.Source = Devices;
        Virtual = Engine.GetSystem<VirtualInput>();
    }

    public InputSystem Input { get; }
    public VirtualInput Virtual { get; }
    public ScriptedInput Devices { get; } = new();
    public InputState State => Devices.State;

    public void Step(float seconds = Frame) => Engine.RunFrame(seconds);

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot => TestContent.Root;
}
