/*
 * Checks the holder component that reads and writes the player's stored totals, and the 200 gold
 * it grants when the purse is empty. Totals live in the world's preferences, not in the holder, so
 * tests may change them behind its back and any holder sees the result. The static instance
 * records one holder across scenes.
 */
using Skychase.Game.Progress;

namespace Skychase.Game.Tests;

public class ProgressKeysTests
{
    [Theory]
    [InlineData(0, 200)]
    [InlineData(5, 5)]
    [InlineData(-10, -10)]
    public void A_new_holder_tops_up_only_an_empty_purse(int stored, int expected)
    {
        var w = new GameWorld();
        // For the 0 row nothing is written, so it covers a missing key.
        if (stored != 0) w.Prefs.SetInt("totalGolds", stored);
        w.AddHolder();
        Assert.Equal(expected, w.Prefs.GetInt("totalGolds"));
        // A second holder finds the purse filled and adds nothing: 200 stays 200, not 400.
        w.AddHolder();
        Assert.Equal(expected, w.Prefs.GetInt("totalGolds"));
    }

    [Fact]
    public void Spending_everything_earns_the_grant_again_at_the_next_holder()
    {
        var w = new GameWorld();
        var holder = w.AddHolder();
        holder.SetTotalGolds(2800);
        // The grant of 200 plus 2800 makes 3000, which this takes straight out of the preferences.
        w.Prefs.SetInt("totalGolds", w.Prefs.GetInt("totalGolds") - 3000);
        Assert.Equal(0, holder.GetTotalGolds());
        w.AddHolder();
        Assert.Equal(200, holder.GetTotalGolds());
    }

    [Fact]
    public void Add_operations_read_add_and_write_back()
    {
        var w = new GameWorld();
        w.Prefs.SetInt("totalGolds", 25000);
        w.Prefs.SetInt("totalCoins", 10);
        w.Prefs.SetInt("totalScore", 7);
        var holder = w.AddHolder();

        holder.SetTotalGolds(-20000);
        holder.SetTotalCoins(5);
        holder.SetTotalLevels(1);
        holder.SetTimesPlayed();
        holder.SetTimesPlayed();

        Assert.Equal(5000, holder.GetTotalGolds());
        Assert.Equal(15, holder.GetTotalCoins());
        // The score was never added to directly: the 5 coins also raise it, from 7 to 12.
        Assert.Equal(12, holder.GetTotalScore());
        Assert.Equal(1, holder.GetTotalLevels());
        Assert.Equal(2, holder.GetTimesPLayed());
        Assert.Equal(0, w.Prefs.GetInt("totalDeaths"));
    }

    [Fact]
    public void The_recorded_holder_keeps_working_after_its_scene_and_is_replaced_only_once_gone()
    {
        var w = new GameWorld();
        w.Engine.Scenes.Add("Menu", _ => new[] { HolderObject() });
        w.Engine.Scenes.Add("Loading", _ => new[] { new Platform.Core.GameObject("Plain") });
        w.Engine.StartScene("Menu");
        var first = playerPreferenceManagerScript.instance!;

        w.AddHolder();
        Assert.Same(first, playerPreferenceManagerScript.instance);

        w.Engine.LoadScene("Loading");
        w.Frames(1);
        Assert.False(first.IsAlive);
        // The destroyed holder still adds to the stored gold: the 200 granted at the start becomes
        // 201.
        first.SetTotalGolds(1);
        Assert.Same(first, playerPreferenceManagerScript.instance);
        Assert.Equal(201, w.Prefs.GetInt("totalGolds"));

        // Loading had no holder to take over; Menu builds a new one, which replaces the dead one.
        w.Engine.LoadScene("Menu");
        w.Frames(1);
        Assert.NotSame(first, playerPreferenceManagerScript.instance);
    }

    private static Platform.Core.GameObject HolderObject()
    {
        var go = new Platform.Core.GameObject("Holder");
        go.AddComponent<playerPreferenceManagerScript>();
        return go;
    }
}
