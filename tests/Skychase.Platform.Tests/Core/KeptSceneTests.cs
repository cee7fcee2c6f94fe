/*
 * Registers a scene with a version, plays it, spoils it and loads it again, then checks by
 * identity and by value what came back. Build makes two roots that refer to each other; World
 * registers it and sets the static build counter to zero, so a test calls World before it starts
 * the scene. A requested load takes place in the next frame, which is why a frame is run before
 * the results are read. The cases cover reset in place, a component that is replaced, a changed
 * version and a root that outlives the load.
 */
using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

/// <summary>A scene added with a version is built once; each later load puts the same objects back as built.</summary>
public partial class KeptSceneTests
{
    /// <summary>Scene state of every kind, and runtime state; all of it spoilt in play.</summary>
    private sealed partial class Keeper : Component
    {
        public float speed = 3f;
        public GameObject? partner;       // in another root of the scene
        public Transform? part;           // a child of its own object
        public List<string> names = new();
        [RuntimeOnly] public int ticks;
        [RuntimeOnly] public readonly List<int> hits = new();
        /// <summary>
        /// Runtime state as well, so a reload empties it; the entries left at the end belong to the
        /// latest life alone.
        /// </summary>
        [RuntimeOnly] public readonly List<string> Journal = new();

        /// <summary>
        /// Notes the values OnCreate finds, which shows whether the reset came before the hook.
        /// </summary>
        protected internal override void OnCreate() => Journal.Add($"create speed={speed} ticks={ticks} hits={hits.Count}");
        protected internal override void OnFirstFrame() => Journal.Add("first");
        protected internal override void OnFrame() => ticks++;
        public void Later() => Journal.Add("later");
    }

    /// <summary>Runtime state its constructor makes that can't be put back in place: made anew each load.</summary>
    private sealed partial class Fresh : Component
    {
        public string label = "";
        public Keeper? keeper;
        /// <summary>
        /// Not empty when constructed: clearing it, as is enough for Keeper's runtime lists, would
        /// leave it without the 1.
        /// </summary>
        [RuntimeOnly] public readonly List<int> seed = new() { 1 };
    }

    private sealed partial class Added : Component { }

    /// <summary>
    /// Shared by the tests of this class, which xUnit runs one after another; World resets it.
    /// </summary>
    private static int builds;

    private static IReadOnlyList<GameObject> Build()
    {
        builds++;
        var hub = new GameObject("Hub");
        var part = new GameObject("Part");
        part.Transform.SetParent(hub.Transform, keepWorld: false);
        // The hub stands at the origin, so this is also the world position the test expects after
        // a reload.
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        hidden.Transform.SetParent(hub.Transform, keepWorld: false);
        var other = new GameObject("Other") { Tag = "Finish" };
        var keeper = hub.AddComponent<Keeper>();
        keeper.partner = other;
        keeper.part = part.Transform;
        keeper.names.Add("a");
        var fresh = other.AddComponent<Fresh>();
        fresh.label = "built";
        fresh.keeper = keeper;
        return new[] { hub, other };
    }

    /// <summary>
    /// Takes the version as a function so that a test can change the answer between two loads.
    /// </summary>
    private static TestWorld World(Func<long> version)
    {
        var w = new TestWorld();
        w.Engine.Scenes.Add("Kept", _ => Build(), version: version);
        w.Engine.Scenes.Add("Elsewhere", _ => Array.Empty<GameObject>());
        builds = 0;
        return w;
    }

    [Fact]
    public void A_reload_puts_the_same_objects_back_as_built_with_the_hooks_of_a_new_scene()
    {
        using var w = World(() => 1);
        w.Engine.StartScene("Kept");
        w.Frames(2);
        var hub = w.Engine.Find("Hub")!;
        var keeper = hub.GetComponent<Keeper>()!;
        var fresh = w.Engine.Find("Other")!.GetComponent<Fresh>()!;

        // Everything play can do to a scene's objects.
        keeper.speed = 9f;
        keeper.names.Add("b");
        keeper.hits.Add(4);
        // Due in 5 s. The 400 frames at the end last about 6.7 s, long enough for the call to show
        // if the reload hadn't dropped it.
        keeper.Invoke(nameof(Keeper.Later), 5f);
        hub.Transform.Position = new Vector3(5, 5, 5);
        hub.Transform.Find("Hidden")!.GameObject.SetActive(true);
        hub.AddComponent<Added>();
        w.Engine.Find("Hub/Part")!.Transform.SetParent(w.Engine.Find("Other")!.Transform);
        w.Engine.CreateObject("Stray", hub.Transform);
        // Hidden has been made active and is now removed, yet the reload must bring it back alive,
        // inactive and second among the children.
        w.Engine.Remove(w.Engine.Find("Hub/Hidden")!);
        fresh.label = "spoilt";
        w.Frames(1);

        w.Engine.LoadScene("Kept");
        w.Frames(1);
        Assert.Equal(1, builds);
        Assert.Same(hub, w.Engine.Find("Hub"));
        Assert.Same(keeper, hub.GetComponent<Keeper>());
        Assert.True(hub.IsAlive);
        Assert.Equal(Vector3.Zero, hub.Transform.Position);
        Assert.Equal(new[] { "Part", "Hidden" }, hub.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(new Vector3(0, 1, 0), hub.Transform.Find("Part")!.Position);
        Assert.False(hub.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.True(hub.Transform.Find("Hidden")!.GameObject.IsAlive);
        Assert.Null(hub.GetComponent<Added>());
        Assert.Empty(w.Engine.Find("Other")!.Transform.Children);
        Assert.Equal(3f, keeper.speed);
        Assert.Equal(new[] { "a" }, keeper.names);
        Assert.Empty(keeper.hits);
        Assert.Same(hub.Transform.Find("Part"), keeper.part);
        Assert.Same(w.Engine.Find("Other"), keeper.partner);
        Assert.Same(w.Engine.Find("Other"), w.Engine.FindWithTag("Finish"));
        // Created and given a first frame as in a new scene; the earlier life's delayed call never comes.
        w.Frames(400);
        Assert.Equal(new[] { "create speed=3 ticks=0 hits=0", "first" }, keeper.Journal);
    }

    [Fact]
    public void A_component_that_cannot_be_reset_in_place_is_made_anew_and_what_names_it_names_the_new_one()
    {
        using var w = World(() => 1);
        w.Engine.StartScene("Kept");
        var old = w.Engine.Find("Other")!.GetComponent<Fresh>()!;
        old.label = "spoilt";
        old.seed.Add(2);

        w.Engine.LoadScene("Kept");
        w.Frames(1);
        var now = w.Engine.Find("Other")!.GetComponent<Fresh>()!;
        Assert.NotSame(old, now);
        Assert.False(old.IsAlive);
        Assert.Equal("built", now.label);
        Assert.Equal(new[] { 1 }, now.seed);
        Assert.Same(w.Engine.Find("Hub")!.GetComponent<Keeper>(), now.keeper);
    }

    [Fact]
    public void A_new_version_builds_the_scene_again_and_a_scene_left_for_another_comes_back_in_place()
    {
        var version = 1L;
        using var w = World(() => version);
        w.Engine.StartScene("Kept");
        var first = w.Engine.Find("Hub");
        w.Engine.LoadScene("Elsewhere");
        w.Frames(1);
        // Leaving the scene ends its objects' life, but the engine holds on to them: the next load
        // brings back the very same hub without a build.
        Assert.False(first!.IsAlive);
        w.Engine.LoadScene("Kept");
        w.Frames(1);
        Assert.Same(first, w.Engine.Find("Hub"));
        Assert.Equal(1, builds);

        // The lambda reads this variable, so the next load sees 2 where the kept scene was built
        // under 1, and Build runs again.
        version = 2;
        w.Engine.LoadScene("Kept");
        w.Frames(1);
        Assert.Equal(2, builds);
        Assert.NotSame(first, w.Engine.Find("Hub"));
    }

    [Fact]
    public void A_root_kept_across_loads_stays_and_the_rest_of_the_scene_comes_as_a_new_copy()
    {
        using var w = World(() => 1);
        w.Engine.StartScene("Kept");
        var other = w.Engine.Find("Other")!;
        var hub = w.Engine.Find("Hub")!;
        w.Engine.KeepAcrossLoads(other);

        w.Engine.LoadScene("Kept");
        w.Frames(1);
        Assert.True(other.IsAlive);
        // One is the root that stayed, the other belongs to the new copy. Build didn't run for
        // that copy, as the count is still 1.
        Assert.Equal(2, w.Engine.Roots.Count(r => r.Name == "Other"));
        Assert.NotSame(hub, w.Engine.Find("Hub"));
        Assert.Equal(1, builds);
    }
}
