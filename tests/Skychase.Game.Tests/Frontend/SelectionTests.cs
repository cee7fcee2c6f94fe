/*
 * Checks the screens where a player picks a mode, a vehicle or a level, mostly through the same
 * string or number codes that their buttons send. Modes, Levels and MenuParts.Garage build the
 * screens, and the tests then compare panels, stored preferences, requested scene loads and log
 * lines. Gold, the stored vehicle and the unlocked level are written to the preferences before the
 * first frame, because the screens take their opening state from there. Prices and unlock limits
 * are tested at the exact value and one beside it.
 */
using Skychase.Game.Frontend;
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Frontend;

public sealed class SelectionTests
{
    private static SceneSelection Modes(GameWorld w, int gold)
    {
        // Stored before the screen is built, so the balance is in place when the first frame below
        // runs and the returned screen is already open.
        w.Prefs.SetInt("totalGolds", gold);
        var root = new GameObject("Modes");
        MenuParts.Child(root, "Holder").AddComponent<playerPreferenceManagerScript>();
        root.AddComponent<AudioSource>();
        var s = root.AddComponent<SceneSelection>();
        s.SceneBtn = MenuParts.Buttons(root, "Mode", 2);
        s.unlockDialogue = MenuParts.Child(root, "Unlock", active: false);
        s.NoUnlockLevelDialogue = MenuParts.Child(root, "NoGold", active: false);
        s.pricebutton = MenuParts.Child(root, "Price");
        s.watchvideo = MenuParts.Child(root, "Video", active: false);
        w.Engine.Add(root);
        w.Frames(1);
        return s;
    }

    /// <summary>
    /// The price is 20000: exactly that much opens the confirm dialogue, and 19999 opens the
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(20000, true)]
    [InlineData(19999, false)]
    public void The_second_mode_asks_to_buy_with_its_price_and_refuses_one_gold_less(int gold, bool confirm)
    {
        var w = new GameWorld();
        var s = Modes(w, gold);
        Assert.Contains("Scene 0", w.Log.Lines);
        // Only the first mode can be pressed until the second is bought, and the price button
        // stays visible as long.
        Assert.Equal(new[] { true, false }, s.SceneBtn.Select(b => b.interactable));
        Assert.True(s.pricebutton!.ActiveSelf);
        s.ButtonClick("unlock");
        Assert.Equal(confirm, s.unlockDialogue!.ActiveSelf);
        Assert.Equal(!confirm, s.NoUnlockLevelDialogue!.ActiveSelf);
        // The same code closes whichever of the two dialogues came up, and the gold is untouched
        // because only "yes" spends it.
        s.ButtonClick("no");
        Assert.False(s.unlockDialogue.ActiveSelf || s.NoUnlockLevelDialogue.ActiveSelf);
        Assert.Equal(gold, w.Prefs.GetInt("totalGolds"));
    }

    [Fact]
    public void Buying_the_second_mode_spends_20000_and_opens_both_buttons()
    {
        var w = new GameWorld();
        var s = Modes(w, 20000);
        s.ButtonClick("unlock");
        // "unlock" only opens the dialogue; the gold is spent and unlockScenes set by this second
        // click, so 20000 - 20000 leaves 0.
        s.ButtonClick("yes");
        Assert.Equal(0, w.Prefs.GetInt("totalGolds"));
        Assert.Equal(1, w.Prefs.GetInt("unlockScenes"));
        Assert.All(s.SceneBtn, b => Assert.True(b.interactable));
        Assert.False(s.pricebutton!.ActiveSelf);
        Assert.False(s.unlockDialogue!.ActiveSelf);
        // The screen logs "Scene 0" when it opens, so the last such line is the one that tells the
        // state after the purchase.
        Assert.Equal("Scene 1", w.Log.Lines.Last(l => l.StartsWith("Scene ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_video_button_pays_200_each_time_without_a_video()
    {
        var w = new GameWorld();
        var s = Modes(w, 1000);
        for (var i = 0; i < 3; i++)
        {
            s.ShowRewardedVideoPanel();
            s.RewardedVideo();
        }
        // 1000 + 3 × 200. The pay comes with the click, as no ad was shown.
        Assert.Equal(1600, w.Prefs.GetInt("totalGolds"));
        Assert.False(s.watchvideo!.ActiveSelf);
        Assert.Equal(0, w.Ads.ShownCount);
    }

    [Fact]
    public void The_mode_panels_wrap_both_ways()
    {
        var w = new GameWorld();
        var root = new GameObject("Panels");
        var c = root.AddComponent<changepanel>();
        c.scenepanel = new[] { MenuParts.Child(root, "P0"), MenuParts.Child(root, "P1") };
        w.Engine.Add(root);
        // The steps add up from index 0. With two panels, the first "lft" wraps from 0 to 1 and
        // the second "rght" wraps from 1 to 0; "up" is no known code and must leave the index
        // alone.
        var steps = new (string Code, int Shown)[] { ("lft", 1), ("lft", 0), ("rght", 1), ("rght", 0), ("up", 0) };
        foreach (var (code, shown) in steps)
        {
            c.SceneClick(code);
            w.Frames(1);
            Assert.Equal(shown, c.vindex);
            Assert.Equal(new[] { shown == 0, shown == 1 }, c.scenepanel.Select(p => p.ActiveSelf));
        }
    }

    [Fact]
    public void Browsing_wraps_over_the_first_three_vehicles_and_stores_locked_ones_too()
    {
        var w = new GameWorld();
        var v = MenuParts.Garage(w);
        w.Frames(1);
        // From the free car at 0, "left" wraps to 2 and "right" wraps from 2 back to 0. The last
        // three steps walk the whole round once.
        var steps = new (string Code, int Index)[] { ("left", 2), ("right", 0), ("right", 1), ("right", 2), ("right", 0) };
        foreach (var (code, index) in steps)
        {
            v.ButtonClick(code);
            w.Frames(1);
            Assert.Equal(index, v.vIndex);
            // The index is stored on browsing, not on buying, so locked vehicles 1 and 2 end up in
            // the preference too.
            Assert.Equal(index, w.Prefs.GetInt("VehicleIndex"));
            // Nothing is bought in this world, so the way on is open only at the free car, index
            // 0.
            Assert.Equal(index != 0, v.NextBtn!.ActiveSelf == false);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == index), v.vehicles.Select(c => c.ActiveSelf));
            // Four markers for three vehicles: the fourth must stay off at every step.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == index), v.speed.Select(c => c.ActiveSelf));
            // The range starts at 1 because the free car has no price label: index 0 shows none,
            // index 2 shows the second.
            Assert.Equal(Enumerable.Range(1, 3).Select(i => i == index), v.UnlockLable.Select(c => c.ActiveSelf));
        }
        // One line for each of the four "right" clicks in the table, so a click isn't handled
        // twice.
        Assert.Equal(4, w.Log.Lines.Count(l => l == "right"));
    }

    /// <summary>
    /// Each price is tried exactly and one gold below: 3000 for vehicle 1, 10000 for vehicle 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3000, true)]
    [InlineData(1, 2999, false)]
    [InlineData(2, 10000, true)]
    [InlineData(2, 9999, false)]
    public void A_vehicle_is_offered_at_its_price_and_refused_one_gold_less(int index, int gold, bool confirm)
    {
        var w = new GameWorld();
        w.Prefs.SetInt("totalGolds", gold);
        // The screen opens on the stored vehicle, so "unlock" applies to it without any browsing.
        w.Prefs.SetInt("VehicleIndex", index);
        var v = MenuParts.Garage(w);
        w.Frames(1);
        v.ButtonClick("unlock");
        Assert.Equal(confirm, v.unlockDialogue!.ActiveSelf);
        Assert.Equal(!confirm, v.NoUnlockLevelDialogue!.ActiveSelf);
        // The log text is checked for vehicle 1 only: "Gold1 3000" when it can be paid, "Gold2
        // 2999" when it can't.
        if (index == 1) Assert.Contains((confirm ? "Gold1 " : "Gold2 ") + gold, w.Log.Lines);
        v.ButtonClick("no");
        Assert.False(v.unlockDialogue.ActiveSelf || v.NoUnlockLevelDialogue.ActiveSelf);
    }

    [Fact]
    public void Buying_vehicle_1_with_exactly_3000_leaves_0_and_shows_it_owned()
    {
        var w = new GameWorld();
        w.Prefs.SetInt("totalGolds", 3000);
        var v = MenuParts.Garage(w);
        w.Frames(1);
        // No frame runs between the three clicks, so each must take effect at once for the next to
        // build on: choose vehicle 1, ask, confirm.
        v.ButtonClick("right");
        v.ButtonClick("unlock");
        v.ButtonClick("yes");
        w.Frames(1);
        Assert.Equal(0, w.Prefs.GetInt("totalGolds"));
        Assert.Equal(1, w.Prefs.GetInt("v1"));
        // The label puts a space before the number.
        Assert.Equal(" 0", v.Coin!.text);
        Assert.False(v.vlockImages!.ActiveSelf || v.unlockBtns!.ActiveSelf || v.UnlockLable[0].ActiveSelf);
        Assert.True(v.NextBtn!.ActiveSelf);
        // Leaves vehicle 1 for the free car and comes back, to see that it still counts as owned.
        v.ButtonClick("left");
        v.ButtonClick("right");
        Assert.True(v.NextBtn.ActiveSelf);
    }

    [Fact]
    public void While_the_free_car_is_browsed_no_dialogue_stays_open()
    {
        var w = new GameWorld();
        var v = MenuParts.Garage(w);
        w.Frames(1);
        // Opened by hand after the opening frame has passed, so closing them must be part of what
        // the screen does on later frames, not only on its start.
        v.unlockDialogue!.SetActive(true);
        v.NoUnlockLevelDialogue!.SetActive(true);
        w.Frames(1);
        Assert.False(v.unlockDialogue.ActiveSelf || v.NoUnlockLevelDialogue.ActiveSelf);
    }

    /// <summary>
    /// One value past the last index, 2, and one below 0.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    public void A_stored_vehicle_the_screen_lacks_shows_the_free_car(int stored)
    {
        var w = new GameWorld();
        w.Prefs.SetInt("VehicleIndex", stored);
        var v = MenuParts.Garage(w);
        w.Frames(2);
        Assert.Equal(0, v.vIndex);
        Assert.True(v.vehicles[0].ActiveSelf);
        // The fallback isn't silent: the log names the preference together with the value that was
        // refused.
        Assert.Contains(w.Log.Lines, l => l.Contains($"\"VehicleIndex\" {stored}"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_screen_opens_on_the_stored_vehicle_locked_unless_it_is_owned(int stored, bool bought)
    {
        var w = new GameWorld();
        w.Prefs.SetInt("VehicleIndex", stored);
        // Takes the key from the screen's own UnlockKey, so the test writes to the entry the
        // screen reads.
        if (bought) w.Prefs.SetInt(VehicleSelection.UnlockKey(stored), 1);
        var v = MenuParts.Garage(w);
        w.Frames(1);
        // Vehicle 0 needs no stored purchase; the others count as owned only with their key set.
        var owned = stored == 0 || bought;
        Assert.Equal(stored, v.vIndex);
        Assert.Equal(owned, v.NextBtn!.ActiveSelf);
        Assert.Equal(!owned, v.vlockImages!.ActiveSelf);
        Assert.Equal(!owned, v.unlockBtns!.ActiveSelf);
    }

    private static (LevelSelection Screen, List<string> Loads) Levels(GameWorld w, int? unlocked, int buttons = 26)
    {
        // With null the preference is left unset, which lets a test cover a player who has no
        // stored progress.
        if (unlocked is { } u) w.Prefs.SetInt("UnlockLevel", u);
        var loads = new List<string>();
        // The handler stays attached, so the returned list goes on filling while the test runs the
        // world.
        w.Engine.SceneLoadRequested += loads.Add;
        var root = new GameObject("Levels");
        root.AddComponent<AudioSource>();
        var s = root.AddComponent<LevelSelection>();
        s.levels = MenuParts.Buttons(root, "Level", buttons);
        foreach (var b in s.levels)
        {
            // The lock marks start inactive, so lookups must include inactive children.
            var mark = MenuParts.Child(b.GameObject, "Lock", active: false).AddComponent<LockMark>();
            mark.label = MenuParts.Child(b.GameObject, "Label").AddComponent<Text>();
        }
        s.loding = MenuParts.Child(root, "Loading", active: false);
        s.lockedDialogue = MenuParts.Child(root, "Locked", active: false);
        s.lockedMessage = MenuParts.Child(s.lockedDialogue, "Message").AddComponent<Text>();
        s.ClickSound = AudioClip.FromSamples("click", new float[64]);
        w.Engine.Add(root);
        w.Frames(1);
        return (s, loads);
    }

    /// <summary>
    /// The stored number is the highest open index, so the count is one more: 22 opens 0 to 22,
    /// which is 23 buttons. Nothing stored opens only the first, -1 opens none, and 40 stops at the
    /// 26 buttons there are.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(22, 23)]
    [InlineData(-1, 0)]
    [InlineData(40, 26)]
    public void Level_buttons_are_open_up_to_the_unlocked_level_and_locked_ones_show_their_lock(int? unlocked, int open)
    {
        var w = new GameWorld();
        var (s, _) = Levels(w, unlocked);
        Assert.Equal(Enumerable.Range(0, 26).Select(i => i < open), Enumerable.Range(0, 26).Select(s.IsOpen));
        // Every button takes a press: a locked one to say why it is locked.
        Assert.All(s.levels, b => Assert.True(b.interactable));
        // The lock is the exact reverse of IsOpen, button by button.
        Assert.Equal(Enumerable.Range(0, 26).Select(i => i >= open), s.levels.Select(b => b.GetComponentInChildren<LockMark>(includeInactive: true)!.Locked));
    }

    [Fact]
    public void A_locked_level_s_press_names_the_mission_to_finish_first_and_loads_nothing()
    {
        var w = new GameWorld();
        w.Prefs.SetInt("Level", 2);
        // With 4 stored, indices 0 to 4 are open, which the player knows as missions 1 to 5.
        // Pressing index 9 therefore names mission 5, the last open one, and not mission 9, which
        // comes just before the pressed level.
        var (s, loads) = Levels(w, 4);
        s.ClickEvents(9);
        Assert.True(s.lockedDialogue!.ActiveSelf);
        Assert.Equal("Finish mission 5 first", s.lockedMessage!.text);
        // Longer than the roughly 2.5 s an open level takes to load, so a delayed request would be
        // caught.
        w.RunFor(3f);
        Assert.Empty(loads);
        Assert.False(s.loding!.ActiveSelf);
        Assert.Equal(2, w.Prefs.GetInt("Level"));
        // A refused press still clicks, once.
        Assert.Single(w.Sounds.Played);
    }

    [Fact]
    public void A_level_button_stores_its_level_shows_the_loading_panel_and_loads_the_missions()
    {
        var w = new GameWorld();
        var (s, loads) = Levels(w, 5);
        // Frozen after the screen has opened, so the press itself must bring the scale back to 1,
        // as the log line at the end confirms.
        w.Engine.Time.TimeScale = 0f;
        // 5 is also the highest open index here, so this tries the edge of the unlocked range.
        s.ClickEvents(5);
        Assert.Equal(5, w.Prefs.GetInt("Level"));
        w.RunFor(0.12f);
        Assert.True(s.loding!.ActiveSelf);
        // 2.42 s after the press there is still no request; 0.1 s more brings it.
        w.RunFor(2.3f);
        Assert.Empty(loads);
        w.RunFor(0.1f);
        Assert.Equal(new[] { "GameScene" }, loads);
        Assert.Contains("TimeScale 13=  1", w.Log.Lines);
    }

    /// <summary>
    /// The indices run from 0 to 25, so these are the nearest codes outside on either side.
    /// </summary>
    [Theory]
    [InlineData(26)]
    [InlineData(-1)]
    public void A_code_outside_the_levels_loads_without_a_click_or_a_change(int code)
    {
        var w = new GameWorld();
        w.Prefs.SetInt("Level", 3);
        // Only level 0 is unlocked, yet the code is not treated as a locked level: the scene loads
        // with the stored level 3 unchanged.
        var (s, loads) = Levels(w, 0);
        s.ClickEvents(code);
        w.RunFor(2.6f);
        Assert.Equal(3, w.Prefs.GetInt("Level"));
        Assert.Equal(new[] { "GameScene" }, loads);
        Assert.Empty(w.Sounds.Played);
    }
}
