using System.Numerics;

namespace Skychase.Platform.Core;

/// <summary>
/// The life of the scene's objects and components: adding and spawning, creation, enabling and
/// disabling (which put components on and off the engine's per-hook lists), removal at the end of
/// the frame, and the switch from one scene to the next. The frame loop (<see cref="Engine.RunFrame"/>)
/// walks the hook lists kept here.
/// </summary>
internal sealed class SceneGraph
{
    private const int FirstFrameSlot = 0, FrameSlot = 1, LateFrameSlot = 2, PhysicsSlot = 3;

    public readonly HookList FirstFrameHooks = new(FirstFrameSlot);
    public readonly HookList FrameHooks = new(FrameSlot);
    public readonly HookList LateFrameHooks = new(LateFrameSlot);
    public readonly HookList PhysicsHooks = new(PhysicsSlot);

    private readonly Engine engine;
    private readonly List<GameObject> roots = new();
    // Room for a frame's removals from the start, so the first ones in play don't grow the lists.
    private readonly List<GameObject> pendingRemovals = new(64);
    private readonly List<Component> pendingComponentRemovals = new(16);
    private readonly SpawnPool pool;
    /// <summary>What the copies waiting in the pools would add to the lists here were they all out at once: room made for it at the load.</summary>
    private readonly Room room = new();

    private sealed class Room
    {
        public int Roots;
        public readonly int[] Hooks = new int[4];
        public readonly Dictionary<string, int> Tags = new();

        public void Clear()
        {
            Roots = 0;
            Array.Clear(Hooks);
            Tags.Clear();
        }
    }

    // The runtime makes a type's default comparer (what lists' Remove and Contains use) on its first
    // use: made with the first engine, not in the first frame of play that takes an object away.
    static SceneGraph()
    {
        _ = EqualityComparer<GameObject>.Default;
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<Transform>.Default;
    }

    public SceneGraph(Engine engine)
    {
        this.engine = engine;
        pool = new SpawnPool(engine);
    }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Scenes built once and kept for their next loads, by name, with the builder they came from.</summary>
    private readonly Dictionary<string, (SceneBuilder Build, KeptScene Scene)> kept = new();

    /// <summary>The scene kept from its last build for its next loads, or null when none is.</summary>
    internal KeptScene? KeptOf(string name) => kept.TryGetValue(name, out var entry) ? entry.Scene : null;

    /// <summary>The load asked for: the scene, and what its build gave (built objects, or the kept scene to put back).</summary>
    private string? loadName;
    private IReadOnlyList<GameObject>? loadRoots;
    private KeptScene? loadKept;
    private LoadStep step;

    /// <summary>
    /// A load over a fade goes through these, a step a frame once the view is dark, so no frame does
    /// all of it: the build taken (nothing for a kept scene; built on the thread pool while the view
    /// darkened), the old scene taken down, the kept copy put back, the new scene added and prepared,
    /// then made active; then the view fades in on it.
    /// </summary>
    private enum LoadStep { None, FadingOut, Build, TakeDown, Reset, Prepare, Start, FadingIn }

    /// <summary>How dark the view is over a load: 0 clear, 1 dark.</summary>
    public float Fade { get; private set; }

    /// <summary>A load over a fade is under way, from its request until the new scene is in full view.</summary>
    public bool Fading => step != LoadStep.None;

    /// <summary>A scene waits to replace this one: the leaving scene's hooks don't run.</summary>
    public bool LoadPending;

    /// <summary>True for a component whose hooks don't run any more this frame: its scene is being left.</summary>
    public bool IsLeaving(Component c) => LoadPending && !c.GameObject.KeptAcrossLoads;

    public SpawnPool Pool => pool;

    // Adding.

    public GameObject Add(GameObject detached, Transform? parent)
    {
        if (detached.Engine != null) throw new InvalidOperationException($"'{detached.Name}' is already in a scene.");
        if (detached.Pooled) throw new InvalidOperationException($"'{detached.Name}' was removed; spawn its source again for a new copy.");
        if (parent != null) detached.Transform.SetParent(parent, keepWorld: false);
        else { AttachTree(detached); detached.RefreshActiveState(); }
        return detached;
    }

    /// <summary>A copy of <paramref name="source"/>: one back from the pool when there is one, else a new one.</summary>
    public GameObject Copy(GameObject source) => pool.Take(source) ?? pool.Track(source);

    public GameObject Spawn(GameObject source, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = Copy(source);
        if (parent == null) copy.Transform.SetLocalPositionAndRotation(position, rotation);
        else copy.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
        return Add(copy, parent);
    }

    /// <summary>Puts a detached tree into the scene without activating it; the caller refreshes activity.</summary>
    public void AttachTree(GameObject go)
    {
        go.Engine = engine;
        engine.Tags.Add(go);
        if (go.Transform.Parent == null && !roots.Contains(go)) roots.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) AttachTree(children[i].GameObject);
    }

    public void RootsChanged(GameObject go)
    {
        if (!go.IsAlive) return;
        if (go.Transform.Parent == null) { if (!roots.Contains(go)) roots.Add(go); }
        else roots.Remove(go);
    }

    // Component life.

    public void ActivateComponent(Component c)
    {
        if (c.Dead) return;
        if (!c.Created)
        {
            c.Created = true;
            if ((c.TypeInfo.Hooks & Hooks.Create) != 0) Call<HookCalls.Create>(c, nameof(Component.OnCreate));
        }
        if (c.Enabled && !c.Registered && !c.Dead && c.GameObject.ActiveInHierarchy) EnableComponent(c);
    }

    public void EnableComponent(Component c)
    {
        c.Registered = true;
        var hooks = c.TypeInfo.Hooks;
        if ((hooks & Hooks.FirstFrame) != 0 && !c.FirstFrameDone) FirstFrameHooks.Add(c);
        else AddToFrameLists(c);
        if ((hooks & Hooks.Enable) != 0) Call<HookCalls.Enable>(c, nameof(Component.OnEnable));
    }

    public void DisableComponent(Component c)
    {
        c.Registered = false;
        FirstFrameHooks.Remove(c);
        FrameHooks.Remove(c);
        LateFrameHooks.Remove(c);
        PhysicsHooks.Remove(c);
        if ((c.TypeInfo.Hooks & Hooks.Disable) != 0) Call<HookCalls.Disable>(c, nameof(Component.OnDisable));
    }

    /// <summary>After a component's first-frame hook: from now on it gets its every-frame hooks.</summary>
    public void AddToFrameLists(Component c)
    {
        var hooks = c.TypeInfo.Hooks;
        if ((hooks & Hooks.Frame) != 0) FrameHooks.Add(c);
        if ((hooks & Hooks.LateFrame) != 0) LateFrameHooks.Add(c);
        if ((hooks & Hooks.PhysicsStep) != 0) PhysicsHooks.Add(c);
    }

    public void ObjectBecameActive(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;
            ActivateComponent(list[i]);
        }
    }

    public void ObjectBecameInactive(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Registered) DisableComponent(c);
            engine.Routines.StopAll(c);
        }
    }

    // Removal.

    public void Remove(GameObject target, bool inFrame)
    {
        if (target.RemovalPending) return;
        target.RemovalPending = true;
        pendingRemovals.Add(target);
        if (!inFrame) ProcessRemovals();
    }

    public void Remove(Component target, bool inFrame)
    {
        if (target.Dead) return;
        pendingComponentRemovals.Add(target);
        if (!inFrame) ProcessRemovals();
    }

    public void ProcessRemovals()
    {
        for (var i = 0; i < pendingComponentRemovals.Count; i++)
        {
            var c = pendingComponentRemovals[i];
            if (c.Dead) continue;
            if (c.Registered) DisableComponent(c);
            if (c.Created && (c.TypeInfo.Hooks & Hooks.Remove) != 0) Call<HookCalls.Remove>(c, nameof(Component.OnRemove));
            engine.Routines.StopAll(c);
            c.MarkDead();
            c.GameObject.RemoveComponentEntry(c);
        }
        pendingComponentRemovals.Clear();
        // A remove hook may remove more objects: they go in this same pass.
        for (var i = 0; i < pendingRemovals.Count; i++) TakeDown(pendingRemovals[i]);
        pendingRemovals.Clear();
    }

    /// <summary>Runs the object's disable and remove hooks, then retires it: into its pool, or gone for good.</summary>
    private void TakeDown(GameObject go)
    {
        if (!go.IsAlive) return;
        go.Dying = true;
        go.RefreshActiveState();
        CallRemoveHooks(go);
        go.Transform.DetachForRemoval();
        roots.Remove(go);
        if (!pool.Return(go)) MarkRemovedTree(go);
    }

    private void CallRemoveHooks(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Dead) continue;
            if (c.Created && (c.TypeInfo.Hooks & Hooks.Remove) != 0) Call<HookCalls.Remove>(c, nameof(Component.OnRemove));
            engine.Routines.StopAll(c);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallRemoveHooks(children[i].GameObject);
    }

    /// <summary>
    /// Marks a taken-down tree removed: out of the tag index, dead, its pool (if it was a spawn source)
    /// dropped. A pooled copy spawned under it (an effect on a wreck) goes back to its own pool.
    /// </summary>
    public void MarkRemovedTree(GameObject go)
    {
        engine.Tags.Remove(go);
        go.MarkRemoved();
        pool.Forget(go);
        var list = go.Components;
        for (var i = 0; i < list.Count; i++) list[i].MarkDead();
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (child.PoolSource != null && !child.Pooled)
            {
                child.Transform.DetachForRemoval();
                if (pool.Return(child)) continue;
            }
            MarkRemovedTree(child);
        }
    }

    // Scenes.

    /// <summary>
    /// Asks for a scene to replace this one. Without a fade (<see cref="EngineOptions.SceneFadeSeconds"/>
    /// 0, or <paramref name="now"/>) it is built at once and switched in at the end of the frame: a scene
    /// that can't be built leaves the running one untouched, false with the failure logged (or thrown,
    /// with <paramref name="rethrow"/>). Over a fade it is built on the thread pool as the view darkens,
    /// and a failure fades back in on the scene that asked.
    /// </summary>
    public bool Request(string name, bool rethrow, bool now = false)
    {
        if (now || engine.Options.SceneFadeSeconds <= 0f)
        {
            // A faded load under way gives way; its build finishes first, as builds share the content's caches.
            try { building?.Wait(); }
            catch (AggregateException) { }
            building = null;
            step = LoadStep.None;
            Fade = 0f;
            if (!TryBuild(name, rethrow)) return false;
            LoadPending = true;
            return true;
        }
        // Asked again before the last one started: the newer wins, built afresh.
        step = step is LoadStep.None or LoadStep.FadingOut or LoadStep.FadingIn ? LoadStep.FadingOut : LoadStep.Build;
        LoadPending = true;
        BuildAhead(name);
        loadName = name;
        return true;
    }

    /// <summary>Builds the scene asked for (or finds it kept), here and now; false, logged or thrown, when it can't be built.</summary>
    private bool TryBuild(string name, bool rethrow)
    {
        try
        {
            if (!Reuse(name)) Take(Build(name));
            return true;
        }
        catch (Exception ex) when (!rethrow)
        {
            Failed(name, ex);
            return false;
        }
    }

    /// <summary>The scene's kept build, while its version is what it was then: true, and nothing to build.</summary>
    private bool Reuse(string name)
    {
        loadName = name;
        loadRoots = null;
        loadKept = null;
        var build = engine.Scenes.BuilderOf(name);
        if (engine.Scenes.VersionOf(name) is not { } version) return false;
        if (!kept.TryGetValue(name, out var entry) || entry.Build != build || entry.Scene.Version != version()) return false;
        loadKept = entry.Scene;
        return true;
    }

    /// <summary>What a build gave: the scene's objects, or for a kept scene its build and the copy that plays.</summary>
    private readonly record struct Built(string Name, SceneBuilder Build, IReadOnlyList<GameObject>? Roots, KeptScene? Kept);

    /// <summary>
    /// Builds a scene. Touches nothing of the engine, so a load over a fade runs it on the thread pool
    /// while the frames go on in the dark; its version is read first, here.
    /// </summary>
    private Built Build(string name)
    {
        var build = engine.Scenes.BuilderOf(name);
        var version = engine.Scenes.VersionOf(name)?.Invoke();
        return Build(name, build, version);
    }

    private Built Build(string name, SceneBuilder build, long? version) =>
        version is { } at ? new Built(name, build, null, new KeptScene(build(engine), at)) : new Built(name, build, build(engine), null);

    private void Take(Built built)
    {
        loadName = built.Name;
        loadRoots = built.Roots;
        loadKept = built.Kept;
        if (built.Kept != null) kept[built.Name] = (built.Build, built.Kept);
    }

    private void Failed(string name, Exception ex)
    {
        loadName = null;
        engine.Log.Write($"Scene '{name}' couldn't be loaded: {ex.Message}");
    }

    /// <summary>A build under way on the thread pool, over a fade; one at a time.</summary>
    private Task<Built>? building;
    private Exception? failure;

    /// <summary>
    /// Over a fade: the scene asked for starts building on the thread pool at once (unless it is kept),
    /// while the view darkens on the leaving scene, which stands still and builds nothing.
    /// </summary>
    private void BuildAhead(string name)
    {
        if (Reuse(name) || building != null) return;
        var build = engine.Scenes.BuilderOf(name);
        var version = engine.Scenes.VersionOf(name)?.Invoke();
        // PERF: a first build (tens of milliseconds, a cold one hundreds) is no frame's work.
        building = Task.Run(() => Build(name, build, version));
    }

    /// <summary>
    /// Once dark, the build is taken (waited for, if it isn't done yet: the same frame does it in every
    /// run, so a run with fixed frame times plays the same): false, logged, when it failed.
    /// </summary>
    private bool TakeBuilt()
    {
        var name = loadName!;
        while (true)
        {
            if (building == null)
            {
                if (Reuse(name)) return true;
                BuildAhead(name);
            }
            var done = building!;
            building = null;
            try { done.Wait(); }
            catch (AggregateException ex)
            {
                failure = ex.InnerException ?? ex;
                Failed(name, failure);
                return false;
            }
            // Built for a scene asked for before this one: this one is built now.
            if (done.Result.Name != name) continue;
            Take(done.Result);
            return true;
        }
    }

    /// <summary>
    /// At the end of a frame: the load asked for goes on. Without a fade the scene switches now; over
    /// a fade the view darkens, then one step a frame, then it clears. True in the frame the new scene starts.
    /// </summary>
    public bool AdvanceLoad(float seconds)
    {
        if (step == LoadStep.None)
        {
            if (!LoadPending || loadName == null) return false;
            TakeDownScene();
            ResetKept();
            StartLoaded();
            return true;
        }
        var rate = seconds / engine.Options.SceneFadeSeconds;
        switch (step)
        {
            case LoadStep.FadingOut:
                Fade = MathF.Min(1f, Fade + rate);
                if (Fade >= 1f) step = LoadStep.Build;
                return false;
            case LoadStep.Build:
                // In a window the dark frames go on while a cold build finishes; with fixed frames it is waited for.
                if (building is { IsCompleted: false } && engine.Options.RealTimeFrames) return false;
                if (TakeBuilt()) step = LoadStep.TakeDown;
                else
                {
                    // Back to the scene that asked, as if nothing was asked.
                    LoadPending = false;
                    step = LoadStep.FadingIn;
                    if (engine.Options.FatalHookExceptions) throw failure!;
                }
                return false;
            case LoadStep.TakeDown:
                TakeDownScene();
                step = LoadStep.Reset;
                return false;
            case LoadStep.Reset:
                ResetKept();
                step = LoadStep.Prepare;
                return false;
            case LoadStep.Prepare:
                PrepareLoaded();
                step = LoadStep.Start;
                return false;
            case LoadStep.Start:
                StartPrepared();
                step = LoadStep.FadingIn;
                return true;
            default:
                Fade = MathF.Max(0f, Fade - rate);
                if (Fade <= 0f) step = LoadStep.None;
                return false;
        }
    }

    /// <summary>A kept scene's copy that has played is put back as built; one that can't be (a root kept across loads) is copied anew.</summary>
    private void ResetKept()
    {
        if (loadKept is not { Played: true } scene) return;
        if (scene.CanReset) scene.Reset();
        else kept[loadName!] = (kept[loadName!].Build, loadKept = scene.Again());
    }

    private void StartLoaded()
    {
        PrepareLoaded();
        StartPrepared();
    }

    /// <summary>The new scene's roots, in the scene but not yet active, prepared.</summary>
    private IReadOnlyList<GameObject>? prepared;

    /// <summary>The new scene added and prepared (its tables, spare bodies, the copies its templates keep ready), not yet active.</summary>
    private void PrepareLoaded()
    {
        var name = loadName!;
        var newRoots = loadRoots ?? loadKept!.Roots;
        if (loadKept != null) loadKept.Played = true;
        loadName = null;
        loadRoots = null;
        loadKept = null;
        engine.SetActiveScene(name);
        foreach (var r in newRoots) AttachTree(r);
        foreach (var r in newRoots) PrepareTree(r);
        prepared = newRoots;
    }

    /// <summary>The prepared scene made active: its objects created and enabled, its hooks running from the next frame.</summary>
    private void StartPrepared()
    {
        var newRoots = prepared!;
        prepared = null;
        LoadPending = false;
        foreach (var r in newRoots) r.RefreshActiveState();
    }

    /// <summary>
    /// Every object goes, those kept across loads too, with its remove hooks: the game is ending, and
    /// what a component settles as it leaves (a reward already shown, a count) is settled before the
    /// systems save and close.
    /// </summary>
    public void TakeDownAll()
    {
        foreach (var r in roots.ToArray()) TakeDown(r);
        ProcessRemovals();
    }

    /// <summary>The running scene's objects go (but those kept across loads), with their delayed calls and routines.</summary>
    private void TakeDownScene()
    {
        var old = roots.ToArray();
        foreach (var r in old)
            if (!r.SurvivesLoads) TakeDown(r);
        ProcessRemovals();
        // The copies of templates wait on; the new scene makes them ready as it refers to them.
        pool.BeginScene();
        room.Clear();
        engine.Scheduler.PurgeDead();
        engine.Routines.Compact();
        engine.Guard.EndScene();
    }

    /// <summary>
    /// Makes room in the scene's lists (roots, removals, hook lists, tag index) for a copy made ready
    /// in a pool, so that taking it into the scene, even with every other ready copy out, allocates nothing.
    /// </summary>
    public void MakeRoomFor(GameObject copy, bool asRoot)
    {
        if (asRoot)
        {
            room.Roots++;
            roots.EnsureCapacity(roots.Count + room.Roots);
            pendingRemovals.EnsureCapacity(pendingRemovals.Count + room.Roots);
        }
        CountRoom(copy);
        FirstFrameHooks.EnsureCapacity(FirstFrameHooks.Count + room.Hooks[FirstFrameSlot]);
        FrameHooks.EnsureCapacity(FrameHooks.Count + room.Hooks[FrameSlot]);
        LateFrameHooks.EnsureCapacity(LateFrameHooks.Count + room.Hooks[LateFrameSlot]);
        PhysicsHooks.EnsureCapacity(PhysicsHooks.Count + room.Hooks[PhysicsSlot]);
    }

    private void CountRoom(GameObject go)
    {
        var tagged = room.Tags[go.Tag] = room.Tags.GetValueOrDefault(go.Tag) + 1;
        engine.Tags.EnsureCapacity(go.Tag, engine.Tags.CountOf(go.Tag) + tagged);
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var hooks = list[i].TypeInfo.Hooks;
            if ((hooks & Hooks.FirstFrame) != 0) room.Hooks[FirstFrameSlot]++;
            if ((hooks & Hooks.Frame) != 0) room.Hooks[FrameSlot]++;
            if ((hooks & Hooks.LateFrame) != 0) room.Hooks[LateFrameSlot]++;
            if ((hooks & Hooks.PhysicsStep) != 0) room.Hooks[PhysicsSlot]++;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CountRoom(children[i].GameObject);
    }

    /// <summary>
    /// Runs the prepare hooks of a tree's components, whether active or not, and makes ready the
    /// pools of the objects they refer to that keep copies (<see cref="GameObject.PoolSize"/>).
    /// </summary>
    public void PrepareTree(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Dead) continue;
            if ((c.TypeInfo.Hooks & Hooks.Prepare) != 0) Call<HookCalls.Prepare>(c, nameof(Component.OnPrepare));
            pool.ReserveReferenced(c);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) PrepareTree(children[i].GameObject);
    }

    private void Call<TCall>(Component c, string hook) where TCall : struct, IGuardedCall<Component>
    {
        var call = default(TCall);
        engine.Guard.Run(c, ref call, hook);
    }
}
