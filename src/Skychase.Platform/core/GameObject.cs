namespace Skychase.Platform.Core;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, transform and components.
/// An object made with <c>new</c> is detached (a template or an object being built): it runs no
/// hooks until it is added to an engine's scene.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private string tag = Untagged;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    public GameObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; }

    /// <summary>The engine whose scene holds this object; null while detached or after removal.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>False once the object has been removed (at the end of the frame it was removed in) or went with its scene.</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool RemovalPending;
    /// <summary>The object this one was spawned from, when it goes back to that object's pool on removal.</summary>
    internal GameObject? PoolSource;
    /// <summary>True while the object waits in a pool.</summary>
    internal bool Pooled;
    /// <summary>Counts the object's lives in a pool, so a delayed call or removal of an earlier life is dropped.</summary>
    internal int Life;
    /// <summary>Set while the object is being taken down, so the activity pass sends its disable hooks.</summary>
    internal bool Dying;

    /// <summary>
    /// Copies of this object kept ready for spawning (<c>pool:</c> in its file; 0 for none): when a
    /// scene loads in which a component refers to the object, that many copies are made and prepared,
    /// so spawning it in play makes no new copy until more than that are out at once. Not copied.
    /// </summary>
    public int PoolSize { get; internal set; }

    /// <summary>Kept across scene loads (set on a root object).</summary>
    public bool SurvivesLoads { get; internal set; }

    /// <summary>Kept across scene loads, itself or through its root.</summary>
    internal bool KeptAcrossLoads => Transform.Root.GameObject.SurvivesLoads;

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            Engine?.Tags.Remove(this);
            tag = value;
            Engine?.Tags.Add(this);
        }
    }

    public bool CompareTag(string other) => tag == other;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Path of names from the root, separated by '/'.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveState();
    }

    // Components.

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy) Engine!.Graph.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.Dead && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.Dead && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.Dead && c is T t) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the kind on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Engine != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // PERF: indexed loops; a foreach over the read-only view would box its enumerator.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Engine != null) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of the kind on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this object that has
    /// one, with <paramref name="argument"/>. Components without it ignore the message; an inactive
    /// object receives nothing.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!activeInHierarchy) return;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.Dead) continue;
            c.TypeInfo.Message(methodName)?.Invoke(c, argument);
        }
    }

    public override string ToString() => Name;

    // Engine-side state changes.

    internal void RefreshActiveState()
    {
        var parent = Transform.Parent;
        var now = activeSelf && IsAlive && !Dying && Engine != null && (parent == null || parent.GameObject.activeInHierarchy);
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (now) Engine!.Graph.ObjectBecameActive(this);
            else Engine?.Graph.ObjectBecameInactive(this);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveState();
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!activeInHierarchy || !c.Created || c.Dead) return;
        if (c.Enabled && !c.Registered) Engine!.Graph.EnableComponent(c);
        else if (!c.Enabled && c.Registered) Engine!.Graph.DisableComponent(c);
    }

    internal void OnParentChanged()
    {
        var parentEngine = Transform.Parent?.GameObject.Engine;
        if (parentEngine != null && Engine == null) parentEngine.Graph.AttachTree(this);
        else Engine?.Graph.RootsChanged(this);
        RefreshActiveState();
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void MarkRemoved()
    {
        IsAlive = false;
        activeInHierarchy = false;
    }

    /// <summary>Back from a pool: alive and detached again, as a new copy is.</summary>
    internal void Revive(bool active)
    {
        IsAlive = true;
        Pooled = false;
        RemovalPending = false;
        Dying = false;
        SurvivesLoads = false;
        activeSelf = active;
    }

    /// <summary>
    /// A kept scene's object put back as its source is: alive, detached from any engine, in a new life
    /// (so the delayed calls and removals of the last one are dropped), with these components.
    /// </summary>
    internal void ResetAs(GameObject source, ReadOnlySpan<Component> ownComponents)
    {
        Engine = null;
        Revive(source.ActiveSelf);
        Life++;
        Name = source.Name;
        tag = source.tag;
        Layer = source.Layer;
        PoolSize = source.PoolSize;
        components.Clear();
        foreach (var c in ownComponents)
        {
            c.Attach(this);
            components.Add(c);
        }
    }

    /// <summary>Drops the components past the first <paramref name="count"/> (a pooled copy's additions from its earlier life).</summary>
    internal void TrimComponents(int count)
    {
        if (components.Count > count) components.RemoveRange(count, components.Count - count);
    }

    internal void SetSurvivesLoads() => SurvivesLoads = true;
    internal void SetActiveSilently(bool value) => activeSelf = value;
}
