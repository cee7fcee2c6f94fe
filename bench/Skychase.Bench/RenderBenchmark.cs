/*
 * Measures frame times, draw counts and allocation while a generated scene runs in a window for a
 * fixed number of frames. Run registers BuildField as the scene's builder and starts it, since the
 * probe can only be found once the scene exists. WindowHost.Run then drives the engine, with
 * Turner and AllocationProbe acting in every frame, and fills the report. Run prints its figures
 * from that report, the probe and the engine's systems after the window has ended.
 */
using System.Diagnostics;
using System.Numerics;
using Skychase.Desktop.Window;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;

namespace Skychase.Bench;

/// <summary>
/// The 3D view's cost in a real window at 1280x720 with vsync off: 500 mesh renderers of every
/// shape, a fifth of them turning each frame, under sun, shadows and fog, at the default quality
/// level, with 60 UI widgets drawn over it (and, with --offscreen N, N boxes out of sight). Without a display it starts itself again under xvfb-run.
/// </summary>
public sealed partial class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// Counts the ground plane too, so the grid loop makes one fewer.
    /// </summary>
    private const int Shapes = 500;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    public string Name => "render";

    private sealed partial class Turner : Component
    {
        /// <summary>
        /// At a frame time of 1/60 s this is 1.5 degrees a frame.
        /// </summary>
        public float degreesPerSecond = 90f;
        protected internal override void OnFrame() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Counts the bytes allocated on the frame thread between the end of the warm-up and the last frame.</summary>
    private sealed partial class AllocationProbe : Component
    {
        [RuntimeOnly] public long StartBytes, EndBytes;
        [RuntimeOnly] public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            // The baseline is taken in frame 60 and the end value is overwritten in every frame,
            // so after 660 frames the difference covers 600. No hook for the last frame is needed.
            if (Frames == WarmupFrames) StartBytes = GC.GetAllocatedBytesForCurrentThread();
            EndBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public int Run(string[] args)
    {
        // When the relaunch succeeds, the other process has done the measuring and only its exit
        // code is passed on. When it fails, the run goes on here and tries the window anyway.
        if (!DisplayProbe.CanOpenWindow(out _) && BenchEnvironment.RelaunchUnderXvfb(out var code)) return code;

        var engine = new Engine(new EngineOptions { Seed = 1, ContentRoot = BenchEnvironment.ContentRoot, DataDirectory = Path.Combine(Path.GetTempPath(), "skychase-bench") });
        // "render Low" measures another quality level than the default; "--screenshot FILE" keeps a picture of the
        // last frame; "--offscreen N" adds N shadow-casting boxes out of sight and far from the shadows' square.
        var shot = Option(args, "--screenshot");
        // Without the option no boxes are added; text that is not a number throws before the scene
        // is built.
        var offscreen = Option(args, "--offscreen") is { } count ? int.Parse(count, System.Globalization.CultureInfo.InvariantCulture) : 0;
        engine.Scenes.Add("Field", e => BuildField(e, offscreen));
        engine.StartScene("Field");
        // A level counts only as the first argument: "Low --offscreen 50" picks Low, while in
        // "--offscreen 50 Low" the last word is ignored.
        var level = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null;
        if (level != null && !engine.GetSystem<QualitySettings>().SetQualityLevel(level))
        {
            Console.Error.WriteLine($"There is no quality level '{level}'.");
            return 2;
        }
        var probe = engine.Find("Probe")!.GetComponent<AllocationProbe>()!;

        var report = new WindowReport(MeasuredFrames);
        var clock = Stopwatch.StartNew();
        // Runs 60 + 600 frames with a fixed step of 1/60 s, 11 seconds of game time, so the motion
        // does not depend on the machine's speed. With vsync off the display's refresh does not
        // cap the frame rate.
        var exit = WindowHost.Run(engine, new WindowSettings(Vsync: false, ScreenshotPath: shot, Frames: WarmupFrames + MeasuredFrames, FixedFrameTime: 1f / 60f), report);
        clock.Stop();
        // A failed run prints no figures, so partial numbers cannot be taken for a result.
        if (exit != 0) return exit;

        var times = report.FrameTimes;
        Console.WriteLine($"quality={engine.GetSystem<QualitySettings>().Current.Name}");
        Console.WriteLine($"renderers={engine.GetSystem<RenderSystem>().RendererCount}");
        Console.WriteLine($"fps={times.FramesPerSecond:0.0}");
        Console.WriteLine($"frame_ms_avg={times.AverageSeconds * 1000f:0.00}");
        Console.WriteLine($"frame_ms_p99={times.Percentile(0.99f) * 1000f:0.00}");
        Console.WriteLine($"cpu_frame_ms_avg={report.CpuTimes.AverageSeconds * 1000f:0.00}");
        Console.WriteLine($"cpu_frame_ms_p99={report.CpuTimes.Percentile(0.99f) * 1000f:0.00}");
        Console.WriteLine($"draw_calls={report.DrawCalls}");
        Console.WriteLine($"shadow_casters={report.ShadowCasters}");
        foreach (var phase in Enum.GetValues<FramePhase>())
            Console.WriteLine($"{phase.ToString().ToLowerInvariant()}_ms_avg={report.PhaseMilliseconds(phase):0.00}");
        // A full run divides by 660 - 60 = 600 frames. The floor of 1 keeps the divisor positive
        // if the run stopped during the warm-up.
        Console.WriteLine($"alloc_bytes_per_frame={(probe.EndBytes - probe.StartBytes) / (double)Math.Max(probe.Frames - WarmupFrames, 1):0.0}");
        Console.WriteLine($"wall_s={clock.Elapsed.TotalSeconds:0.00}");
        return 0;
    }

    /// <summary>
    /// Gives the argument after the name, or null when the name is absent or comes last. The
    /// following word is taken as it is, even if it is another option.
    /// </summary>
    private static string? Option(string[] args, string name) =>
        Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;

    /// <summary>
    /// Add puts each object in the returned list, so what it creates is a root; the widgets hang
    /// under the canvas, which is added as a single root at the end.
    /// </summary>
    private static IReadOnlyList<GameObject> BuildField(Engine engine, int offscreenBoxes)
    {
        var roots = new List<GameObject>();
        GameObject Add(string name, Vector3 position, Vector3 euler)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = position;
            go.Transform.LocalEulerAngles = euler;
            roots.Add(go);
            return go;
        }

        var camera = Add("Camera", new Vector3(0, 14, 30), new Vector3(-22, 0, 0));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().farClip = 400f;
        Add("Sun", Vector3.Zero, new Vector3(-50, -35, 0)).AddComponent<DirectionalLight>();
        Add("Environment", Vector3.Zero, Vector3.Zero).AddComponent<SceneEnvironment>();
        Add("Probe", Vector3.Zero, Vector3.Zero).AddComponent<AllocationProbe>();
        var ground = Add("Ground", Vector3.Zero, Vector3.Zero);
        ground.Transform.LocalScale = new Vector3(30, 1, 30);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.mesh = PrimitiveMesh.Plane;
        groundRenderer.castShadows = false;
        groundRenderer.material.color = new Color(0.56f, 0.82f, 0.42f);

        // The plane is left to the ground; the shapes cycle through the remaining kinds.
        var kinds = Enum.GetValues<PrimitiveMesh>().Where(k => k != PrimitiveMesh.Plane).ToArray();
        var palette = new[] { "#f25c54", "#ffd23f", "#3bb4f2", "#9b5de5", "#ff8c42", "#f15bb5", "#00bbb0", "#ffffff" };
        // 499 shapes in a 25 x 20 grid, plus the ground: 500 renderers.
        for (var i = 0; i < Shapes - 1; i++)
        {
            // For i = 27 this gives row 1, column 2, so x = (2 - 12) * 2.6 = -26 and z = -2.6 + 8
            // = 5.4, with a yaw of 999 % 360 = 279 degrees. The grid's last cell stays empty.
            var (row, column) = Math.DivRem(i, 25);
            var go = Add("Shape" + i, new Vector3((column - 12) * 2.6f, 0.8f, -row * 2.6f + 8f), new Vector3(0, i * 37 % 360, 0));
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = kinds[i % kinds.Length];
            Color.TryParseHex(palette[i % palette.Length], out r.material.color);
            // Picks i = 0, 5 up to 495, which makes 100 turning shapes.
            if (i % 5 == 0) go.AddComponent<Turner>();
        }
        // Behind the camera, 150 to 400 units back: neither seen nor shadowing anything seen.
        for (var i = 0; i < offscreenBoxes; i++)
        {
            // Rows of 50 start at z = 150 and step by 2.5, so z = 400 is reached at row 100, from
            // i = 5000; a larger count goes farther back.
            var (row, column) = Math.DivRem(i, 50);
            var box = Add("Offscreen" + i, new Vector3((column - 25) * 5f, 1f, 150f + row * 2.5f), Vector3.Zero).AddComponent<MeshRenderer>();
            box.mesh = PrimitiveMesh.Box;
        }
        roots.Add(BuildHud());
        return roots;
    }

    /// <summary>60 widgets over the view: 20 buttons (a panel and its label each) and 20 read-outs, as a busy menu has.</summary>
    private static GameObject BuildHud()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        GameObject Widget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, keepWorld: false);
            var rect = go.AddComponent<UiRect>();
            // One point serves as both anchors, so callers describe a widget by a position and a
            // size alone.
            rect.anchorMin = rect.anchorMax = anchor;
            rect.anchoredPosition = position;
            rect.sizeDelta = size;
            return go;
        }
        for (var i = 0; i < 20; i++)
        {
            var (row, column) = Math.DivRem(i, 4);
            // Four columns centred on the anchor, in five rows going down: i = 5 is row 1, column
            // 1, at x = (1 - 1.5) * 190 = -95 and y = -420 - 56 = -476.
            var button = Widget("Button" + i, canvas.Transform, new Vector2(0.5f, 1f), new Vector2((column - 1.5f) * 190f, -420f - row * 56f), new Vector2(170f, 46f));
            var panel = button.AddComponent<Image>();
            panel.color = new Color(0.16f, 0.22f, 0.35f, 0.85f);
            panel.cornerRadius = 10f;
            button.AddComponent<Button>().targetGraphic = panel;
            // The label is a child of its button and has the same size, so it moves with the
            // button and its text centres on the panel.
            var label = Widget("Label", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 46f)).AddComponent<Text>();
            label.text = "Option " + (i + 1);
            label.fontSize = 22f;
            label.alignment = TextAlignment.MiddleCenter;

            // The read-outs form one column anchored at the zero corner, with y going from 24 to
            // 594 in steps of 30.
            var readout = Widget("Readout" + i, canvas.Transform, Vector2.Zero, new Vector2(110f, 24f + i * 30f), new Vector2(200f, 28f)).AddComponent<Text>();
            readout.text = $"Gauge {i + 1}: {i * 37 % 100}%";
            readout.fontSize = 20f;
            readout.effect = TextEffect.Shadow;
        }
        return canvas;
    }
}
