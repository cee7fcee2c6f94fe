/*
 * Plays the Demo scene from the repository's content in an engine inside the test process, and
 * checks that a click on the Spin button takes the torus's animator from Still to Spinning. A
 * scripted pointer replaces the input source; the test sets its fields, then runs a frame by hand
 * so that they are read.
 */
using System.Numerics;
using Skychase.Game;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Desktop.Tests;

public class DemoSceneTests
{
    private sealed class ScriptedPointer : IInputSource
    {
        public Vector2 Position;
        public bool Down;
        public void Poll(InputState state)
        {
            state.PointerPosition = Position;
            state.PrimaryButton = Down;
        }
    }

    [Fact]
    public void Clicking_the_demo_button_spins_the_ring()
    {
        var content = Path.Combine(GameProcess.RepositoryRoot, "content");
        using var fixture = new TestEngine(seed: 1, contentRoot: content);
        var engine = fixture.Engine;
        new ContentLibrary(content, new[] { GameAssembly.Assembly }).Register(engine);
        var pointer = new ScriptedPointer();
        engine.GetSystem<InputSystem>().Source = pointer;
        engine.StartScene("Demo");
        engine.RunFrame(1 / 60f);

        var animator = engine.Find("Orange Torus")!.GetComponent<Animator>()!;
        Assert.Equal("Still", animator.CurrentState);
        var button = engine.Find("Canvas/Spin")!.GetComponent<Button>()!;
        pointer.Position = button.ScreenBox.Center;
        pointer.Down = true;
        // Press and release each need a frame of their own: a press undone before the next poll
        // would never be seen.
        engine.RunFrame(1 / 60f);
        pointer.Down = false;
        engine.RunFrame(1 / 60f);
        engine.RunFrame(1 / 60f);
        Assert.Equal("Spinning", animator.CurrentState);
    }
}
