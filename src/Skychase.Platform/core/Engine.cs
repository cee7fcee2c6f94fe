using System.Numerics;
using Skychase.Platform.Audio;
using Skychase.Platform.Services;

namespace Skychase.Platform.Core;

/// <summary>
/// The runtime: the frame loop, game time, delayed calls, routines, the platform systems, and the
/// entry points to the scene (adding, spawning, removing, finding, loading scenes), whose objects'
/// life is kept by <see cref="SceneGraph"/>. Everything runs on the thread that calls
/// <see cref="RunFrame"/>; hooks and systems run through one guard (<see cref="HookGuard"/>).
/// <para>One frame, in order: systems' frame start (input) → first-frame hooks of new components →
/// physics steps at the fixed rate (physics-step hooks, then the systems' step: world step and
/// contact hooks) → delayed calls, then routines, that are due → every-frame hooks →
/// after-all-others hooks → systems' late frame → removals → scene load → systems' frame end
/// (drawing, saving). Once a scene load is asked for, the leaving scene's hooks stop. At time scale 0 the physics steps, delayed calls and routines are skipped;
/// while <see cref="Suspended"/> only the systems' frame start, late frame and frame end run.</para>
/// </summary>
public sealed class Engine
{
    private readonly List<EngineSystem> systems = new();
    // What the frame walks: a copy made when a system joins, so a system made during a walk
    // (a widget asking for one while drawing) joins from the next walk on.
    private EngineSystem[] systemWalk = Array.Empty<EngineSystem>();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private bool inFrame;

    [ThreadStatic] private static Engine? current;

    /// <summary>
    /// The engine running on this thread: the one whose frame is running, else the one made last.
    /// Static accessors of game components (a facade created on first use) reach their engine here.
    /// </summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public Engine(EngineOptions? options = null)
    {
        current = this;
        Options = options ?? new EngineOptions();
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Random = new GameRandom(Options.Seed);
        Guard = new HookGuard(this);
        Graph = new SceneGraph(this);
    }

    /// <summary>The scene's objects and their life.</summary>
    internal SceneGraph Graph { get; }

    /// <summary>Runs hooks and systems, reporting what they throw.</summary>
    internal HookGuard Guard { get; }

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TagIndex Tags { get; } = new();
    public Layers Layers { get; } = new();
    public GameRandom Random { get; }
    public DebugLog Log { get; } = new();
    public SceneCatalog Scenes { get; } = new();
    public Screen Screen { get; } = new();

    // Volatile: the host's signal handlers ask from a thread of their own.
    private volatile bool quitRequested;

    /// <summary>Set when the game (or the host, on any thread) asked to quit; the host ends its loop after the frame.</summary>
    public bool QuitRequested => quitRequested;

    public void Quit() => quitRequested = true;

    private readonly HashSet<object> suspenders = new();

    /// <summary>
    /// True while something holds the game still, as a phone's game stands still in the background
    /// or behind a full-screen ad: frames run only the systems (input, drawing, sound), no hook,
    /// physics step, delayed call or routine, and game time doesn't pass. The time scale is left alone.
    /// </summary>
    public bool Suspended => suspenders.Count > 0;

    /// <summary>Holds the game still until <see cref="Resume"/> is called with the same reason.</summary>
    public void Suspend(object reason) => suspenders.Add(reason);

    public void Resume(object reason) => suspenders.Remove(reason);

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneBuildIndex { get; private set; } = -1;

    /// <summary>Raised whenever a scene load is asked for, whether or not the scene can be loaded.</summary>
    public event Action<string>? SceneLoadRequested;

    /// <summary>
    /// The audio system's <see cref="AudioSystem.ListenerVolume"/>, which holds it; this forward
    /// keeps code written against the engine compiling.
    /// </summary>
    public float ListenerVolume
    {
        get => GetSystem<AudioSystem>().ListenerVolume;
        set => GetSystem<AudioSystem>().ListenerVolume = value;
    }

    public IReadOnlyList<GameObject> Roots => Graph.Roots;

    // Systems.

    /// <summary>The engine's system of this kind, made and attached on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var found)) return (T)found;
        return AddSystem(new T());
    }

    /// <summary>Attaches a system made by the host (a backend, say); it replaces none.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (systemsByType.ContainsKey(system.GetType()))
            throw new InvalidOperationException($"The engine already has a {system.GetType().Name}.");
        system.Engine = this;
        systemsByType[system.GetType()] = system;
        if (typeof(T) != system.GetType()) systemsByType[typeof(T)] = system;
        var at = systems.FindIndex(s => s.Order > system.Order);
        systems.Insert(at < 0 ? systems.Count : at, system);
        systemWalk = systems.ToArray();
        var attach = default(SystemCalls.Attach);
        Guard.Run(system, ref attach, nameof(EngineSystem.OnAttach));
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : EngineSystem
    {
        var ok = systemsByType.TryGetValue(typeof(T), out var s);
        system = (T)s!;
        return ok;
    }

    // Objects.

    /// <summary>Makes an empty active object in the scene, under <paramref name="parent"/> if given.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Add(new GameObject(name), parent);

    /// <summary>Adds a detached object (one built with <c>new</c>) and its children to the scene.</summary>
    public GameObject Add(GameObject detached, Transform? parent = null) => Graph.Add(detached, parent);

    /// <summary>
    /// Copies a template (or any object) into the scene at a world position and rotation. A copy whose
    /// components can all be reset in place is reused from the template's pool once removed.
    /// </summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Graph.Spawn(template, position, rotation, parent);

    /// <summary>Copies a template into the scene where the template itself stands.</summary>
    public GameObject Spawn(GameObject template) => Graph.Add(Graph.Copy(template), null);

    /// <summary>A detached copy of an object, as a template for later spawns.</summary>
    public static GameObject Copy(GameObject source) => Cloner.Clone(source);

    /// <summary>Removes an object and its children at the end of this frame, or after a delay in game seconds.</summary>
    public void Remove(GameObject target, float delaySeconds = 0f)
    {
        if (!target.IsAlive) return;
        if (delaySeconds > 0f) Scheduler.ScheduleRemoval(target, delaySeconds);
        else Graph.Remove(target, inFrame);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Remove(Component target) => Graph.Remove(target, inFrame);

    /// <summary>Keeps an object (its root, with all its children) across scene loads.</summary>
    public void KeepAcrossLoads(GameObject go) => go.Transform.Root.GameObject.SetSurvivesLoads();

    public GameObject? FindWithTag(string tag) => Tags.FindFirst(tag);

    public void FindAllWithTag(string tag, List<GameObject> results) => Tags.FindAll(tag, results);

    /// <summary>An object by its path of names from a root ("Canvas/Pause/Resume"), active or not.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in Graph.Roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>Every component of the kind in the loaded scenes, in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in Graph.Roots) r.GetComponentsInChildren(results, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    // Scenes.

    /// <summary>
    /// Loads a scene by name: from now on the leaving scene's hooks don't run. Without a fade it is
    /// built now and switched in at the end of this frame; over a fade
    /// (<see cref="EngineOptions.SceneFadeSeconds"/>) the view darkens, the load runs a step a frame
    /// while it is dark, and the view clears on the new scene. An unknown scene, or one that can't be
    /// built, is logged and the current one goes on as if nothing was asked.
    /// </summary>
    public void LoadScene(string name)
    {
        SceneLoadRequested?.Invoke(name);
        if (!Scenes.Contains(name))
        {
            Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build order.");
            return;
        }
        Graph.Request(name, rethrow: Options.FatalHookExceptions);
    }

    /// <summary>Loads the scene with this build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        var name = Scenes.NameAt(buildIndex);
        if (name == null)
        {
            SceneLoadRequested?.Invoke($"#{buildIndex}");
            Log.Write($"Scene with build index {buildIndex} couldn't be loaded: the build order has {Scenes.BuildOrder.Count} scenes.");
            return;
        }
        LoadScene(name);
    }

    /// <summary>Loads a scene now, outside a frame (hosts and tests start this way). Throws if it can't be built.</summary>
    public void StartScene(string name)
    {
        if (inFrame) throw new InvalidOperationException("StartScene is for use between frames; hooks use LoadScene.");
        if (!Scenes.Contains(name)) throw new ArgumentException($"There is no scene named '{name}'.");
        current = this;
        Graph.Request(name, rethrow: true, now: true);
        AdvanceLoad();
    }

    /// <summary>
    /// How dark the view is over a scene load (<see cref="EngineOptions.SceneFadeSeconds"/>): 0 clear,
    /// 1 dark. The backend draws black over everything at this opacity.
    /// </summary>
    public float SceneFade => Graph.Fade;

    /// <summary>A scene load over a fade is under way (from its request until the new scene is in full view): input reads as at rest.</summary>
    public bool LoadingScene => Graph.Fading;

    internal void SetActiveScene(string name)
    {
        ActiveSceneName = name;
        ActiveSceneBuildIndex = Scenes.BuildIndexOf(name);
    }

    private void AdvanceLoad()
    {
        if (Graph.AdvanceLoad(Time.UnscaledDeltaTime)) RunSystems<SystemCalls.SceneLoaded>(nameof(EngineSystem.OnSceneLoaded));
    }

    // The frame.

    /// <summary>
    /// Runs one frame of <paramref name="seconds"/> real time. Once a scene load is asked for, the
    /// leaving scene's remaining hooks of the frame don't run (nor further physics steps), so nothing
    /// the old scene does after the request (a countdown freezing time again) reaches the new one.
    /// </summary>
    public void RunFrame(float seconds)
    {
        if (inFrame) throw new InvalidOperationException("A frame is already running.");
        inFrame = true;
        current = this;
        try
        {
            var suspended = Suspended;
            Time.BeginFrame(seconds, suspended);
            RunSystems<SystemCalls.FrameStart>(nameof(EngineSystem.OnFrameStart));
            if (suspended)
            {
                RunSystems<SystemCalls.LateFrame>(nameof(EngineSystem.OnLateFrame));
                RunSystems<SystemCalls.FrameEnd>(nameof(EngineSystem.OnFrameEnd));
                return;
            }
            FlushFirstFrame();
            if (Time.TimeScale > 0f) RunPhysicsSteps();
            Time.AdvanceFrameClock();
            if (Time.TimeScale > 0f)
            {
                Scheduler.RunDue();
                Routines.RunDue();
            }
            FlushFirstFrame();
            RunHooks<HookCalls.Frame>(Graph.FrameHooks, nameof(Component.OnFrame));
            RunHooks<HookCalls.LateFrame>(Graph.LateFrameHooks, nameof(Component.OnLateFrame));
            RunSystems<SystemCalls.LateFrame>(nameof(EngineSystem.OnLateFrame));
            Graph.ProcessRemovals();
            AdvanceLoad();
            Graph.FrameHooks.Compact();
            Graph.LateFrameHooks.Compact();
            Graph.PhysicsHooks.Compact();
            RunSystems<SystemCalls.FrameEnd>(nameof(EngineSystem.OnFrameEnd));
            Guard.SummarizeIfDue(Time.UnscaledTime);
        }
        finally
        {
            inFrame = false;
        }
    }

    public void Shutdown()
    {
        Graph.TakeDownAll();
        RunSystems<SystemCalls.Shutdown>(nameof(EngineSystem.OnShutdown));
        Guard.EndScene();
        Log.Close();
    }

    private void RunPhysicsSteps()
    {
        var step = Time.FixedDeltaTime;
        Time.Accumulator += Time.FrameDeltaTime;
        var steps = 0;
        while (Time.Accumulator >= step - 1e-7 && steps < Options.MaxPhysicsStepsPerFrame && !Graph.LoadPending)
        {
            FlushFirstFrame();
            Time.InPhysicsStep = true;
            Time.FixedTime += step;
            try
            {
                RunHooks<HookCalls.PhysicsStep>(Graph.PhysicsHooks, nameof(Component.OnPhysicsStep));
                RunSystems<SystemCalls.PhysicsStep>(nameof(EngineSystem.OnPhysicsStep));
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Time.Accumulator -= step;
            steps++;
        }
        if (Time.Accumulator >= step) Time.Accumulator = 0;
    }

    private void RunHooks<T>(HookList list, string hook) where T : struct, IGuardedCall<Component> =>
        Guard.RunEach<T>(list, Graph, hook);

    private void RunSystems<T>(string hook) where T : struct, IGuardedCall<EngineSystem>
    {
        var call = default(T);
        foreach (var s in systemWalk) Guard.Run(s, ref call, hook);
    }

    private void FlushFirstFrame()
    {
        var list = Graph.FirstFrameHooks;
        if (list.Count == 0) return;
        var call = default(HookCalls.FirstFrame);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null || Graph.IsLeaving(c)) continue;
            list.Remove(c);
            c.FirstFrameDone = true;
            Guard.Run(c, ref call, nameof(Component.OnFirstFrame));
            if (c.Registered) Graph.AddToFrameLists(c);
        }
        list.Compact();
    }

    /// <summary>Calls a contact hook on every live, enabled component of <paramref name="target"/> that has it.</summary>
    public void DispatchContact(GameObject target, Hooks hook, GameObject other)
    {
        if (!target.ActiveInHierarchy) return;
        if ((hook & (Hooks.TriggerEnter | Hooks.TriggerStay | Hooks.TriggerExit | Hooks.CollisionEnter)) == 0 || (hook & (hook - 1)) != 0)
            throw new ArgumentException($"{hook} is not a contact hook.", nameof(hook));
        var call = new HookCalls.Contact { Hook = hook, Other = other };
        var name = HookCalls.Contact.NameOf(hook);
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Registered || (c.TypeInfo.Hooks & hook) == 0 || Graph.IsLeaving(c)) continue;
            Guard.Run(c, ref call, name);
        }
    }

    /// <summary>Writes a failure of a component's <paramref name="hook"/> (or binding, or routine) to the log; fatal in tests.</summary>
    internal void ReportException(Component c, string hook, Exception ex) => Guard.Report(c, hook, ex);
}
