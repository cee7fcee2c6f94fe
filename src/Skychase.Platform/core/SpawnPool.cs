using System.Runtime.CompilerServices;

namespace Skychase.Platform.Core;

/// <summary>
/// Copies kept for reuse. A spawned copy whose every component type can be reset in place
/// (<see cref="ComponentType.ResetsInPlace"/>) remembers its source; when it is removed it runs its disable and
/// remove hooks as any removed object does, then waits here instead of being dropped. The next spawn
/// of the same source takes it back, restored as a fresh copy of the source would be (the source as
/// it is then), and it is created, enabled and given its first frame again like a new object.
/// <para>Delayed calls and removals asked for in a copy's earlier life never reach its next one.
/// A pool lives as long as its source: a template's copies wait across scene loads (made ready again
/// for each scene that refers to the template), and a spawn source that is removed, such as an
/// object of the scene being left, takes its pool with it.</para>
/// </summary>
internal sealed class SpawnPool
{
    private readonly Engine engine;
    /// <summary>A source's copies waiting, and how many were made: the list holds them all without growing when they come back.</summary>
    private sealed class Waiting
    {
        public readonly List<GameObject> Copies = new();
        public int Made;
        /// <summary>The scene for which the waiting copies were last made ready.</summary>
        public int ReadyFor = -1;

        public GameObject Pop()
        {
            var copy = Copies[^1];
            Copies.RemoveAt(Copies.Count - 1);
            return copy;
        }
    }

    // PERF: held by the sources themselves, so a template's copies wait for it from one scene to the
    // next, and go when nothing holds the template any more (a detached copy made as a template in play).
    private readonly ConditionalWeakTable<GameObject, Waiting> bySource = new();
    private readonly CopyMap map = new();
    /// <summary>Templates already looked through for pools this scene.</summary>
    private readonly HashSet<GameObject> looked = new(ReferenceEqualityComparer.Instance);
    /// <summary>Counts the scenes loaded, so copies kept from an earlier one are made ready for this one.</summary>
    private int scene;

    public SpawnPool(Engine engine) => this.engine = engine;

    /// <summary>Copies waiting for reuse, all sources together.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var (_, waiting) in bySource) n += waiting.Copies.Count;
            return n;
        }
    }

    /// <summary>A pooled copy of <paramref name="source"/>, restored and detached, or null when there is none.</summary>
    public GameObject? Take(GameObject source)
    {
        if (!bySource.TryGetValue(source, out var waiting)) return null;
        while (waiting.Copies.Count > 0)
        {
            var copy = waiting.Pop();
            if (!TryRestore(source, copy))
            {
                waiting.Made--;
                continue;
            }
            copy.PoolSource = source;
            return copy;
        }
        return null;
    }

    /// <summary>The copy restored as a fresh copy of the source is now; false (and left alone) when the source changed shape since it was made.</summary>
    private bool TryRestore(GameObject source, GameObject copy)
    {
        map.Clear();
        if (!Matches(source, copy)) return false;
        Restore(source, copy);
        return true;
    }

    /// <summary>Copies made anew by spawns (none taken from a pool), counted for the benchmarks: how often the pools grew.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>A new copy of the source, marked for return to its pool when all its components can be reset.</summary>
    public GameObject Track(GameObject source)
    {
        var copy = NewCopy(source, out var entries);
        CopiesMade++;
        if (!CanReset(source)) return copy;
        map.EnsureCapacity(entries);
        copy.PoolSource = source;
        // PERF: room for it is made now, in the frame that made the copy, so its return allocates nothing.
        var waiting = PoolOf(source);
        waiting.Copies.EnsureCapacity(++waiting.Made);
        return copy;
    }

    /// <summary>Retires a taken-down copy into its source's pool; false for an object that isn't pooled (the caller removes it).</summary>
    public bool Return(GameObject go)
    {
        var source = go.PoolSource;
        // The source may itself wait in a pool (an effect's piece that spawned copies of itself).
        if (source == null || !(source.IsAlive || source.Pooled)) return false;
        Retire(go);
        PoolOf(source).Copies.Add(go);
        return true;
    }

    /// <summary>
    /// Makes copies of <paramref name="source"/> until <paramref name="count"/> have been made, each
    /// prepared and waiting as a returned one does, and makes the copies kept from an earlier scene
    /// ready for this one; nothing for a source whose components can't be reset.
    /// </summary>
    public void Reserve(GameObject source, int count)
    {
        if (!CanReset(source)) return;
        var waiting = PoolOf(source);
        if (waiting.ReadyFor != scene)
        {
            waiting.ReadyFor = scene;
            for (var i = waiting.Copies.Count - 1; i >= 0; i--)
            {
                var kept = waiting.Copies[i];
                if (TryRestore(source, kept)) MakeReady(source, kept);
                else
                {
                    waiting.Copies.RemoveAt(i);
                    waiting.Made--;
                }
            }
        }
        waiting.Copies.EnsureCapacity(count);
        while (waiting.Made < count)
        {
            var copy = NewCopy(source, out var entries);
            map.EnsureCapacity(entries);
            waiting.Made++;
            MakeReady(source, copy);
            waiting.Copies.Add(copy);
        }
    }

    /// <summary>Prepared as a scene object is, in this engine, with room made for it in the scene's lists, then out of the scene as a returned copy.</summary>
    private void MakeReady(GameObject source, GameObject copy)
    {
        copy.PoolSource = source;
        SetEngine(copy);
        engine.Graph.PrepareTree(copy);
        engine.Graph.MakeRoomFor(copy, asRoot: source.Transform.Parent == null);
        Retire(copy, inScene: false);
    }

    /// <summary>
    /// A copy made anew, and what its restore will pair (its objects, components and records): the
    /// restore's map is given room for that, so taking the copy back allocates nothing.
    /// </summary>
    private static GameObject NewCopy(GameObject source, out int entries)
    {
        var made = new CopyMap { Fresh = true };
        var copy = Cloner.Clone(new[] { source }, made)[0];
        entries = made.Count;
        return copy;
    }

    /// <summary>A new scene: the copies kept wait to be made ready for it by the templates it refers to.</summary>
    public void BeginScene()
    {
        scene++;
        looked.Clear();
    }

    /// <summary>
    /// Makes ready the pools of the objects <paramref name="c"/>'s fields refer to that keep copies,
    /// and of those that the templates it refers to will spawn in their turn.
    /// </summary>
    public void ReserveReferenced(Component c)
    {
        foreach (var field in c.TypeInfo.Fields.SpawnSources)
            switch (field.GetValue(c))
            {
                case GameObject one: Consider(one); break;
                case IEnumerable<GameObject?> many:
                    foreach (var go in many)
                        if (go != null) Consider(go);
                    break;
            }
    }

    private void Consider(GameObject go)
    {
        // A pooled source's copies are prepared, which looks at what they refer to.
        if (go.PoolSize > 0) Reserve(go, go.PoolSize);
        // A template (outside the scene) looked at once a scene: what its copies will spawn.
        else if (go.Engine == null && !go.Pooled && looked.Add(go)) ConsiderTree(go);
    }

    private void ConsiderTree(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].Dead) ReserveReferenced(list[i]);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) ConsiderTree(children[i].GameObject);
    }

    private void SetEngine(GameObject go)
    {
        go.Engine = engine;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetEngine(children[i].GameObject);
    }

    private Waiting PoolOf(GameObject source) => bySource.GetOrCreateValue(source);

    /// <summary>Drops the pool of a source that is gone.</summary>
    public void Forget(GameObject source) => bySource.Remove(source);

    private static bool CanReset(GameObject source)
    {
        var list = source.Components;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].Dead && !list[i].TypeInfo.ResetsInPlace) return false;
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (!CanReset(children[i].GameObject)) return false;
        return true;
    }

    /// <summary>Out of the scene, as a removed object is: dead, detached, its earlier life's calls void.</summary>
    private void Retire(GameObject go, bool inScene = true)
    {
        // A copy made ready was never in the scene's tag index (whose lists are searched to remove).
        if (inScene) engine.Tags.Remove(go);
        go.MarkRemoved();
        go.Engine = null;
        go.Pooled = true;
        go.Life++;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++) list[i].MarkDead();
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            // A copy spawned under this one (an effect's extra pieces) goes back to its own pool.
            if (child.PoolSource != null)
            {
                child.Transform.DetachForRemoval();
                if (!Return(child)) engine.Graph.MarkRemovedTree(child);
            }
            else Retire(child, inScene);
        }
    }

    /// <summary>Same components in the same order and at least the source's children; fills the map as it goes.</summary>
    private bool Matches(GameObject source, GameObject copy)
    {
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        var from = source.Components;
        var to = copy.Components;
        var j = 0;
        for (var i = 0; i < from.Count; i++)
        {
            if (from[i].Dead) continue;
            if (j >= to.Count || to[j].GetType() != from[i].GetType()) return false;
            map.Add(from[i], to[j++]);
        }
        var sourceChildren = source.Transform.Children;
        var copyChildren = copy.Transform.Children;
        if (copyChildren.Count < sourceChildren.Count) return false;
        for (var i = 0; i < sourceChildren.Count; i++)
            if (!Matches(sourceChildren[i].GameObject, copyChildren[i].GameObject)) return false;
        return true;
    }

    private void Restore(GameObject source, GameObject copy)
    {
        copy.Name = source.Name;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Revive(source.ActiveSelf);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.ForgetRoomForChildren();

        var from = source.Components;
        var kept = 0;
        for (var i = 0; i < from.Count; i++)
        {
            if (from[i].Dead) continue;
            var c = copy.Components[kept++];
            c.Revive(from[i].Enabled);
            c.TypeInfo.Restore(from[i], c, map);
        }
        // Components added in the copy's earlier life (a sound source made on creation) are not a fresh copy's.
        copy.TrimComponents(kept);

        var sourceChildren = source.Transform.Children;
        var copyChildren = copy.Transform.Children;
        for (var i = copyChildren.Count - 1; i >= sourceChildren.Count; i--) copyChildren[i].DetachForRemoval();
        for (var i = 0; i < sourceChildren.Count; i++) Restore(sourceChildren[i].GameObject, copyChildren[i].GameObject);
    }
}
