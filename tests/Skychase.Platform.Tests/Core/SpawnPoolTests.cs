/*
 * Checks the pool that keeps removed copies of a spawn source for its next spawn. A typical test
 * spawns a copy, changes it, removes it and steps a frame, since only the end of the frame brings
 * it back to the pool; it then spawns again and compares the result with a fresh copy or with the
 * first life's journal. Other tests measure allocations on the current thread, or follow the
 * pool's count across scene loads. Stateful carries the kinds of state that a reset has to
 * restore.
 */
using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

/// <summary>Removed copies of a spawn source come back at its next spawn, indistinguishable from a fresh copy.</summary>
public partial class SpawnPoolTests
{
    /// <summary>Every kind of state a component keeps, all of it changed while it lives.</summary>
    private sealed partial class Stateful : Component
    {
        /// <summary>
        /// Fields without RuntimeOnly are taken from the source at each spawn, while the
        /// RuntimeOnly ones further down return to their initial values.
        /// </summary>
        public float speed = 3f;
        public string label = "shot";
        public int[] counts = { 1, 2 };
        public List<string> names = new() { "a" };
        public Transform? tip;            // a child of the copy
        public GameObject? outside;       // shared with every copy
        public Stateful? self;
        public Vector3? aimedAt;

        /// <summary>
        /// Starts at 0.5 so that a reset which merely zeroed the field would be noticed.
        /// </summary>
        [RuntimeOnly] public float age = 0.5f;
        [RuntimeOnly] public GameObject? target;
        /// <summary>
        /// Starts empty, so clearing the list is enough to restore it; compare Unresettable, whose
        /// list starts with an element.
        /// </summary>
        [RuntimeOnly] public readonly List<int> hits = new();
        public int Bounces { get; private set; }

        /// <summary>
        /// An ordinary field, so a reused copy takes it from the source. The template never ran a
        /// hook and its journal is empty, which is why a second life starts with no entries from
        /// the first.
        /// </summary>
        public List<string> Journal = new();

        /// <summary>
        /// Writes down the runtime values as OnCreate sees them, which proves that the reset is
        /// done before the hook and not after it.
        /// </summary>
        protected internal override void OnCreate() => Journal.Add($"create age={age} bounces={Bounces} hits={hits.Count}");
        protected internal override void OnEnable() => Journal.Add("enable");
        protected internal override void OnFirstFrame() => Journal.Add("first");
        protected internal override void OnFrame() => Journal.Add("frame");
        protected internal override void OnDisable() => Journal.Add("disable");
        protected internal override void OnRemove() => Journal.Add("remove");

        public void Spoil(GameObject somewhere)
        {
            speed = 99f;
            label = "spoilt";
            // Written in place, so if the copy shared its array with the template, this would
            // spoil the template too.
            counts[0] = 42;
            names.Add("b");
            tip = null;
            outside = somewhere;
            self = null;
            aimedAt = Vector3.One;
            age = 7f;
            target = somewhere;
            hits.Add(3);
            Bounces = 4;
        }

        public void Ping() => Journal.Add("ping");
    }

    /// <summary>Runtime state made by the constructor that can't be put back in place: never pooled.</summary>
    private sealed partial class Unresettable : Component
    {
        /// <summary>
        /// Clearing this list would leave 0 elements where a new component has 1, so a cleared copy
        /// would differ from a fresh one.
        /// </summary>
        [RuntimeOnly] public readonly List<int> seed = new() { 1 };
    }

    private static GameObject Template(GameObject outside)
    {
        var root = new GameObject("Shot") { Tag = "Projectile", Layer = 3 };
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(root.Transform, keepWorld: false);
        tip.Transform.LocalPosition = new Vector3(0, 0, -1);
        var s = root.AddComponent<Stateful>();
        s.tip = tip.Transform;
        s.outside = outside;
        // Points to itself, so a copy must point to its own component and not to the template's.
        s.self = s;
        return root;
    }

    [Fact]
    public void A_removed_copy_comes_back_at_the_next_spawn_with_the_hooks_of_a_fresh_copy()
    {
        using var w = new TestWorld();
        var template = Template(w.Engine.CreateObject("Outside"));

        var first = w.Engine.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        w.Frames(2);
        // A snapshot is needed: removal adds more entries, and the component's journal is replaced
        // when the copy is used again.
        var firstLife = first.GetComponent<Stateful>()!.Journal.ToList();
        w.Engine.Remove(first);
        w.Frames(1);
        Assert.False(first.IsAlive);

        var second = w.Engine.Spawn(template, new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.True(second.IsAlive);
        w.Frames(2);

        Assert.Equal(new[] { "create age=0.5 bounces=0 hits=0", "enable", "first", "frame", "frame" }, firstLife);
        var journal = second.GetComponent<Stateful>()!.Journal;
        // Equal to the first life from its first entry on, so neither the old entries nor the
        // disable and remove of the first life are left over.
        Assert.Equal(firstLife, journal);
        Assert.Equal(new Vector3(4, 5, 6), second.Transform.Position);
        Assert.Same(second, w.Engine.FindWithTag("Projectile"));
    }

    /// <summary>Holds nothing: its copies cost the pool only their own bookkeeping.</summary>
    private sealed partial class Plain : Component { }

    [Fact]
    public void Copies_made_in_a_burst_go_back_to_their_pool_without_allocating()
    {
        using var w = new TestWorld();
        GameObject Source(string name)
        {
            var source = new GameObject(name);
            source.AddComponent<Plain>();
            return source;
        }
        void Burst(GameObject source, List<GameObject> into)
        {
            into.Clear();
            for (var i = 0; i < 40; i++) into.Add(w.Engine.Spawn(source, Vector3.Zero, Quaternion.Identity));
            w.Frames(1);
        }
        var copies = new List<GameObject>(40);
        // A first burst of another source grows the engine's own lists of removals.
        Burst(Source("Warm"), copies);
        // Removing 40 at once brings those lists to the size the measured burst needs, so their
        // growth falls outside the measurement.
        foreach (var c in copies) w.Engine.Remove(c);
        w.Frames(1);

        Burst(Source("Puff"), copies);
        // Counts the current thread only, so work on other threads doesn't disturb it. The loop
        // below walks a List, whose enumerator is a struct and allocates nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in copies) w.Engine.Remove(c);
        w.Frames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 40 copies of Warm and 40 of Puff. The Puff burst didn't use up the waiting Warm copies,
        // because copies are only reused for their own source.
        Assert.Equal(80, w.Engine.Graph.Pool.Count);
    }

    [Fact]
    public void A_reused_copy_holds_what_a_fresh_copy_of_the_source_holds_now()
    {
        using var w = new TestWorld();
        var outside = w.Engine.CreateObject("Outside");
        var template = Template(outside);
        var used = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        w.Frames(1);
        var c = used.GetComponent<Stateful>()!;
        c.Spoil(w.Engine.CreateObject("Elsewhere"));
        c.Enabled = false;
        used.Name = "Renamed";
        used.Tag = "Other";
        used.Transform.LocalScale = new Vector3(5);
        w.Engine.Remove(used);
        w.Frames(1);
        // Set while the copy already waits in the pool, so the reset must read the source at
        // spawn: 12 is expected, neither the 3 it was made with nor the 99 from Spoil.
        template.GetComponent<Stateful>()!.speed = 12f; // the source changed meanwhile

        var reused = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Serves as the yardstick: a separate copy that has had no earlier life.
        var fresh = Engine.Copy(template);

        Assert.Same(used, reused);
        var r = reused.GetComponent<Stateful>()!;
        var f = fresh.GetComponent<Stateful>()!;
        Assert.Equal((f.speed, f.label, f.aimedAt, f.outside), (r.speed, r.label, r.aimedAt, r.outside));
        Assert.Equal(12f, r.speed);
        Assert.Equal(f.counts, r.counts);
        // Equal contents are not enough; sharing the array would let a later change in the copy
        // reach the template.
        Assert.NotSame(template.GetComponent<Stateful>()!.counts, r.counts);
        Assert.Equal(f.names, r.names);
        Assert.Same(reused.Transform.GetChild(0), r.tip);
        Assert.Same(r, r.self);
        Assert.Equal((0.5f, (GameObject?)null, 0, 0), (r.age, r.target, r.hits.Count, r.Bounces));
        Assert.True(r.Enabled);
        Assert.Equal(("Shot", "Projectile", 3, Vector3.One), (reused.Name, reused.Tag, reused.Layer, reused.Transform.LocalScale));
    }

    /// <summary>A part of a copy as content writes it: a record in a list, pointing into the copy.</summary>
    [Serializable]
    private sealed partial class Part
    {
        public Transform? at;
        public float weight = 1f;
        public List<float> marks = new();
    }

    /// <summary>State that is put back in place: records in a list, runtime arrays that start empty, an object with a Clear().</summary>
    private sealed partial class Assembled : Component
    {
        public List<Part> parts = new();
        /// <summary>
        /// An empty array can be restored without allocating, since Array.Empty gives a shared
        /// instance; Spoil swaps in one of length 3.
        /// </summary>
        [RuntimeOnly] private int[] seen = Array.Empty<int>();
        [RuntimeOnly] private readonly System.Text.StringBuilder log = new();

        public int Seen => seen.Length;
        public string Log => log.ToString();

        public void Spoil()
        {
            parts[0].weight = 9f;
            parts[0].at = null;
            parts[0].marks.Add(5f);
            seen = new int[3];
            log.Append("hit");
        }
    }

    [Fact]
    public void Records_in_lists_runtime_arrays_and_cleared_objects_come_back_in_place_without_allocating()
    {
        using var w = new TestWorld();
        var template = new GameObject("Kit");
        var child = new GameObject("Arm");
        child.Transform.SetParent(template.Transform, keepWorld: false);
        var kit = template.AddComponent<Assembled>();
        kit.parts.Add(new Part { at = child.Transform, weight = 2f, marks = { 1f } });
        kit.parts.Add(new Part { weight = 3f });
        // A precondition of the rest: a component that can't be reset in place would not be
        // reused, and the measurement below would mean nothing.
        Assert.True(kit.TypeInfo.ResetsInPlace);

        // One full life: spawn, change, remove. The last frame puts the copy back in the pool, so
        // the next call gets the same object.
        GameObject Life()
        {
            var copy = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
            w.Frames(1);
            copy.GetComponent<Assembled>()!.Spoil();
            w.Engine.Remove(copy);
            w.Frames(1);
            return copy;
        }
        var first = Life();
        // The second life goes through the reuse path once, so that one-time allocations are over
        // before measuring.
        Life();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the copying itself instead of Spawn, so only taking from the pool and resetting
        // are measured.
        var reused = w.Engine.Graph.Copy(template);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Same(first, reused);
        var r = reused.GetComponent<Assembled>()!;
        Assert.Equal((2, 0, ""), (r.parts.Count, r.Seen, r.Log));
        Assert.Equal((2f, 3f), (r.parts[0].weight, r.parts[1].weight));
        Assert.Same(reused.Transform.GetChild(0), r.parts[0].at);
        // Spoil had made this list 1 and 5; the reset brings it back to the source's single 1.
        Assert.Equal(new[] { 1f }, r.parts[0].marks);
        Assert.NotSame(kit.parts[0], r.parts[0]);
    }

    [Fact]
    public void What_a_copy_gained_in_its_earlier_life_is_gone_in_the_next()
    {
        using var w = new TestWorld();
        var template = Template(w.Engine.CreateObject("Outside"));
        var used = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Neither this component nor the child below exists in the template, so there is nothing
        // to reset them from and they have to go.
        used.AddComponent<Recorder>();
        w.Engine.CreateObject("Extra", used.Transform);
        w.Engine.Remove(used);
        w.Frames(1);

        var reused = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(used, reused);
        Assert.Null(reused.GetComponent<Recorder>());
        Assert.Equal(new[] { "Tip" }, reused.Transform.Children.Select(t => t.GameObject.Name));
    }

    [Fact]
    public void Delayed_calls_and_removals_of_an_earlier_life_never_reach_the_next()
    {
        using var w = new TestWorld();
        var template = Template(w.Engine.CreateObject("Outside"));
        var used = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        w.Frames(1);
        used.GetComponent<Stateful>()!.Invoke(nameof(Stateful.Ping), 0.5f);
        // Leaves a timed removal pending behind the immediate one. By 0.5 seconds the same object
        // is in its second life, so a removal or a call tied only to the object would hit the new
        // copy.
        w.Engine.Remove(used, 0.5f);
        w.Engine.Remove(used);
        w.Frames(1);

        var reused = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Long enough to pass the 0.5 seconds at which both leftovers were due.
        w.RunFor(1f);

        Assert.Same(used, reused);
        Assert.True(reused.IsAlive);
        Assert.DoesNotContain("ping", reused.GetComponent<Stateful>()!.Journal);
    }

    [Fact]
    public void Copies_whose_state_cannot_be_put_back_in_place_are_made_afresh()
    {
        using var w = new TestWorld();
        var template = new GameObject("Odd");
        template.AddComponent<Unresettable>();
        var first = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        w.Engine.Remove(first);
        w.Frames(1);
        Assert.NotSame(first, w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>Refers to a template whose copies are kept ready, and counts the prepare hooks of those copies.</summary>
    private sealed partial class Gun : Component
    {
        public GameObject? shot;
    }

    private sealed partial class Prepared : Component
    {
        /// <summary>
        /// Kept per thread, so tests running on other threads don't add to it; the test sets it to
        /// 0 before it starts counting.
        /// </summary>
        [ThreadStatic] public static int Count;
        protected internal override void OnPrepare() => Count++;
    }

    [Fact]
    public void A_templates_copies_wait_across_scene_loads_and_are_made_ready_for_each_scene_that_refers_to_it()
    {
        using var w = new TestWorld();
        var shot = Template(new GameObject("Elsewhere"));
        shot.AddComponent<Prepared>();
        // Asks for two copies to be kept ready. The reference in the Gun's field is what links the
        // scene to this template.
        shot.PoolSize = 2;
        w.Engine.Scenes.Add("Range", _ =>
        {
            var gun = new GameObject("Gun");
            gun.AddComponent<Gun>().shot = shot;
            return new[] { gun };
        });
        w.Engine.Scenes.Add("Empty", _ => Array.Empty<GameObject>());
        Prepared.Count = 0;
        w.Engine.StartScene("Range");
        // No frame has run yet: the copies are prepared while the scene starts.
        Assert.Equal(2, Prepared.Count);
        // One still out when the scene goes: it comes back to the pool with the scene's end.
        var fired = w.Engine.Spawn(shot, Vector3.Zero, Quaternion.Identity);
        var made = w.Engine.Graph.Pool.CopiesMade;

        // A scene that doesn't refer to the template leaves its copies waiting, unprepared.
        w.Engine.LoadScene("Empty");
        w.Frames(1);
        // The one that stayed in the pool plus the fired one that came back.
        Assert.Equal(2, w.Engine.Graph.Pool.Count);
        Assert.Equal(2, Prepared.Count);
        // The next that does makes them ready again, and makes no new ones.
        w.Engine.LoadScene("Range");
        w.Frames(1);
        // The 2 of the first start plus 2 for the same copies prepared again.
        Assert.Equal(4, Prepared.Count);
        Assert.Equal(2, w.Engine.Graph.Pool.Count);
        // Takes both waiting copies, so the fired one must be among them, and CopiesMade stays as
        // it was.
        var again = new[] { w.Engine.Spawn(shot, Vector3.Zero, Quaternion.Identity), w.Engine.Spawn(shot, Vector3.Zero, Quaternion.Identity) };
        Assert.Contains(fired, again);
        Assert.Equal(made, w.Engine.Graph.Pool.CopiesMade);
        // No frame has passed since the spawn, so create and enable are the whole journal, even
        // for the copy that had been fired before.
        Assert.All(again, copy => Assert.Equal(new[] { "create age=0.5 bounces=0 hits=0", "enable" }, copy.GetComponent<Stateful>()!.Journal));
    }

    [Fact]
    public void A_scene_objects_copies_go_with_it_and_a_copy_under_a_removed_object_returns_to_its_pool()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.Add("Next", _ => Array.Empty<GameObject>());
        var template = Template(new GameObject("Elsewhere"));
        var inScene = w.Engine.CreateObject("Decoy");
        inScene.AddComponent<Stateful>();
        // Here the source is itself an object of the scene, which ties the life of its pooled copy
        // to that scene.
        w.Engine.Remove(w.Engine.Spawn(inScene, Vector3.Zero, Quaternion.Identity));
        var wreck = w.Engine.CreateObject("Wreck");
        var flame = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity, wreck.Transform);
        w.Frames(1);
        Assert.Equal(1, w.Engine.Graph.Pool.Count);

        // The flame goes back with its wreck; the decoy's copy goes with the decoy, at the scene's end.
        w.Engine.Remove(wreck);
        w.Frames(1);
        Assert.Equal(2, w.Engine.Graph.Pool.Count);
        w.Engine.LoadScene("Next");
        w.Frames(1);
        // The decoy's copy has gone with its source; the flame stays, as its template belongs to
        // no scene.
        Assert.Equal(1, w.Engine.Graph.Pool.Count);
        Assert.Same(flame, w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }
}
