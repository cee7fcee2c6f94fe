using System.Diagnostics;
using System.Numerics;
using Skychase.Game;
using Skychase.Game.Enemies;
using Skychase.Game.Play;
using Skychase.Game.Progress;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;
using Skychase.Platform.Ui;

namespace Skychase.Bench;

/// <summary>
/// Enemy cars chasing the player over a city-sized grid, headless: 300 x 300 m of 20 m blocks with
/// 10 m streets, baked into 90,000 cells of 1 m (as many as the Gameplay city's), and 100, 300, 1,000
/// or 3,000 copies of the game's own "enemies/EnemyCar" template spread over the streets. The player's
/// car flies a loop 25 m over the streets (above every enemy's volume) at 20 m/s, so every enemy
/// keeps chasing (re-planning as it moves, keeping apart from the others, its trigger volume in the
/// physics near the player) and none stops to fire. Each count runs 300 frames of 1/60 s to warm up,
/// then 600 measured ones. The largest count runs again with the enemies' trigger volumes left out,
/// to show what they cost. Also: the grid bake that loading the Gameplay scene no longer pays for.
/// <c>dotnet run -c Release --project bench/Skychase.Bench -- enemies [COUNT...]</c>
/// </summary>
public sealed class EnemiesBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmFrames = 300;
    private const int MeasuredFrames = 600;
    private const float Side = 300f;

    public string Name => "enemies";

    public int Run(string[] args)
    {
        var content = FindContent();
        var library = new ContentLibrary(content, new[] { GameAssembly.Assembly });
        var counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 100, 300, 1000, 3000 };
        foreach (var count in counts)
        {
            var (ms, p99, alloc, plans, bake) = Chase(library, content, count, withVolumes: true);
            Console.WriteLine($"enemies={count} frame_ms={ms:F3} frame_ms_p99={p99:F3} us_per_enemy={ms * 1000 / count:F2} plans_per_frame={plans:F1} alloc_bytes_per_frame={alloc:F0} grid_cells=90000 first_use_bake_ms={bake:F1}");
        }
        // The same chase with the enemies' trigger volumes left out: what the physics' trigger pass costs.
        var largest = counts.Max();
        var (bare, bareP99, bareAlloc, barePlans, _) = Chase(library, content, largest, withVolumes: false);
        Console.WriteLine($"enemies={largest} trigger_volumes=off frame_ms={bare:F3} frame_ms_p99={bareP99:F3} us_per_enemy={bare * 1000 / largest:F2} plans_per_frame={barePlans:F1} alloc_bytes_per_frame={bareAlloc:F0}");
        MeasureGameplayLoad(library, content);
        return 0;
    }

    private static (double Ms, double P99, double Alloc, double Plans, double Bake) Chase(ContentLibrary library, string content, int count, bool withVolumes)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, ContentRoot = content, DataDirectory = Path.Combine(Path.GetTempPath(), "skychase-bench-enemies") });
        library.Register(engine);
        engine.Scenes.Add("Chase", _ => City());
        engine.StartScene("Chase");
        var navigation = engine.GetSystem<NavigationSystem>();
        var template = engine.GetSystem<TemplateSystem>().Template("enemies/EnemyCar");
        var random = new Random(count);
        for (var i = 0; i < count; i++)
        {
            var enemy = engine.Spawn(template, StreetPoint(random), MathX.Euler(0, random.Next(360), 0));
            if (!withVolumes) Remove(enemy.GetComponent<NearPlayerOnly>()!, enemy.GetComponent<SphereCollider>()!);
        }

        var player = GameManager.Instance!.activePlayer!;
        var clock = 0f;
        void Step()
        {
            clock += Frame;
            // A loop of radius 90 round the middle, at 20 m/s, 25 m up.
            var angle = clock * 20f / 90f;
            player.Transform.Position = new Vector3(MathF.Cos(angle) * 90f, 25f, MathF.Sin(angle) * 90f);
            engine.RunFrame(Frame);
        }
        for (var i = 0; i < WarmFrames; i++) Step();
        var bake = navigation.LastBakeMilliseconds;

        var times = new double[MeasuredFrames];
        var plansBefore = navigation.PlansMade;
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        total.Stop();
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)MeasuredFrames;
        var chasing = 0;
        var agents = new List<NavAgent>();
        engine.FindComponents(agents);
        foreach (var a in agents) if (a.Enabled && a.HasPath) chasing++;
        if (chasing < count * 9 / 10) throw new InvalidOperationException($"Only {chasing} of {count} enemies were chasing at the end: off {agents.Count(a => !a.IsOnNavMesh)} pending {agents.Count(a => a.PathPending)} disabled {agents.Count(a => !a.Enabled)} nopath {agents.Count(a => !a.HasPath)}.");
        Array.Sort(times);
        engine.Shutdown();
        return (total.Elapsed.TotalMilliseconds / MeasuredFrames, times[(int)(MeasuredFrames * 0.99)], alloc,
            (navigation.PlansMade - plansBefore) / (double)MeasuredFrames, bake);
    }

    /// <summary>Loads the real Gameplay scene: the grid is not baked at load, only when first asked for.</summary>
    private static void MeasureGameplayLoad(ContentLibrary library, string content)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, ContentRoot = content, DataDirectory = Path.Combine(Path.GetTempPath(), "skychase-bench-enemies-gameplay") });
        library.Register(engine);
        engine.RunFrame(Frame);
        var load = Stopwatch.StartNew();
        engine.StartScene("Gameplay");
        load.Stop();
        var navigation = engine.GetSystem<NavigationSystem>();
        var bakedAtLoad = navigation.IsBaked;
        var bake = Stopwatch.StartNew();
        _ = navigation.Grids;
        bake.Stop();
        var cells = 0;
        foreach (var g in navigation.Grids) cells += g.CellCount;
        Console.WriteLine($"gameplay_load_ms={load.Elapsed.TotalMilliseconds:F1} gameplay_baked_at_load={bakedAtLoad.ToString().ToLowerInvariant()} gameplay_first_use_bake_ms={bake.Elapsed.TotalMilliseconds:F1} gameplay_grid_cells={cells}");
        engine.Shutdown();
    }

    private static void Remove(params Component[] parts)
    {
        foreach (var part in parts) part.GameObject.Engine!.Remove(part);
    }

    private static Vector3 StreetPoint(Random random)
    {
        // Streets run every 30 m (10 m wide, centred on multiples of 30 from -120 to 120); pick a point on one.
        var along = (float)(random.NextDouble() * (Side - 20) - (Side - 20) / 2);
        var street = (random.Next(9) - 4) * 30f + (float)(random.NextDouble() * 6 - 3);
        return random.Next(2) == 0 ? new Vector3(along, 0, street) : new Vector3(street, 0, along);
    }

    /// <summary>The city: ground, blocks between the streets, the navigation area, a hub with the player's car.</summary>
    private static IReadOnlyList<GameObject> City()
    {
        var root = new GameObject("City");
        var ground = Child(root, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(Side + 40, 1, Side + 40);
        // Blocks of 20 m between streets of 10 m: block centres at ±15, ±45, ... ±135.
        for (var x = -135f; x <= 135f; x += 30f)
            for (var z = -135f; z <= 135f; z += 30f)
            {
                var block = Child(root, $"Block{x}_{z}");
                block.Transform.Position = new Vector3(x, 10, z);
                block.AddComponent<BoxCollider>().size = new Vector3(20, 20, 20);
            }
        var area = Child(root, "Navigation");
        area.Transform.Position = new Vector3(0, 6, 0);
        var nav = area.AddComponent<NavArea>();
        nav.size = new Vector3(Side, 12, Side);
        nav.cellSize = 1f;
        nav.agentRadius = 1.5f;
        nav.stepHeight = 0.6f;

        Child(root, "Prefs").AddComponent<playerPreferenceManagerScript>();
        var car = Child(root, "PlayerCar", active: false);
        car.Tag = "Player";
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(1.9f, 0.8f, 4.3f);
        var hub = Child(root, "GameManager").AddComponent<GameManager>();
        var hud = Child(root, "Hud");
        hub.PauseDialogue = Child(hud, "Pause");
        hub.gameOverDialogue = Child(hud, "GameOver");
        hub.objectivepanel = Child(hud, "Objective");
        hub.objectiveText = Child(hub.objectivepanel, "Text").AddComponent<Text>();
        hub.levelno = Child(hud, "Level").AddComponent<Text>();
        hub.cash = Child(hud, "Cash").AddComponent<Text>();
        hub.playerhealth = Child(hud, "Health").AddComponent<Image>();
        hub.Levels = Child(root, "Levels");
        hub.Vehicles = new[] { car };
        return new[] { root };
    }

    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        return go;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skychase.sln"))) return Path.Combine(dir.FullName, "content");
        return "content";
    }
}
