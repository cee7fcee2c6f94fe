/*
 * Checks how a run ends by sending contact hooks straight to the hull or a zone, or by calling
 * scene events, and then advancing simulated time past the expected delays. Mission sets up the
 * shared scene: stored level values first, then the hub, the hull with its PlayerCollision and the
 * completion effects. Results are read from the preferences, the time scale, the active state of
 * panels and the log, whose TimeScale lines help tell which path froze the game. A new mission
 * starts with 200 gold, so one pay-out shows as 300.
 */
using Skychase.Game.Enemies;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Missions;

/// <summary>How a mission ends: finish obstacles and the finish gate met by the vehicle's hull, fall zones, scene events, the effects and the level picture.</summary>
public class OutcomeTests
{
    /// <summary>The hub fixture with a vehicle body, its hull carrying the outcome component, and the completion effects.</summary>
    private sealed class Mission
    {
        /// <summary>
        /// The level values are stored before the hub fixture starts its scene, so code that reads
        /// them at start sees them. Without a body, HasBody is false and Body must not be used.
        /// </summary>
        public Mission(int level = 0, int unlocked = 0, int effects = 3, bool fatal = true, bool withBody = true)
        {
            World = new GameWorld(fatal: fatal);
            World.Prefs.SetInt("Level", level);
            World.Prefs.SetInt("UnlockLevel", unlocked);
            Hub = new HubFixture(World);
            var car = Hub.Hub.activePlayer!;
            if (withBody)
            {
                body = car.AddComponent<Rigidbody>();
                // With gravity off the car stays where it is while tests run through seconds of
                // simulated time.
                body.UseGravity = false;
            }
            Hull = World.Engine.CreateObject("Hull", car.Transform);
            Hull.AddComponent<PlayerCollision>();
            var outcome = World.Engine.CreateObject("Outcome");
            Effects = outcome.AddComponent<LevelCompletedEffects>();
            // The effect objects are filled in before the first frame; after that frame they are
            // inactive, which the finish test checks before it enters the gate.
            Effects.GoodEffect = Enumerable.Range(0, effects).Select(i => World.Engine.CreateObject("Effect" + i)).ToArray();
            Effects.LevelCompleted = World.Engine.CreateObject("Completed");
            World.Frames(1);
        }

        public GameWorld World { get; }
        public HubFixture Hub { get; }
        private readonly Rigidbody? body;
        /// <summary>The vehicle's body (of a mission made with one).</summary>
        public Rigidbody Body => body!;
        public bool HasBody => body != null;
        public GameObject Hull { get; }
        public LevelCompletedEffects Effects { get; }
        public bool GameOver => Hub.Hub.gameOverDialogue!.ActiveSelf;
        public int Gold => World.Prefs.GetInt("totalGolds");

        /// <summary>
        /// The hit model is a child that starts inactive, so its first blink is seen as a change to
        /// active.
        /// </summary>
        public GameObject Tagged(string tag, bool withHitModel = false)
        {
            var o = World.Engine.CreateObject(tag + "Thing");
            o.Tag = tag;
            if (withHitModel)
            {
                var model = World.Engine.CreateObject("Model", o.Transform);
                model.SetActive(false);
                o.AddComponent<OnHit>().Modelprefab = model;
            }
            return o;
        }

        /// <summary>
        /// The hook is dispatched to the hull directly, so no colliders have to overlap and a
        /// contact happens at an exact moment.
        /// </summary>
        public void Crash(GameObject into) => World.Engine.DispatchContact(Hull, Hooks.CollisionEnter, into);
        public void Enter(GameObject into) => World.Engine.DispatchContact(Hull, Hooks.TriggerEnter, into);
    }

    [Fact]
    public void The_finish_gate_holds_the_car_shows_the_effect_then_the_panel_then_pays_unlocks_and_freezes()
    {
        var m = new Mission(level: 5, unlocked: 5);
        m.Effects.GoodEffect.ToList().ForEach(e => Assert.False(e.ActiveSelf));
        m.Enter(m.Tagged("Complete"));
        Assert.True(m.Body.IsKinematic);
        m.World.Frames(1);
        Assert.Single(m.Effects.GoodEffect, e => e.ActiveSelf);
        Assert.Contains(m.World.Log.Lines, l => l.StartsWith("Random "));

        // The panel is due two seconds after the gate: at 1.9 s it is still hidden, and the next
        // 0.1 s brings it up.
        m.World.RunFor(1.9f);
        Assert.False(m.Effects.LevelCompleted!.ActiveSelf);
        m.World.RunFor(0.1f);
        Assert.True(m.Effects.LevelCompleted.ActiveSelf);
        // The pay-out is due two and a half seconds after the panel. At 2.4 s time still runs and
        // gold is 200; 0.1 s later gold is 300, level 6 is open and time stands still.
        m.World.RunFor(2.4f);
        Assert.Equal(1f, m.World.Engine.Time.TimeScale);
        Assert.Equal(200, m.Gold);
        m.World.RunFor(0.1f);
        Assert.Equal(300, m.Gold);
        Assert.Equal(6, m.World.Prefs.GetInt("UnlockLevel"));
        Assert.Equal(0f, m.World.Engine.Time.TimeScale);
        Assert.Contains("TimeScale 16=  0", m.World.Log.Lines);
        Assert.False(m.GameOver);
    }

    /// <summary>What is missing or broken when the car reaches the finish gate.</summary>
    public enum Broken { Nothing, Body, Effect, Panel, EffectsComponent, ProgressHolder }

    /// <summary>
    /// Two outcomes vary independently: losing the panel or the effects component costs the freeze
    /// but not the gold, while losing the progress holder costs the gold but not the freeze.
    /// </summary>
    public static TheoryData<Broken, bool, bool> BrokenFinishes => new()
    {
        // what is broken, frozen behind the level-completed panel, 100 gold paid
        { Broken.Nothing, true, true },
        { Broken.Body, true, true },
        { Broken.Effect, true, true },
        { Broken.Panel, false, true },
        { Broken.EffectsComponent, false, true },
        { Broken.ProgressHolder, true, false },
    };

    /// <summary>
    /// A finish gate whose steps fail one at a time: the failure is reported, the other steps still
    /// run, the next level opens, and the run ends behind the panel, or, with no panel to lead on,
    /// with the car let go and time running.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFinishes))]
    public void A_finish_with_a_failing_step_still_completes_and_never_freezes_behind_nothing(Broken broken, bool behindPanel, bool paid)
    {
        // Hook failures are not fatal here, so a failing step ends up in the log and the test can
        // look at what the remaining steps did.
        var m = new Mission(level: 5, unlocked: 5, fatal: false, withBody: broken != Broken.Body);
        switch (broken)
        {
            // The array keeps its length but holds nulls, so whichever effect is picked is
            // missing.
            case Broken.Effect: m.Effects.GoodEffect = new GameObject[m.Effects.GoodEffect.Length]; break;
            case Broken.Panel: m.Effects.LevelCompleted = null; break;
            case Broken.EffectsComponent: LevelCompletedEffects.instance = null; break;
            case Broken.ProgressHolder: Skychase.Game.Progress.playerPreferenceManagerScript.instance = null; break;
        }
        var gold = m.Gold;

        m.Enter(m.Tagged("Complete"));
        // Slightly more than the 4.5 s that a whole finish takes, from the gate to the pay-out.
        m.World.RunFor(4.6f);

        Assert.Equal(6, m.World.Prefs.GetInt("UnlockLevel"));
        Assert.Equal(paid ? gold + 100 : gold, m.Gold);
        Assert.Equal(behindPanel ? 0f : 1f, m.World.Engine.Time.TimeScale);
        if (behindPanel) Assert.True(m.Effects.LevelCompleted!.ActiveSelf);
        // The car stays held only where the panel froze the game; otherwise it must be released so
        // the player is not stuck.
        if (m.HasBody) Assert.Equal(behindPanel, m.Body.IsKinematic);
        // The log holds an exception exactly when something was broken, so a failure can be
        // neither swallowed nor made up.
        Assert.Equal(broken != Broken.Nothing, m.World.Log.Lines.Any(l => l.StartsWith("Exception in ")));
        Assert.False(m.GameOver);
    }

    /// <summary>
    /// The panel's buttons work from the moment it shows: a mission left through them before the
    /// pay-out is paid as it is left, once; so is one whose game is closed behind the panel, before
    /// the stored progress is saved.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mission_left_from_its_panel_before_the_pay_out_is_still_paid_once(bool byClosingTheGame)
    {
        var m = new Mission(level: 15, unlocked: 15);
        m.Enter(m.Tagged("Complete"));
        // At 2.1 s the panel has been up for a moment and the pay-out at 4.5 s is still ahead,
        // hence the unchanged 200 gold.
        m.World.RunFor(2.1f);
        Assert.True(m.Effects.LevelCompleted!.ActiveSelf);
        Assert.Equal(200, m.Gold);

        if (byClosingTheGame)
        {
            // Reading the file after the shutdown, not the live preferences, proves that the
            // pay-out came before the save.
            m.World.Engine.Shutdown();
            var saved = File.ReadAllText(Path.Combine(m.World.DataDirectory, Preferences.FileName));
            Assert.Matches("\"totalGolds\": \\{\\s*\"int\": 300", saved);
            Assert.Matches("\"UnlockLevel\": \\{\\s*\"int\": 16", saved);
            return;
        }
        m.World.Engine.LoadScene("Other");
        m.World.Frames(2);
        Assert.Equal(300, m.Gold);
        Assert.Equal(16, m.World.Prefs.GetInt("UnlockLevel"));
        // The missing line shows that the payment came from leaving the scene, not from the
        // delayed step that also freezes time.
        Assert.DoesNotContain("TimeScale 16=  0", m.World.Log.Lines);
    }

    [Fact]
    public void A_crash_into_a_finish_obstacle_blinks_its_model_and_shows_game_over_three_seconds_later_and_blocks_the_finish()
    {
        var m = new Mission();
        var block = m.Tagged("Finish", withHitModel: true);
        var model = block.GetComponent<OnHit>()!.Modelprefab!;
        m.Crash(block);
        // The second crash must not start a second game over; the single TimeScale line below
        // confirms it.
        m.Crash(block);
        Assert.True(m.Body.IsKinematic);

        var shown = new List<bool>();
        // Sampling every half second for 2.5 s catches the model in alternating states, starting
        // with shown.
        for (var i = 0; i < 5; i++)
        {
            m.World.RunFor(0.5f);
            shown.Add(model.ActiveSelf);
        }
        Assert.Equal(new[] { true, false, true, false, true }, shown);

        // The gate is reached 2.5 s after the crash, while the game over is still pending, and
        // must already be refused.
        m.Enter(m.Tagged("Complete"));
        Assert.All(m.Effects.GoodEffect, e => Assert.False(e.ActiveSelf));
        // Brings the time since the crash to 3.05 s, just past the three-second delay.
        m.World.RunFor(0.55f);
        Assert.True(m.GameOver);
        Assert.Equal(0f, m.World.Engine.Time.TimeScale);
        Assert.Single(m.World.Log.Lines, "TimeScale 16=  0");
        // Frozen: the model stays as it was.
        var frozen = model.ActiveSelf;
        m.World.RunFor(2f);
        Assert.Equal(frozen, model.ActiveSelf);
        Assert.Equal(200, m.Gold);
    }

    [Fact]
    public void A_finish_trigger_then_the_gate_within_two_seconds_starts_the_finish_but_the_game_over_wins()
    {
        var m = new Mission(level: 0, unlocked: 0);
        m.Enter(m.Tagged("Finish"));
        // A Finish trigger ends the run after two seconds, not the three of a crash. The gate
        // entered at 1 s would show its panel at 3 s, so the game over at 2 s comes first and its
        // freeze halts the finish.
        m.World.RunFor(1f);
        m.Enter(m.Tagged("Complete"));
        m.World.Frames(1);
        Assert.Single(m.Effects.GoodEffect, e => e.ActiveSelf);
        m.World.RunFor(1.05f);
        Assert.True(m.GameOver);
        Assert.Equal(0f, m.World.Engine.Time.TimeScale);
        // Ten more seconds would be plenty for the panel if the finish were still advancing; with
        // the time scale at zero it stays hidden.
        m.World.RunFor(10f);
        Assert.False(m.Effects.LevelCompleted!.ActiveSelf);
        // Leaving through the game-over dialogue pays nothing: the finish never showed its panel.
        m.World.Engine.LoadScene("Other");
        m.World.Frames(2);
        Assert.Equal(0, m.World.Prefs.GetInt("UnlockLevel"));
        Assert.Equal(200, m.Gold);
    }

    [Fact]
    public void Entering_the_gate_twice_finishes_once()
    {
        var m = new Mission();
        var gate = m.Tagged("Complete");
        m.Enter(gate);
        m.World.RunFor(1f);
        // The second entry falls inside the first finish, before its panel. Were it to start
        // another one, gold would reach 400 and the log would hold two Random lines.
        m.Enter(gate);
        m.World.RunFor(6f);
        Assert.Equal(300, m.Gold);
        Assert.Single(m.World.Log.Lines, l => l.StartsWith("Random "));
    }

    /// <summary>
    /// The unlock value rises by one when it equals the level played and is below 22: 21 with 21
    /// gives 22, but 22 with 22 stays. Replaying a lower level, such as 4 with 5 open, changes
    /// nothing.
    /// </summary>
    public static TheoryData<int, int, int> GateUnlocks => new()
    {
        // "UnlockLevel", "Level", "UnlockLevel" after the finish gate
        { 5, 5, 6 }, { 5, 4, 5 }, { 3, 2, 3 }, { 21, 21, 22 }, { 22, 22, 22 }, { 0, 0, 1 }, { 25, 25, 25 },
    };

    [Theory]
    [MemberData(nameof(GateUnlocks))]
    public void The_finish_gate_opens_the_next_level_only_for_the_highest_open_one_up_to_the_twenty_second(int unlocked, int level, int after)
    {
        // The data rows give the unlock value first, but Mission takes the level first; swapping
        // them would still compile.
        var m = new Mission(level, unlocked);
        m.Enter(m.Tagged("Complete"));
        m.World.RunFor(4.6f);
        Assert.Equal(after, m.World.Prefs.GetInt("UnlockLevel"));
    }

    /// <summary>
    /// These rows differ from the gate's at the top: 9 with 9 gives 10, 10 with 10 goes back to 1,
    /// and 11 with 11 stays. Level 10 with only 3 open also leaves the value alone, so the reset
    /// needs both to be ten.
    /// </summary>
    public static TheoryData<int, int, int> EventUnlocks => new()
    {
        { 10, 10, 1 }, { 9, 9, 10 }, { 0, 0, 1 }, { 11, 11, 11 }, { 5, 4, 5 }, { 3, 10, 3 },
    };

    [Theory]
    [MemberData(nameof(EventUnlocks))]
    public void Scene_events_complete_with_gold_and_their_own_unlock_rule_where_ten_goes_back_to_one(int unlocked, int level, int after)
    {
        var m = new Mission(level, unlocked);
        var events = m.World.Engine.CreateObject("Events").AddComponent<LevelTriggers>();
        Assert.Same(events, LevelTriggers.Instance);
        // No time is run before the checks, so the unlock, gold, silence and freeze must happen
        // within this call, unlike the delayed finish at the gate.
        events.LevelComplete();
        Assert.Equal(after, m.World.Prefs.GetInt("UnlockLevel"));
        Assert.Equal(300, m.Gold);
        Assert.Equal(0f, m.World.Engine.ListenerVolume);
        Assert.Equal("TimeScale 14=  0", m.World.Log.Lines[^1]);
    }

    [Fact]
    public void A_scene_event_failure_shows_game_over_silences_and_freezes()
    {
        var m = new Mission();
        m.World.Engine.CreateObject("Events").AddComponent<LevelTriggers>().LevelFailed();
        Assert.True(m.GameOver);
        Assert.Equal(0f, m.World.Engine.ListenerVolume);
        Assert.Equal(0f, m.World.Engine.Time.TimeScale);
        // The last line tells the two events apart: a failure logs 15 where a completion logs 14.
        Assert.Equal("TimeScale 15=  0", m.World.Log.Lines[^1]);
    }

    [Fact]
    public void A_fall_zone_entered_twice_ends_the_run_once_and_only_for_the_player()
    {
        var m = new Mission();
        var zone = m.World.Engine.CreateObject("Zone");
        zone.AddComponent<PlayerFall>();
        m.World.Frames(1);
        var enemy = m.Tagged("VehicleAi");
        m.World.Engine.DispatchContact(zone, Hooks.TriggerEnter, enemy);
        Assert.False(m.GameOver);
        m.World.Engine.DispatchContact(zone, Hooks.TriggerEnter, m.Hub.Hub.activePlayer!);
        // The dialogue is closed by hand, so a second game over would open it again and be
        // noticed.
        m.Hub.Hub.gameOverDialogue!.SetActive(false);
        m.World.Engine.DispatchContact(zone, Hooks.TriggerEnter, m.Hub.Hub.activePlayer!);
        Assert.False(m.GameOver);
        Assert.Single(m.World.Log.Lines, "TimeScale 19=  0");
        // A fall leaves the sound on, whereas the scene events turn the volume to zero.
        Assert.Equal(1f, m.World.Engine.ListenerVolume);
    }

    [Fact]
    public void Every_finish_of_one_scene_load_shows_the_same_effect()
    {
        var m = new Mission(effects: 3);
        var chosen = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            // Hiding the effects first means that the index found below belongs to this round's
            // showing and not to an earlier one.
            m.Effects.hideAll();
            m.Effects.showEffect();
            chosen.Add(Array.FindIndex(m.Effects.GoodEffect, e => e.ActiveSelf));
        }
        Assert.Single(chosen);
        // The logged number is the index of the effect shown, so every Random line must name the
        // one effect found in all twelve rounds.
        Assert.All(m.World.Log.Lines.Where(l => l.StartsWith("Random ")), l => Assert.Equal("Random " + chosen.Single(), l));
    }

    [Fact]
    public void The_finish_calls_the_first_live_effects_while_scene_events_and_bars_record_the_newest()
    {
        var m = new Mission();
        var e = m.World.Engine;
        LevelCompletedEffects More(string name)
        {
            var effects = e.CreateObject(name).AddComponent<LevelCompletedEffects>();
            effects.GoodEffect = new[] { e.CreateObject(name + "Effect") };
            effects.LevelCompleted = e.CreateObject(name + "Panel");
            return effects;
        }
        // A later component does not displace the first while that one is alive.
        More("Later");
        Assert.Same(m.Effects, LevelCompletedEffects.instance);
        e.Remove(m.Effects.GameObject);
        // The frame lets the removal take effect before a new component is added.
        m.World.Frames(1);
        var next = More("Next");
        // The free place goes to the component added after the removal, not to "Later", which was
        // already there.
        Assert.Same(next, LevelCompletedEffects.instance);

        e.CreateObject("Events1").AddComponent<LevelTriggers>();
        var events = e.CreateObject("Events2").AddComponent<LevelTriggers>();
        Assert.Same(events, LevelTriggers.Instance);
        e.CreateObject("Bar1").AddComponent<helathbar>();
        var bar = e.CreateObject("Bar2").AddComponent<helathbar>();
        Assert.Same(bar, helathbar.instance);
    }

    /// <summary>
    /// For levels 0 to 7 the entry equals level / 4 * 2 + level % 2 in whole numbers: level 6 gives
    /// 2 + 0 = 2 and level 3 gives 0 + 1 = 1. Levels outside that range, negative ones included,
    /// keep the configured picture.
    /// </summary>
    public static TheoryData<int, int> Pictures => new()
    {
        // "Level", entry of the four pictures (-1: the configured one stays)
        { 0, 0 }, { 2, 0 }, { 1, 1 }, { 3, 1 }, { 4, 2 }, { 6, 2 }, { 5, 3 }, { 7, 3 }, { 8, -1 }, { 25, -1 }, { -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_level_picture_pairs_the_first_eight_levels_and_leaves_later_ones_as_configured(int level, int entry)
    {
        var w = new GameWorld();
        w.Prefs.SetInt("Level", level);
        var pictures = Enumerable.Range(0, 4).Select(i => new Picture("p" + i, null)).ToArray();
        var configured = new Picture("configured", null);
        var o = w.Engine.CreateObject("Medal");
        o.AddComponent<Image>().picture = configured;
        o.AddComponent<TotalKilledImages>().totalKilled = pictures;
        w.Frames(1);
        Assert.Same(entry < 0 ? configured : pictures[entry], o.GetComponent<Image>()!.picture);
    }
}
