using Skychase.Game.Missions;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Progress;

/// <summary>The stored counters the game adds to, at the top of an int: they stop there rather than wrap to a negative.</summary>
public sealed class CounterEdgeTests
{
    /// <summary>Each way the game adds to a stored counter.</summary>
    public static TheoryData<string> Additions() => new()
    {
        "gold from the mode screen's video button",
        "cash from a boarding",
        "Level by the hub's code 4",
        "Level by the hub's code 6",
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void An_addition_near_the_top_stops_at_the_largest_int_and_is_saved_so(string what)
    {
        var w = new GameWorld();
        var (key, add) = Addition(w, what);
        // Gold and cash one addition from the top; the level counter, which adds 1, at it.
        w.Prefs.SetInt(key, key == "Level" ? int.MaxValue : 2147483600);

        add();
        add();

        Assert.Equal(int.MaxValue, w.Prefs.GetInt(key));
        w.Frames(1);
        w.Engine.Shutdown();
        Assert.Equal(int.MaxValue, new GameWorld(w.DataDirectory).Prefs.GetInt(key));
    }

    private static (string Key, Action Add) Addition(GameWorld w, string what)
    {
        switch (what)
        {
            case "gold from the mode screen's video button":
                // What the video button does: +200 through the holder.
                var holder = w.AddHolder();
                return ("totalGolds", () => holder.SetTotalGolds(200));
            case "cash from a boarding":
                var score = w.Engine.CreateObject("Score");
                score.Tag = "score";
                score.AddComponent<Text>();
                w.Engine.CreateObject("Home").Tag = "home";
                var counter = w.Engine.CreateObject("Car").AddComponent<pickup>();
                w.Frames(1);
                return ("TotalCash", () =>
                {
                    var stop = w.Engine.CreateObject("Stop");
                    stop.Tag = "pickup";
                    w.Engine.DispatchContact(counter.GameObject, Hooks.CollisionEnter, stop);
                });
            default:
                var hub = new HubFixture(w);
                w.Frames(1);
                var code = what.EndsWith('4') ? 4 : 6;
                return ("Level", () => hub.Hub.ClickEvents(code));
        }
    }

    [Fact]
    public void Gold_near_the_top_stays_positive_and_a_price_still_comes_off_it()
    {
        var w = new GameWorld();
        var holder = w.AddHolder();
        w.Prefs.SetInt("totalGolds", 2147483600);

        holder.SetTotalGolds(500);
        Assert.Equal(int.MaxValue, holder.GetTotalGolds());
        holder.SetTotalGolds(-20000);
        Assert.Equal(int.MaxValue - 20000, holder.GetTotalGolds());
    }
}
