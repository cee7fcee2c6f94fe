/*
 * Exercises the object graph of the engine in three groups: loading scenes and removing or finding
 * objects, sending messages by method name, and copying a template at spawn. Tests build a
 * TestWorld, act on its engine and then step frames, because a requested load or a removal made
 * during a frame takes effect only when that frame ends. Small private components record what
 * happened to them in public fields, which stay readable after the component is dead. Hub also
 * keeps a static reference that is shared between tests.
 */
using System.Collections;
using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

public partial class SceneTests
{
    /// <summary>A first-live singleton, the way game components record themselves.</summary>
    private sealed partial class Hub : Component
    {
        /// <summary>
        /// Static, so it outlives the world that set it; the test that reads it sets it to null
        /// first.
        /// </summary>
        public static Hub? Instance;
        public bool Recorded;
        public List<string> Calls = new();

        protected internal override void OnCreate()
        {
            // A removed hub still leaves a non-null reference behind, so the null test alone would
            // keep a dead hub recorded for good. IsAlive lets the next hub take its place.
            if (Instance == null || !Instance.IsAlive) { Instance = this; Recorded = true; }
        }

        public void Later() => Calls.Add("later");
        /// <summary>
        /// Has no end of its own: it adds one entry per step until its owner goes, so a routine
        /// that survived a scene load would keep adding.
        /// </summary>
        public IEnumerator Loop() { while (true) { Calls.Add("loop"); yield return null; } }
    }

    private static GameObject HubObject(string name)
    {
        // Made with new rather than by the engine, so OnCreate, and with it the recording in
        // Instance, waits until the scene enters a world.
        var go = new GameObject(name);
        go.AddComponent<Hub>();
        return go;
    }

    private static TestWorld WithScenes()
    {
        var w = new TestWorld();
        // The order of adding gives the build index: Menu is 0 and Play is 1. Secret stays outside
        // the order, so it has no index and doesn't count towards its length.
        w.Engine.Scenes.Add("Menu", _ => new[] { HubObject("MenuHub") });
        w.Engine.Scenes.Add("Play", _ => new[] { HubObject("PlayHub"), new GameObject("Ground") });
        w.Engine.Scenes.Add("Secret", _ => new[] { new GameObject("X") }, inBuildOrder: false);
        return w;
    }

    [Fact]
    public void Loading_a_scene_happens_at_the_end_of_the_frame_and_takes_the_old_scene_with_its_calls_and_routines()
    {
        var w = WithScenes();
        w.Engine.StartScene("Menu");
        var menuHub = w.Engine.Find("MenuHub")!.GetComponent<Hub>()!;
        menuHub.Invoke(nameof(Hub.Later), 1f);
        menuHub.StartRoutine(menuHub.Loop());

        var seenDuringFrame = new List<string>();
        w.Engine.LoadScene("Play");
        // LoadScene only notes the request; the old scene stays active until the frame below has
        // run.
        Assert.Equal("Menu", w.Engine.ActiveSceneName);
        w.Frames(1);

        Assert.Equal("Play", w.Engine.ActiveSceneName);
        Assert.Equal(1, w.Engine.ActiveSceneBuildIndex);
        Assert.False(menuHub.IsAlive);
        Assert.Null(w.Engine.Find("MenuHub"));
        Assert.NotNull(w.Engine.Find("Ground"));
        // Counted after the load, as the loop may have run before it. The 2 seconds that follow
        // pass the moment the 1 second call was due, so either leftover would raise the count.
        var callsBefore = menuHub.Calls.Count;
        w.RunFor(2f);
        Assert.Equal(callsBefore, menuHub.Calls.Count);
        Assert.Equal(0, w.Engine.Routines.Count);
    }

    [Fact]
    public void Loading_by_build_index_and_reloading_the_active_scene()
    {
        var w = WithScenes();
        w.Engine.StartScene("Play");
        var first = w.Engine.Find("PlayHub");
        // The active index is 1, so this asks for Play again; its factory runs anew and gives new
        // objects instead of keeping the old ones.
        w.Engine.LoadScene(w.Engine.ActiveSceneBuildIndex);
        w.Frames(1);
        var second = w.Engine.Find("PlayHub");
        Assert.NotSame(first, second);
        Assert.False(first!.IsAlive);

        w.Engine.LoadScene(0);
        w.Frames(1);
        Assert.Equal("Menu", w.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_scene_off_the_build_order_loads_by_name_and_has_no_index()
    {
        var w = WithScenes();
        w.Engine.StartScene("Secret");
        Assert.Equal(-1, w.Engine.ActiveSceneBuildIndex);
    }

    /// <summary>
    /// A leading # marks a request by index: "#7" becomes LoadScene(7). The same text is what
    /// SceneLoadRequested reports for it, so one string serves as both input and expected event.
    /// </summary>
    [Theory]
    [InlineData("GameScene", "Scene 'GameScene' couldn't be loaded because it is not in the build order.")]
    [InlineData("#7", "Scene with build index 7 couldn't be loaded: the build order has 2 scenes.")]
    public void An_unknown_scene_is_logged_and_the_current_scene_goes_on(string scene, string line)
    {
        var w = WithScenes();
        var asked = new List<string>();
        // Subscribed before StartScene, yet one entry is expected: starting a scene doesn't raise
        // the event, while a request that later fails does.
        w.Engine.SceneLoadRequested += asked.Add;
        w.Engine.StartScene("Play");
        if (scene.StartsWith('#')) w.Engine.LoadScene(int.Parse(scene[1..]));
        else w.Engine.LoadScene(scene);
        w.Frames(1);
        Assert.Equal("Play", w.Engine.ActiveSceneName);
        Assert.True(w.Engine.Find("PlayHub")!.IsAlive);
        Assert.Equal(new[] { scene }, asked);
        Assert.Contains(line, w.Log.Lines);
    }

    [Fact]
    public void A_broken_scene_leaves_the_current_scene_running()
    {
        var w = new TestWorld(fatal: false);
        w.Engine.Scenes.Add("Play", _ => new[] { HubObject("PlayHub") });
        // Throws when the scene is built, not when it is added. The old scene must therefore still
        // be whole at that point, and the exception's message ends up in the log line.
        w.Engine.Scenes.Add("Broken", _ => throw new InvalidDataException("scenes/Broken.yaml:3:5: Ring has no field 'radius'"));
        w.Engine.StartScene("Play");
        w.Engine.LoadScene("Broken");
        w.Frames(1);
        Assert.Equal("Play", w.Engine.ActiveSceneName);
        Assert.True(w.Engine.Find("PlayHub")!.IsAlive);
        Assert.Contains("Scene 'Broken' couldn't be loaded: scenes/Broken.yaml:3:5: Ring has no field 'radius'", w.Log.Lines);
    }

    [Fact]
    public void Objects_kept_across_loads_stay_with_their_children_and_calls()
    {
        var w = WithScenes();
        w.Engine.StartScene("Menu");
        var ads = w.Engine.CreateObject("Ads");
        var child = w.Engine.CreateObject("Banner", ads.Transform);
        var hub = ads.AddComponent<Hub>();
        // Only the child is named, but the parent has to survive as well: keeping an object keeps
        // the tree it belongs to.
        w.Engine.KeepAcrossLoads(child);
        // Due after the load, which happens at the end of the first frame, so the call must be
        // carried over to arrive.
        hub.Invoke(nameof(Hub.Later), 0.5f);

        w.Engine.LoadScene("Play");
        w.RunFor(1f);
        Assert.True(ads.IsAlive);
        Assert.True(child.IsAlive);
        Assert.Equal(new[] { "later" }, hub.Calls);
    }

    [Fact]
    public void A_first_live_reference_is_replaced_once_its_scene_is_gone()
    {
        Hub.Instance = null;
        var w = WithScenes();
        w.Engine.StartScene("Menu");
        var first = Hub.Instance!;
        Assert.True(first.Recorded);

        // A second hub in the same scene finds a live one recorded.
        var extra = w.Engine.CreateObject("Extra").AddComponent<Hub>();
        // OnCreate runs within AddComponent on a live object, so Recorded is already settled here
        // without a frame.
        Assert.False(extra.Recorded);
        Assert.Same(first, Hub.Instance);

        w.Engine.LoadScene("Play");
        w.Frames(1);
        Assert.False(first.IsAlive);
        // The old hub has to be dead before the new scene's OnCreate runs; otherwise the IsAlive
        // test in Hub would leave the first one recorded.
        Assert.NotSame(first, Hub.Instance);
        Assert.Equal("PlayHub", Hub.Instance!.Name);
    }

    [Fact]
    public void A_removed_object_is_dead_after_the_frame_and_its_children_with_it()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var car = w.Engine.CreateObject("Car");
        car.AddComponent<Recorder>().Journal = journal;
        var wheel = w.Engine.CreateObject("Wheel", car.Transform);
        wheel.AddComponent<Recorder>().Journal = journal;
        car.Tag = "Player";
        w.Frames(1);
        // Drops the entries of creation and the first frame, so that what follows comes from the
        // removal.
        journal.Clear();

        // Removed during a frame, it stays itself until the frame ends, so the rest of the frame sees a consistent scene.
        var remover = w.Engine.CreateObject("Remover").AddComponent<Remover>();
        remover.Target = car;
        w.Frames(1);
        Assert.True(remover.AliveAfterRemove);
        Assert.False(car.IsAlive);
        Assert.False(wheel.IsAlive);
        Assert.Null(w.Engine.FindWithTag("Player"));
        Assert.DoesNotContain(car, w.Engine.Roots);
        Assert.Contains("Car:disable", journal);
        Assert.Contains("Wheel:disable", journal);
        Assert.Contains("Car:remove", journal);
        Assert.Contains("Wheel:remove", journal);
        journal.Clear();
        // One more frame shows that no hook reaches the removed objects any longer.
        w.Frames(1);
        Assert.Empty(journal);
    }

    private sealed partial class Remover : Component
    {
        public GameObject? Target;
        public bool AliveAfterRemove;
        protected internal override void OnFrame()
        {
            // Target is set after the component is added, so null is allowed. A dead target is
            // skipped, which keeps the value of AliveAfterRemove from the frame of the removal.
            if (Target == null || !Target.IsAlive) return;
            Remove(Target);
            AliveAfterRemove = Target.IsAlive;
        }
    }

    [Fact]
    public void Objects_are_found_by_tag_only_while_active()
    {
        var w = new TestWorld();
        var a = w.Engine.CreateObject("A");
        a.Tag = "Target";
        Assert.Same(a, w.Engine.FindWithTag("Target"));
        a.SetActive(false);
        Assert.Null(w.Engine.FindWithTag("Target"));
        a.SetActive(true);
        // Changing the tag moves the object in the lookup at once: the old tag finds nothing and
        // the new one finds it, without a frame in between.
        a.Tag = "home";
        Assert.Null(w.Engine.FindWithTag("Target"));
        Assert.Same(a, w.Engine.FindWithTag("home"));
    }
}

public partial class MessageTests
{
    public sealed class DamageRecord
    {
        public int Amount;
    }

    private sealed partial class Health : Component
    {
        public int Hp = 10;
        public void ApplyDamage(DamageRecord d) => Hp -= d.Amount;
    }

    private sealed partial class Armour : Component
    {
        public float Absorbed;
        /// <summary>
        /// Private and with a float parameter, so it shows that a message finds its method by name
        /// whatever its visibility, and that an int 3 arrives as 3f.
        /// </summary>
        private void ApplyDamage(float amount) => Absorbed += amount;
    }

    private sealed partial class Bystander : Component { }

    [Fact]
    public void A_message_reaches_every_component_with_the_method_and_is_ignored_by_the_rest()
    {
        var w = new TestWorld();
        var enemy = w.Engine.CreateObject("Enemy");
        var health = enemy.AddComponent<Health>();
        enemy.AddComponent<Bystander>();
        var other = w.Engine.CreateObject("Rock");
        other.AddComponent<Bystander>();

        enemy.SendMessage("ApplyDamage", new DamageRecord { Amount = 5 });
        // No component here has the method, and the send must pass without an error.
        other.SendMessage("ApplyDamage", new DamageRecord { Amount = 5 });
        Assert.Equal(5, health.Hp);
    }

    [Fact]
    public void A_number_argument_is_converted_to_the_parameter_type()
    {
        var w = new TestWorld();
        var go = w.Engine.CreateObject("Tank");
        var armour = go.AddComponent<Armour>();
        go.SendMessage("ApplyDamage", 3);
        Assert.Equal(3f, armour.Absorbed);
    }

    [Fact]
    public void An_inactive_object_receives_nothing()
    {
        var w = new TestWorld();
        var go = w.Engine.CreateObject("Enemy");
        var health = go.AddComponent<Health>();
        go.SetActive(false);
        go.SendMessage("ApplyDamage", new DamageRecord { Amount = 5 });
        Assert.Equal(10, health.Hp);
    }
}

public partial class CopyTests
{
    [Serializable]
    public sealed partial class Slot
    {
        public GameObject? Item;
        public string Label = "";
    }

    private sealed partial class Launcher : Component
    {
        /// <summary>
        /// The fields cover the cases a copy must tell apart: references into the template, which
        /// move to the copy's own parts, a reference outside it, which stays shared, and
        /// containers, which are made anew.
        /// </summary>
        public GameObject? Muzzle;
        public Transform? Self;
        public GameObject? Outside;
        public Launcher? Twin;
        public float[] Rates = { 1f };
        public List<GameObject> Barrels = new();
        public Slot Slot = new();
        [RuntimeOnly] public int ShotsFired;
        public int CreateCount;
        protected internal override void OnCreate() => CreateCount++;
    }

    [Fact]
    public void A_spawned_copy_points_at_its_own_parts_and_shares_outside_references()
    {
        var w = new TestWorld();
        var world = w.Engine.CreateObject("World");
        var template = new GameObject("Gun");
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, -1);
        var launcher = template.AddComponent<Launcher>();
        launcher.Muzzle = muzzle;
        launcher.Self = template.Transform;
        launcher.Outside = world;
        launcher.Twin = launcher;
        launcher.Barrels.Add(muzzle);
        launcher.Slot = new Slot { Item = muzzle, Label = "main" };
        launcher.ShotsFired = 9;
        // The template was never put into a world, so its hooks have not run. The same check at
        // the end shows that spawning doesn't run them either.
        Assert.Equal(0, launcher.CreateCount);

        var copy = w.Engine.Spawn(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Launcher>()!;
        var copyMuzzle = copy.Transform.Find("Muzzle")!.GameObject;

        // The copied value 0 plus one OnCreate on the copy.
        Assert.Equal(1, c.CreateCount);
        Assert.Same(copyMuzzle, c.Muzzle);
        Assert.Same(copy.Transform, c.Self);
        Assert.Same(world, c.Outside);
        Assert.Same(c, c.Twin);
        Assert.Same(copyMuzzle, c.Barrels[0]);
        Assert.NotSame(launcher.Barrels, c.Barrels);
        Assert.NotSame(launcher.Rates, c.Rates);
        Assert.NotSame(launcher.Slot, c.Slot);
        Assert.Same(copyMuzzle, c.Slot.Item);
        Assert.Equal("main", c.Slot.Label);
        // The template holds 9, but a RuntimeOnly field is not taken over, so the copy starts at
        // its initial 0.
        Assert.Equal(0, c.ShotsFired);
        // Spawn position (10, 0, 0) plus the muzzle's local offset (0, 0, -1), without rotation.
        Assert.Equal(new Vector3(10, 0, -1), copyMuzzle.Transform.Position);
        Assert.Equal(0, launcher.CreateCount);
    }

    [Fact]
    public void Copies_keep_active_and_enabled_flags_and_tags()
    {
        var w = new TestWorld();
        var template = new GameObject("Enemy") { Tag = "VehicleAi", Layer = 9 };
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        hidden.Transform.SetParent(template.Transform);
        template.AddComponent<Launcher>().Enabled = false;
        var copy = w.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("VehicleAi", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.False(copy.GetComponent<Launcher>()!.Enabled);
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        // The template carries the same tag but is in no world, so the lookup finds the copy.
        Assert.Same(copy, w.Engine.FindWithTag("VehicleAi"));
    }
}
