namespace Skychase.Platform.Core;

/// <summary>
/// A scene built once and kept for its next loads: the objects as built (never in a scene) and the
/// copy of them that plays. When the scene is loaded again, the copy, taken down with the scene it
/// was, is put back as the built objects are, in place: every object alive again in its place in
/// the hierarchy (those removed in play too; whatever was spawned or moved under it gone), its
/// components those of the source, each reset as a pooled copy's is (<see cref="ComponentType.ResetsInPlace"/>),
/// or made anew from its source where its type can't be reset in place. So loading a scene again
/// makes almost nothing, as a spawn from a pool makes nothing.
/// </summary>
internal sealed class KeptScene
{
    private readonly GameObject[] sources;
    private readonly GameObject[] copies;
    /// <summary>Each object's parent, by index, or -1 for a root; parents come before their children.</summary>
    private readonly int[] parents;
    private readonly Component[] sourceComponents;
    private readonly Component[] copyComponents;
    /// <summary>Object i's components are [firstComponent[i], firstComponent[i + 1]).</summary>
    private readonly int[] firstComponent;
    private readonly IReadOnlyList<GameObject> builtRoots;
    private readonly GameObject[] copyRoots;
    private readonly CopyMap map = new();
    /// <summary>The same pairs, for the components made anew: what they hold is all their own.</summary>
    private readonly CopyMap fresh = new() { Fresh = true };
    /// <summary>What a reset pairs: every object, transform, component and record of the copy.</summary>
    private readonly int entries;

    public KeptScene(IReadOnlyList<GameObject> builtRoots, long version)
    {
        this.builtRoots = builtRoots;
        Version = version;
        var objects = new List<GameObject>();
        var parentList = new List<int>();
        var components = new List<Component>();
        var starts = new List<int>();
        foreach (var root in builtRoots) Flatten(root, -1, objects, parentList, components, starts);
        starts.Add(components.Count);
        sources = objects.ToArray();
        parents = parentList.ToArray();
        sourceComponents = components.ToArray();
        firstComponent = starts.ToArray();

        copyRoots = Cloner.Clone(builtRoots, fresh);
        copies = new GameObject[sources.Length];
        copyComponents = new Component[sourceComponents.Length];
        for (var i = 0; i < sources.Length; i++) copies[i] = (GameObject)Mapped(sources[i]);
        for (var j = 0; j < sourceComponents.Length; j++) copyComponents[j] = (Component)Mapped(sourceComponents[j]);
        // PERF: the reset's map has room from the start for all the copy made (its records too), so the first reload doesn't grow it.
        entries = fresh.Count;
        map.EnsureCapacity(entries);
        KeepRootsAcrossLoads();
    }

    /// <summary>The copy's roots kept across loads where the built scene's are.</summary>
    private void KeepRootsAcrossLoads()
    {
        for (var i = 0; i < copyRoots.Length; i++)
            if (builtRoots[i].SurvivesLoads) copyRoots[i].SetSurvivesLoads();
    }

    /// <summary>What the scene's source gave as its version when this was built (its file's time of writing).</summary>
    public long Version { get; }

    /// <summary>The copy's roots, the scene's root objects.</summary>
    public IReadOnlyList<GameObject> Roots => copyRoots;

    /// <summary>The copy has been a scene: it must be put back before it plays again.</summary>
    public bool Played;

    /// <summary>A new copy of the same built scene.</summary>
    public KeptScene Again() => new(builtRoots, Version);

    /// <summary>False when a root of the copy is still in a scene (kept across loads), which can't be put back in place.</summary>
    public bool CanReset
    {
        get
        {
            foreach (var root in copyRoots)
                if (root.IsAlive) return false;
            return true;
        }
    }

    /// <summary>Puts the copy, taken down, back as the built scene is: detached, ready to be added as a new scene's roots.</summary>
    public void Reset()
    {
        map.Clear();
        map.EnsureCapacity(entries);
        fresh.Clear();
        fresh.EnsureCapacity(entries);
        for (var i = 0; i < sources.Length; i++) Pair(sources[i], copies[i]);
        for (var i = 0; i < sources.Length; i++) Pair(sources[i].Transform, copies[i].Transform);
        // A type that can't be reset in place gets a new component, which every reference to its source will name.
        for (var j = 0; j < sourceComponents.Length; j++)
        {
            var type = sourceComponents[j].TypeInfo;
            if (!type.ResetsInPlace) copyComponents[j] = type.Create();
            Pair(sourceComponents[j], copyComponents[j]);
        }
        for (var i = 0; i < sources.Length; i++)
        {
            var source = sources[i];
            var copy = copies[i];
            copy.ResetAs(source, copyComponents.AsSpan(firstComponent[i], firstComponent[i + 1] - firstComponent[i]));
            var t = copy.Transform;
            t.RelinkForReset(parents[i] < 0 ? null : copies[parents[i]].Transform);
            t.LocalScale = source.Transform.LocalScale;
            t.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        }
        for (var j = 0; j < sourceComponents.Length; j++)
        {
            var source = sourceComponents[j];
            var copy = copyComponents[j];
            copy.Revive(source.Enabled);
            if (source.TypeInfo.ResetsInPlace) source.TypeInfo.Restore(source, copy, map);
            else copy.CopyContent(source, fresh);
        }
        KeepRootsAcrossLoads();
    }

    private void Pair(object source, object copy)
    {
        map.Add(source, copy);
        fresh.Add(source, copy);
    }

    private object Mapped(object source) =>
        fresh.TryGet(source, out var copy) ? copy : throw new InvalidOperationException($"The copy of the scene lacks '{source}'.");

    private static void Flatten(GameObject go, int parent, List<GameObject> objects, List<int> parents, List<Component> components, List<int> starts)
    {
        var index = objects.Count;
        objects.Add(go);
        parents.Add(parent);
        starts.Add(components.Count);
        foreach (var c in go.Components)
            if (!c.Dead) components.Add(c);
        foreach (var child in go.Transform.Children) Flatten(child.GameObject, index, objects, parents, components, starts);
    }
}
