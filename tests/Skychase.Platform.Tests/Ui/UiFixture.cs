/*
 * Gives the UI tests an engine with scripted input, one canvas and short ways to build widgets and
 * act on them. UiFixture wraps an InputFixture and passes on its engine, input state and log. The
 * input helpers write to State and then step a frame themselves, so their effect can be read as
 * soon as they return; other changes wait for Step. Recorder is a component whose methods note
 * each call as text, and Bind makes the binding that leads a widget to one of them.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Tests.Input;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Ui;

/// <summary>Records the operations buttons and sliders call, for binding tests.</summary>
public sealed partial class Recorder : Component
{
    [RuntimeOnly] public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("Ping");
    public void TakeInt(int code) => Calls.Add($"int {code}");
    public void TakeFloat(float value) => Calls.Add($"float {value}");
    public void TakeText(string text) => Calls.Add($"text {text}");
}

/// <summary>A window of scripted input with a canvas at 1:1 scale (1280x720) to put widgets on.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly InputFixture input;

    public UiFixture(bool fatalHookExceptions = true)
    {
        // Must come first: Engine reads from this field, and both the UI system and the canvas are
        // fetched or made through Engine.
        input = new InputFixture(fatalHookExceptions: fatalHookExceptions);
        Ui = Engine.GetSystem<UiSystem>();
        Canvas = MakeCanvas("Canvas");
    }

    public Engine Engine => input.Engine;
    public InputState State => input.State;
    public InputSystem Input => input.Input;
    public VirtualInput Virtual => input.Virtual;
    public UiSystem Ui { get; }
    public Skychase.Platform.Services.MemoryLogSink Log => input.Log;
    public Canvas Canvas { get; }

    public Canvas MakeCanvas(string name, int sortOrder = 0)
    {
        var canvas = Engine.CreateObject(name).AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object with a rectangle at (x, y) of the given size from its parent's top-left corner.</summary>
    public GameObject Widget(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        // Without a parent the widget goes on the fixture's own canvas. A widget for another
        // canvas needs that canvas's object as its parent.
        var go = Engine.CreateObject(name, (parent ?? Canvas.GameObject).Transform);
        var rect = go.AddComponent<UiRect>();
        // With anchors and pivot all at zero, the position is the distance between the two
        // top-left corners and sizeDelta is the plain size.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(w, h);
        return go;
    }

    public Button MakeButton(string name, float x, float y, float w = 200, float h = 60, GameObject? parent = null)
    {
        var go = Widget(name, x, y, w, h, parent);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public void Step() => input.Step(1 / 60f);

    /// <summary>
    /// The button keeps its state until the next call, so two calls with down set and different
    /// places make a drag.
    /// </summary>
    public void PointerTo(float x, float y, bool down)
    {
        State.PointerPosition = new Vector2(x, y);
        State.PrimaryButton = down;
        Step();
    }

    /// <summary>
    /// Takes two frames, press and release. What lasts only for the frame of the press is over when
    /// this returns; use PointerTo to see it.
    /// </summary>
    public void Click(float x, float y)
    {
        PointerTo(x, y, true);
        PointerTo(x, y, false);
    }

    public void Tap(Key key)
    {
        State.SetKey(key, true);
        Step();
        State.SetKey(key, false);
        Step();
    }

    /// <summary>
    /// Copies the matching commands out of the current draw list in drawing order. Step first, as
    /// the list holds what the last frame drew.
    /// </summary>
    public List<UiDrawCommand> Commands(UiCommandKind kind)
    {
        var list = new List<UiDrawCommand>();
        foreach (var c in Ui.DrawList.Commands)
            if (c.Kind == kind) list.Add(c);
        return list;
    }

    /// <summary>
    /// The component and method are bound by name, so pass the method with nameof to keep it right
    /// through a rename.
    /// </summary>
    public static OperationBinding Bind(Recorder target, string method, object? argument = null) =>
        new() { Target = target.GameObject, Component = nameof(Recorder), Method = method, Argument = argument };

    public void Dispose() => input.Dispose();
}
