using System.Numerics;
using Skychase.Platform.Services;

namespace Skychase.Platform.Core;

/// <summary>Thrown out of a frame when a hook fails and the engine was told to treat that as fatal (tests).</summary>
public sealed class HookException : Exception
{
    public HookException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The runtime: the loaded scene's objects, the frame loop, game time, delayed calls, routines,
/// scene loading and the platform systems. Everything runs on the thread that calls
/// <see cref="RunFrame"/>.
/// <para>One frame, in order: systems' frame start (input) → first-frame hooks of new components →
/// physics steps at the fixed rate (physics-step hooks, then the systems' step: world step and
/// contact hooks) → delayed calls, then routines, that are due → every-frame hooks →
/// after-all-others hooks → systems' late frame → removals → scene load → systems' frame end
/// (drawing, saving). At time scale 0 the physics steps, delayed calls and routines are skipped;
/// while <see cref="Suspended"/> only the systems' frame start, late frame and frame end run.</para>
/// </summary>
public sealed class Engine
{
    private const int FirstFrameSlot = 0, FrameSlot = 1, LateFrameSlot = 2, PhysicsSlot = 3;

    private readonly HookList firstFrame = new(FirstFrameSlot);
    private readonly HookList frame = new(FrameSlot);
    private readonly HookList lateFrame = new(LateFrameSlot);
    private readonly HookList physics = new(PhysicsSlot);

    private readonly List<GameObject> roots = new();
    private readonly List<GameObject> pendingRemovals = new();
    private readonly List<Component> pendingComponentRemovals = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private string? pendingScene;
    private bool inFrame;
    private float listenerVolume = 1f;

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
    }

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

    /// <summary>Set when the game asked to quit; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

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

    /// <summary>The global volume of all sound, 0 to 1; it survives scene loads.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public IReadOnlyList<GameObject> Roots => roots;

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
        system.OnAttach();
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
    public GameObject Add(GameObject detached, Transform? parent = null)
    {
        if (detached.Engine != null) throw new InvalidOperationException($"'{detached.Name}' is already in a scene.");
        if (parent != null) detached.Transform.SetParent(parent, keepWorld: false);
        else { AttachTree(detached); detached.RefreshActiveState(); }
        return detached;
    }

    /// <summary>Copies a template (or any object) into the scene at a world position and rotation.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        if (parent == null) copy.Transform.SetLocalPositionAndRotation(position, rotation);
        else copy.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
        return Add(copy, parent);
    }

    /// <summary>Copies a template into the scene where the template itself stands.</summary>
    public GameObject Spawn(GameObject template) => Add(Cloner.Clone(template));

    /// <summary>A detached copy of an object, as a template for later spawns.</summary>
    public static GameObject Copy(GameObject source) => Cloner.Clone(source);

    /// <summary>Removes an object and its children at the end of this frame, or after a delay in game seconds.</summary>
    public void Remove(GameObject target, float delaySeconds = 0f)
    {
        if (!target.IsAlive) return;
        if (delaySeconds > 0f) { Scheduler.ScheduleRemoval(target, delaySeconds); return; }
        if (target.RemovalPending) return;
        target.RemovalPending = true;
        pendingRemovals.Add(target);
        if (!inFrame) ProcessRemovals();
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Remove(Component target)
    {
        if (target.Dead) return;
        pendingComponentRemovals.Add(target);
        if (!inFrame) ProcessRemovals();
    }

    /// <summary>Keeps an object (its root, with all its children) across scene loads.</summary>
    public void KeepAcrossLoads(GameObject go) => go.Transform.Root.GameObject.SetSurvivesLoads();

    public GameObject? FindWithTag(string tag) => Tags.FindFirst(tag);

    public void FindAllWithTag(string tag, List<GameObject> results) => Tags.FindAll(tag, results);

    /// <summary>An object by its path of names from a root ("Canvas/Pause/Resume"), active or not.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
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
        foreach (var r in roots) r.GetComponentsInChildren(results, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    // Scenes.

    /// <summary>Loads a scene by name at the end of this frame. An unknown scene is logged and the current one goes on.</summary>
    public void LoadScene(string name)
    {
        SceneLoadRequested?.Invoke(name);
        if (!Scenes.Contains(name))
        {
            Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build order.");
            return;
        }
        pendingScene = name;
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
        SwitchScene(name, rethrow: true);
    }

    // The frame.

    /// <summary>Runs one frame of <paramref name="seconds"/> real time.</summary>
    public void RunFrame(float seconds)
    {
        if (inFrame) throw new InvalidOperationException("A frame is already running.");
        inFrame = true;
        current = this;
        try
        {
            var suspended = Suspended;
            Time.BeginFrame(seconds, suspended);
            foreach (var s in systems) s.OnFrameStart();
            if (suspended)
            {
                foreach (var s in systems) s.OnLateFrame();
                foreach (var s in systems) s.OnFrameEnd();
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
            RunList<FrameCall>(frame);
            RunList<LateFrameCall>(lateFrame);
            foreach (var s in systems) s.OnLateFrame();
            ProcessRemovals();
            if (pendingScene != null)
            {
                var name = pendingScene;
                pendingScene = null;
                SwitchScene(name, rethrow: Options.FatalHookExceptions);
            }
            frame.Compact();
            lateFrame.Compact();
            physics.Compact();
            foreach (var s in systems) s.OnFrameEnd();
        }
        finally
        {
            inFrame = false;
        }
    }

    public void Shutdown()
    {
        foreach (var s in systems) s.OnShutdown();
        Log.Close();
    }

    private void RunPhysicsSteps()
    {
        var step = Time.FixedDeltaTime;
        Time.Accumulator += Time.FrameDeltaTime;
        var steps = 0;
        while (Time.Accumulator >= step - 1e-7 && steps < Options.MaxPhysicsStepsPerFrame)
        {
            FlushFirstFrame();
            Time.InPhysicsStep = true;
            Time.FixedTime += step;
            try
            {
                RunList<PhysicsStepCall>(physics);
                foreach (var s in systems) s.OnPhysicsStep();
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

    // PERF: one generic walk per hook; the struct argument makes each call a direct virtual call.
    private interface IHookCall
    {
        void Call(Component c);
        string Name { get; }
    }

    private struct FrameCall : IHookCall { public void Call(Component c) => c.OnFrame(); public string Name => nameof(Component.OnFrame); }
    private struct LateFrameCall : IHookCall { public void Call(Component c) => c.OnLateFrame(); public string Name => nameof(Component.OnLateFrame); }
    private struct PhysicsStepCall : IHookCall { public void Call(Component c) => c.OnPhysicsStep(); public string Name => nameof(Component.OnPhysicsStep); }

    private void RunList<T>(HookList list) where T : struct, IHookCall
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { default(T).Call(c); }
            catch (HookException) { throw; }
            catch (Exception ex) { ReportException(c, default(T).Name, ex); }
        }
    }

    private void FlushFirstFrame()
    {
        if (firstFrame.Count == 0) return;
        for (var i = 0; i < firstFrame.Count; i++)
        {
            var c = firstFrame[i];
            if (c == null) continue;
            firstFrame.Remove(c);
            c.FirstFrameDone = true;
            try { c.OnFirstFrame(); }
            catch (HookException) { throw; }
            catch (Exception ex) { ReportException(c, nameof(Component.OnFirstFrame), ex); }
            if (c.Registered) AddToFrameLists(c);
        }
        firstFrame.Compact();
    }

    // Component life.

    internal void ActivateComponent(Component c)
    {
        if (c.Dead) return;
        if (!c.Created)
        {
            c.Created = true;
            if ((c.TypeInfo.Hooks & Hooks.Create) != 0) Guarded(c, nameof(Component.OnCreate), static x => x.OnCreate());
        }
        if (c.Enabled && !c.Registered && !c.Dead && c.GameObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        c.Registered = true;
        var hooks = c.TypeInfo.Hooks;
        if ((hooks & Hooks.FirstFrame) != 0 && !c.FirstFrameDone) firstFrame.Add(c);
        else AddToFrameLists(c);
        if ((hooks & Hooks.Enable) != 0) Guarded(c, nameof(Component.OnEnable), static x => x.OnEnable());
    }

    internal void DisableComponent(Component c)
    {
        c.Registered = false;
        firstFrame.Remove(c);
        frame.Remove(c);
        lateFrame.Remove(c);
        physics.Remove(c);
        if ((c.TypeInfo.Hooks & Hooks.Disable) != 0) Guarded(c, nameof(Component.OnDisable), static x => x.OnDisable());
    }

    private void AddToFrameLists(Component c)
    {
        var hooks = c.TypeInfo.Hooks;
        if ((hooks & Hooks.Frame) != 0) frame.Add(c);
        if ((hooks & Hooks.LateFrame) != 0) lateFrame.Add(c);
        if ((hooks & Hooks.PhysicsStep) != 0) physics.Add(c);
    }

    internal void ObjectBecameActive(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;
            ActivateComponent(list[i]);
        }
    }

    internal void ObjectBecameInactive(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Registered) DisableComponent(c);
            Routines.StopAll(c);
        }
    }

    /// <summary>Calls a contact hook on every live, enabled component of <paramref name="target"/> that has it.</summary>
    public void DispatchContact(GameObject target, Hooks hook, GameObject other)
    {
        if (!target.ActiveInHierarchy) return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Registered || (c.TypeInfo.Hooks & hook) == 0) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Hooks.TriggerStay: c.OnTriggerStay(other); break;
                    case Hooks.TriggerExit: c.OnTriggerExit(other); break;
                    case Hooks.CollisionEnter: c.OnCollisionEnter(other); break;
                    default: throw new ArgumentException($"{hook} is not a contact hook.", nameof(hook));
                }
            }
            catch (HookException) { throw; }
            catch (Exception ex) { ReportException(c, "On" + hook, ex); }
        }
    }

    // Attachment and removal.

    /// <summary>Puts a detached tree into the scene without activating it; the caller refreshes activity.</summary>
    internal void AttachTree(GameObject go)
    {
        go.Engine = this;
        Tags.Add(go);
        if (go.Transform.Parent == null && !roots.Contains(go)) roots.Add(go);
        foreach (var child in go.Transform.Children) AttachTree(child.GameObject);
    }

    internal void RootsChanged(GameObject go)
    {
        if (!go.IsAlive) return;
        if (go.Transform.Parent == null) { if (!roots.Contains(go)) roots.Add(go); }
        else roots.Remove(go);
    }

    private void ProcessRemovals()
    {
        for (var i = 0; i < pendingComponentRemovals.Count; i++)
        {
            var c = pendingComponentRemovals[i];
            if (c.Dead) continue;
            if (c.Registered) DisableComponent(c);
            if (c.Created && (c.TypeInfo.Hooks & Hooks.Remove) != 0) Guarded(c, nameof(Component.OnRemove), static x => x.OnRemove());
            Routines.StopAll(c);
            c.MarkDead();
            c.GameObject.RemoveComponentEntry(c);
        }
        pendingComponentRemovals.Clear();
        for (var i = 0; i < pendingRemovals.Count; i++) TakeDown(pendingRemovals[i]);
        pendingRemovals.Clear();
    }

    private void TakeDown(GameObject go)
    {
        if (!go.IsAlive) return;
        go.Dying = true;
        go.RefreshActiveState();
        CallRemoveHooks(go);
        go.Transform.DetachForRemoval();
        roots.Remove(go);
        MarkRemovedTree(go);
    }

    private void CallRemoveHooks(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Dead) continue;
            if (c.Created && (c.TypeInfo.Hooks & Hooks.Remove) != 0) Guarded(c, nameof(Component.OnRemove), static x => x.OnRemove());
            Routines.StopAll(c);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallRemoveHooks(children[i].GameObject);
    }

    private void MarkRemovedTree(GameObject go)
    {
        Tags.Remove(go);
        go.MarkRemoved();
        foreach (var c in go.Components) c.MarkDead();
        foreach (var child in go.Transform.Children) MarkRemovedTree(child.GameObject);
    }

    private void SwitchScene(string name, bool rethrow)
    {
        IReadOnlyList<GameObject> newRoots;
        try
        {
            newRoots = Scenes.BuilderOf(name)(this);
        }
        catch (Exception ex) when (!rethrow)
        {
            Log.Write($"Scene '{name}' couldn't be loaded: {ex.Message}");
            return;
        }

        var old = roots.ToArray();
        foreach (var r in old)
            if (!r.SurvivesLoads) TakeDown(r);
        ProcessRemovals();
        Scheduler.PurgeDead();
        Routines.Compact();

        ActiveSceneName = name;
        ActiveSceneBuildIndex = Scenes.BuildIndexOf(name);
        foreach (var r in newRoots) AttachTree(r);
        foreach (var r in newRoots) r.RefreshActiveState();
        foreach (var s in systems) s.OnSceneLoaded();
    }

    // Failures.

    internal void RunGuarded(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (HookException) { throw; }
        catch (Exception ex) { ReportException(c, what, ex); }
    }

    private void Guarded(Component c, string hook, Action<Component> call) => RunGuarded(c, hook, call);

    /// <summary>Writes a hook's failure to the debug log with its object, component and hook; fatal in tests.</summary>
    internal void ReportException(Component c, string hook, Exception ex)
    {
        var where = c.GameObject.Path;
        var line = $"Exception in {c.GetType().Name}.{hook} on '{where}': {ex.GetType().Name}: {ex.Message}";
        Log.Write(line);
        Log.Write(ex.StackTrace ?? "");
        if (Options.FatalHookExceptions) throw new HookException(line, ex);
    }
}
