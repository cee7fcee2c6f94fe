using System.Diagnostics;
using Raylib_cs;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>
/// Runs the game in a desktop window: one engine frame, then its 3D view and the backend parts'
/// overlays, until the window is closed, the game quits or the frame count is reached.
/// F11 or Alt+Enter toggles full screen, F3 the frame-time overlay. In the background the game
/// stands still (and falls silent); the first frame back is capped so nothing jumps.
/// The caller loads the first scene before and shuts the engine down after.
/// </summary>
public static class WindowHost
{
    private static readonly string Title = $"Skychase {Platform.Services.RunDescription.ShortVersion}";
    private static readonly object InBackground = new();

    /// <summary>
    /// Returns the process exit code: 0 when the run ended normally, 1 when no window could be opened
    /// or the screenshot couldn't be saved. A <paramref name="report"/> collects each frame's time and draw calls (benchmarks).
    /// </summary>
    public static int Run(Engine engine, WindowSettings settings, WindowReport? report = null)
    {
        using var display = DisplayProbe.Connect(out var reason);
        if (display == null)
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        if (settings.ScreenshotPath != null && settings.Frames == null)
        {
            Console.Error.WriteLine("A screenshot needs the number of the frame to save (--frames N).");
            return 1;
        }

        // raylib's own log goes to the console; keep it to real trouble.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Single-sampled: the quality levels that want smooth edges get them offscreen (Multisampling).
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(settings.Width, 320), Math.Max(settings.Height, 200), Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window couldn't be opened: the graphics driver offers no OpenGL 3.3 context.");
            return 1;
        }
        // With the log's lines about the run: what draws, as the driver names it.
        engine.Log.Write($"Renderer: {OpenGl.Describe()}");
        SetIcon(engine.Options.ContentRoot);
        Raylib.SetWindowMinSize(320, 200);
        // Escape belongs to the game (the back key), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Before the first frame: the settings screen shows the level the run starts at.
        GraphicsDriver.OfWindow().ChooseStartQuality(engine);

        var parts = DesktopParts.For(engine);
        SceneRenderer? renderer = null;
        try
        {
            renderer = new SceneRenderer(engine.Log.Write);
            foreach (var part in parts) part.Open();
            return Loop(engine, settings, renderer, parts, report);
        }
        catch (InvalidOperationException ex) when (renderer == null)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        finally
        {
            engine.Resume(InBackground);
            foreach (var part in parts) part.Close();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The game's icon on the window and in the task bar, where the content has it.</summary>
    private static void SetIcon(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "pictures", "icon.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static int Loop(Engine engine, WindowSettings settings, SceneRenderer renderer, List<IDesktopPart> parts, WindowReport? report)
    {
        var render = engine.GetSystem<RenderSystem>();
        // A counted run (a screenshot, a benchmark) goes on whatever has focus.
        var counted = settings.Frames != null;
        var clock = new FrameClock(settings.FixedFrameTime);
        var stats = new FrameStats();
        var overlay = new StatsOverlay();
        long frame = 0;
        Span<double> phases = stackalloc double[Enum.GetValues<FramePhase>().Length];

        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;

            var measured = Raylib.GetFrameTime();
            // In the background the engine is held still, and the sound with it.
            var step = clock.Next(measured, counted || Raylib.IsWindowFocused());
            if (clock.InBackground) engine.Suspend(InBackground);
            else engine.Resume(InBackground);

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            engine.Screen.Width = width;
            engine.Screen.Height = height;
            var mark = Stopwatch.GetTimestamp();
            var frameStart = mark;
            // A frame around a load: one that ran while a load was under way, or asked for one.
            var loading = engine.LoadingScene;
            engine.RunFrame(step);
            loading |= engine.LoadingScene;
            frame++;
            // Fully dark over a load, nothing would show: the frame draws black and the load's step is all it does.
            var dark = engine.SceneFade >= 1f && !engine.Suspended;
            // The engine's list of what to draw is built on this read: the game's work, not the driver's.
            var drawList = dark ? null : render.DrawList;
            Lap(phases, FramePhase.Update, ref mark);

            Raylib.BeginDrawing();
            if (drawList != null) renderer.Draw(drawList, width, height);
            else Raylib.ClearBackground(Raylib_cs.Color.Black);
            Lap(phases, FramePhase.Scene, ref mark);
            if (!dark)
                foreach (var part in parts) part.DrawOverlay();
            // The first frame's time is the window opening, not drawing.
            if (frame > 1)
            {
                stats.Add(measured);
                report?.Add(measured, renderer.DrawCalls, renderer.ShadowCasters);
            }
            overlay.Draw(stats, measured, renderer.DrawCalls, width, height);
            Lap(phases, FramePhase.Overlay, ref mark);
            var last = settings.Frames is { } n && frame >= n;
            if (last && settings.ScreenshotPath != null && !SaveScreenshot(settings.ScreenshotPath))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();
            Lap(phases, FramePhase.Present, ref mark);
            if (frame == 1) FirstFrame.Log(engine);
            if (frame > 1) report?.AddPhases(phases, Stopwatch.GetElapsedTime(frameStart).TotalSeconds, loading);
            if (last) break;
        }
        return 0;
    }

    private static void Lap(Span<double> phases, FramePhase phase, ref long mark)
    {
        var now = Stopwatch.GetTimestamp();
        phases[(int)phase] = Stopwatch.GetElapsedTime(mark, now).TotalSeconds;
        mark = now;
    }

    /// <summary>Saves what has been drawn this frame, before the buffers swap.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) return true;
            Console.Error.WriteLine($"The screenshot couldn't be written to {full}.");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
