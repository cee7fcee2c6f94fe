using System.Collections;
using System.Numerics;

namespace Skychase.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. Override only the hooks you need: the engine finds
/// them once per type and never calls the others.
/// Order in a frame: first-frame hooks of new components, physics steps (physics-step hooks,
/// then the world step and its contact hooks), delayed calls and routines, every-frame hooks,
/// after-all-others hooks, then removals and scene loads.
/// </summary>
public abstract class Component
{
    private GameObject? owner;
    private bool enabled = true;

    /// <summary>The class's generated table (<see cref="Metadata"/>), kept for the engine's every look at it.</summary>
    internal ComponentType TypeInfo = null!;
    internal bool Created;
    internal bool Registered;
    internal bool FirstFrameDone;
    internal bool Dead;
    /// <summary>Slots in the engine's per-hook lists (first frame, frame, late frame, physics step), -1 when absent.</summary>
    internal readonly int[] Slots = { -1, -1, -1, -1 };
    internal List<Routine>? Routines;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a scene.");
    public GameTime Time => Engine.Time;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>False once the component or its object has been removed.</summary>
    public bool IsAlive => !Dead && owner != null && owner.IsAlive;

    /// <summary>
    /// Alive and in the scene of <see cref="Engine.Current"/>: what a "first live" singleton checks
    /// before it records itself (a component of another engine, as in tests, is never live here).
    /// </summary>
    public static bool IsLive(Component? c) => c != null && c.IsAlive && c.owner!.Engine == Engine.Current;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy and in a scene.</summary>
    public bool IsActiveAndEnabled => enabled && owner != null && owner.ActiveInHierarchy && owner.Engine != null;

    internal void Attach(GameObject go)
    {
        owner = go;
        TypeInfo = Metadata;
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    // Written by the build for every component class (it must be declared partial): its table, and
    // the copy and reset of its fields, each class's for its own fields, then its base's.

    /// <summary>The class's content fields, hooks, calls by name and companions.</summary>
    protected internal abstract ComponentType Metadata { get; }

    /// <summary>Gives this copy the content fields of <paramref name="source"/>, references into the copied hierarchy mapped to the copy's.</summary>
    protected internal virtual void CopyContent(Component source, CopyMap map) { }

    /// <summary>On a fresh instance: whether a used one can be brought back to this state without allocating.</summary>
    protected internal virtual bool CanResetInPlace() => true;

    /// <summary>Puts this used copy's runtime state back to what <paramref name="prototype"/>, a fresh instance, holds.</summary>
    protected internal virtual void ResetRuntimeState(Component prototype) { }

    // Hooks. Each is called only if the concrete type overrides it.

    /// <summary>
    /// Once, before any other hook: for every component of a scene as it loads, active or not, and for
    /// each copy a spawn pool makes ready (see <see cref="GameObject.PoolSize"/>). Builds what the
    /// component will need in play (its tables, spare physics bodies, copies it will spawn) and
    /// touches nothing else of the world, so the frame that first needs them allocates nothing.
    /// </summary>
    protected internal virtual void OnPrepare() { }
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(GameObject other) { }
    protected internal virtual void OnTriggerStay(GameObject other) { }
    protected internal virtual void OnTriggerExit(GameObject other) { }
    protected internal virtual void OnCollisionEnter(GameObject other) { }
    protected internal virtual void OnRemove() { }

    // Look-ups.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Delayed calls, by method name on game time.
    public void Invoke(string methodName, float delaySeconds) => Engine.Scheduler.Schedule(this, methodName, delaySeconds, 0f);
    public void InvokeRepeating(string methodName, float delaySeconds, float intervalSeconds) => Engine.Scheduler.Schedule(this, methodName, delaySeconds, intervalSeconds);
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    // Timed routines.
    public Routine StartRoutine(IEnumerator steps) => Engine.Routines.Start(this, steps);
    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // Object life.
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Spawn(template, position, rotation, parent);
    public GameObject Spawn(GameObject template) => Engine.Spawn(template);
    /// <summary>Makes copies of <paramref name="template"/> ready, up to <paramref name="count"/> in all, so that many spawns of it need no new copy.</summary>
    public void ReserveCopies(GameObject template, int count) => Engine.Graph.Pool.Reserve(template, count);
    public void Remove(GameObject target, float delaySeconds = 0f) => Engine.Remove(target, delaySeconds);
    public void Remove(Component target) => Engine.Remove(target);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    internal void MarkDead() => Dead = true;

    /// <summary>Back from a pool: not yet created, as a new copy's component is.</summary>
    internal void Revive(bool enabledAsSource)
    {
        enabled = enabledAsSource;
        Created = false;
        Registered = false;
        FirstFrameDone = false;
        Dead = false;
        Routines?.Clear();
    }
}
