using System.Runtime.InteropServices;
using Skychase.Desktop;
using Skychase.Desktop.Window;
using Skychase.Game;
using Skychase.Game.Autopilot;
using Skychase.Game.Frontend;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;

var options = LaunchOptions.Parse(args, out var error);
if (options == null) return Fail(error!);
if (options.Help)
{
    Console.WriteLine(LaunchOptions.HelpText(Path.GetFullPath(options.DataDirectory ?? EngineOptions.DefaultDataDirectory())));
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"Skychase {RunDescription.ShortVersion}");
    return 0;
}

// A polite stop (the session ending, `kill`, Ctrl+C) ends the frame loop, so that the shutdown
// below saves and closes the log; a second one stops the game at once. Listened for before
// anything else, so that a stop during start-up, before there is a game to end, ends it there.
Engine? running = null;
using var stopOnTerminate = StopOnSignal(PosixSignal.SIGTERM, () => running);
using var stopOnInterrupt = StopOnSignal(PosixSignal.SIGINT, () => running);

var contentRoot = Path.GetFullPath(options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
if (!File.Exists(Path.Combine(contentRoot, "scenes.yaml")))
    return Fail($"there is no content folder at {contentRoot} (it needs a scenes.yaml)");

// A timeline that can't be read is one located line, before anything opens.
InputTimeline? timeline = null;
if (options.InputPath != null)
{
    try { timeline = InputTimeline.Load(options.InputPath); }
    catch (InputTimelineException ex)
    {
        Console.Error.WriteLine($"skychase: {ex.Message}");
        return 2;
    }
}

var dataDirectory = Path.GetFullPath(options.DataDirectory ?? EngineOptions.DefaultDataDirectory());
var library = new ContentLibrary(contentRoot, new[] { GameAssembly.Assembly });
if (options.CheckContent)
{
    var errors = library.CheckAll(RaylibUiPainter.FontFiles).Select(e => e.ToString()).ToList();
    foreach (var e in errors) Console.WriteLine(e);
    Console.WriteLine(errors.Count == 0 ? "content is fine" : $"{errors.Count} error{(errors.Count == 1 ? "" : "s")} in the content");
    return errors.Count == 0 ? 0 : 1;
}

var engine = new Engine(new EngineOptions
{
    ContentRoot = contentRoot,
    DataDirectory = dataDirectory,
    Seed = options.Seed ?? Environment.TickCount,
    SceneFadeSeconds = LoadFadePart.Seconds,
    // A window in real time goes on drawing frames while the thread pool works for it; a run of fixed frames waits, to play the same.
    RealTimeFrames = !(options.Headless || options.FrameTime != null || options.ScreenshotPath != null),
});
running = engine;
DataDirectoryAccess? dataAccess = null;
PlayJudge? judge = null;
try
{
    if (options.LogToConsole) engine.Log.AddSink(new ConsoleLogSink());
    // Locks the data directory and opens the log there; says once when progress can't be saved.
    dataAccess = engine.AddSystem(new DataDirectoryAccess { KeepsLogFile = true, Console = options.LogToConsole ? null : Console.Error });
    // The player's volumes, UI scale, controls and accessibility choices, in effect from the first frame.
    engine.GetSystem<PlayerSettings>();
    // Content read at start-up (the build order, the layers, the first scene) that is broken is
    // reported as file:line:column lines, as --check-content reports it.
    try
    {
        library.Register(engine);
        // A replayed run reads the timeline in place of the devices, in a window too.
        if (timeline != null) engine.GetSystem<InputSystem>().Source = new ScriptedInputSource(timeline, engine.Time);
        if (options.Autopilot) judge = Autoplay(engine);
        // The autopilot with no scene named plays the city: the menus before it hold nothing to play.
        var scene = options.Scene ?? (options.Autopilot ? GameManager.CityScene : library.BuildOrder.FirstOrDefault());
        if (scene == null) return Fail("the build order in scenes.yaml lists no scene");
        if (!engine.Scenes.Contains(scene)) return Fail($"there is no scene named '{scene}'");
        engine.StartScene(scene);
    }
    catch (ContentException ex)
    {
        foreach (var e in ex.Errors) Console.Error.WriteLine(e);
        return 1;
    }
    if (options.Headless)
    {
        // With the log's lines about the run: nothing is drawn.
        engine.Log.Write("Renderer: none (a run without a window)");
        var frameTime = options.FrameTime ?? 1f / 60f;
        for (long frame = 0; options.Frames == null || frame < options.Frames; frame++)
        {
            engine.RunFrame(frameTime);
            if (frame == 0) FirstFrame.Log(engine);
            if (engine.QuitRequested || judge is { PlayOver: true }) break;
        }
        return judge is { AnyLost: true } ? 1 : 0;
    }

    // The command line's size for this run, else the size the player last left the window at.
    var (width, height) = options.WindowSize ?? engine.GetSystem<WindowOptions>().Size;
    return WindowHost.Run(engine, new WindowSettings(
        Width: width,
        Height: height,
        Vsync: PlayerWindowSettings.Vsync(engine, options.Vsync),
        ScreenshotPath: options.ScreenshotPath,
        Frames: options.Frames,
        FixedFrameTime: options.FrameTime ?? (options.ScreenshotPath != null ? 1f / 60f : null)));
}
finally
{
    engine.Shutdown();
}

// The autopilot at the controls, and how each level went printed as it ends.
static PlayJudge Autoplay(Engine engine)
{
    engine.GetSystem<InputSystem>().Source = new Autopilot(engine);
    var judge = engine.GetSystem<PlayJudge>();
    judge.LevelEnded += result => Console.WriteLine(result.Line);
    return judge;
}

// Before the game exists, and at a second signal, the signal does what it would have done: end the process.
static PosixSignalRegistration StopOnSignal(PosixSignal signal, Func<Engine?> running) =>
    PosixSignalRegistration.Create(signal, context =>
    {
        if (running() is not { QuitRequested: false } engine) return;
        context.Cancel = true;
        engine.Quit();
    });

static int Fail(string reason)
{
    Console.Error.WriteLine($"skychase: {reason}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
