using System.Diagnostics;
using System.Numerics;
using Skychase.Game;
using Skychase.Game.Autopilot;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Storage;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The autopilot plays real levels of the shipped content through the controls, from their starts, in
/// one engine with hook failures fatal, and the judge says how each went and what held throughout.
/// </summary>
public class AutopilotTests(ITestOutputHelper output)
{
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(TestContent.Root, new[] { GameAssembly.Assembly }));

    /// <summary>Plays <paramref name="levels"/> one after another as the benchmark does and gives each one's outcome.</summary>
    private (List<LevelResult> Results, PlayJudge Judge) Play(int seed, params LevelStart[] levels)
    {
        using var run = new TestEngine(seed: seed);
        Library.Value.Register(run.Engine);
        var judge = run.Engine.GetSystem<PlayJudge>();
        var tour = run.Engine.GetSystem<AutopilotTour>();
        tour.Play(levels);
        // The countdowns and the tour's own overtime bound the run; this only keeps a broken one from spinning.
        for (var frame = 0; !run.Engine.QuitRequested; frame++)
        {
            run.Frames(1);
            Assert.True(frame < 60 * 60 * 10, "the tour never ended");
        }
        foreach (var r in tour.Results) output.WriteLine(r.Line);
        return (tour.Results, judge);
    }

    [Fact]
    public void City_level_one_mission_one_and_the_first_fight_are_won_with_a_quarter_of_the_countdown_left()
    {
        var clock = Stopwatch.StartNew();
        var (results, judge) = Play(1, LevelStart.City(1), LevelStart.Mission(1), LevelStart.City(5));

        Assert.Equal(new[] { "city:1", "mission:1", "city:5" }, results.Select(r => r.Level));
        Assert.All(results, r =>
        {
            Assert.True(r.Won, $"{r.Level}: {r.How}");
            Assert.True(r.TimeLeft >= 0.25f, r.Line);
            Assert.Equal(0, r.Respawns);
        });
        Assert.Empty(judge.UnexplainedGold);
        Assert.Equal(0, judge.HookFailures);
        output.WriteLine($"played in {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>One level of each way of play the autopilot has: fly, board and drop off, time curtains, time arms in a bend, fly a fare over the bay.</summary>
    [Theory]
    [InlineData("city:3")]
    [InlineData("city:6")]
    [InlineData("city:11")]
    [InlineData("mission:9")]
    [InlineData("mission:22")]
    [InlineData("mission:23")]
    public void Each_way_of_play_wins_its_level(string level)
    {
        var (results, judge) = Play(1, LevelStart.Parse(level)!);
        var result = Assert.Single(results);
        Assert.True(result.Won, $"{result.Level}: {result.How}");
        Assert.True(result.TimeLeft >= 0.25f, result.Line);
        Assert.Empty(judge.UnexplainedGold);
    }

    [Fact]
    public void The_same_seed_plays_the_same_lines()
    {
        // The fight: enemies chase and fire, shots spread at random, two of them may reach the lock-on at once.
        var first = Play(5, LevelStart.City(5)).Results.Select(r => r.Line).ToList();
        var again = Play(5, LevelStart.City(5)).Results.Select(r => r.Line).ToList();
        Assert.Equal(first, again);
    }

    [Fact]
    public void With_its_controls_cut_the_autopilot_changes_nothing_in_the_game()
    {
        using var run = new TestEngine(seed: 1);
        Library.Value.Register(run.Engine);
        var prefs = run.Engine.GetSystem<Preferences>();
        run.Engine.StartScene("Gameplay");
        var cut = new CutControls(new Autopilot(run.Engine));
        run.Engine.GetSystem<InputSystem>().Source = cut;
        var car = GameManager.Instance!.activePlayer!;
        var start = car.Transform.Position;
        var gold = prefs.GetInt("totalGolds");

        run.RunFor(8f);

        // It saw the ring and meant to drive through it; with nothing reaching the devices, nothing happened.
        Assert.True(cut.Polls > 400);
        Assert.True(cut.AskedForGas, "the autopilot never asked for gas");
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.2f, $"the car moved from {start} to {car.Transform.Position}");
        Assert.Null(GameManager.Instance.LevelMg);
        Assert.Equal(gold, prefs.GetInt("totalGolds"));
    }

    /// <summary>Polls the autopilot into a state of its own and hands the game untouched devices.</summary>
    private sealed class CutControls(Autopilot autopilot) : IInputSource
    {
        private readonly InputState asked = new();
        public int Polls { get; private set; }
        public bool AskedForGas { get; private set; }

        public void Poll(InputState state)
        {
            autopilot.Poll(asked);
            Polls++;
            AskedForGas |= asked.Axis(GamepadAxis.LeftStickY) > 0.5f;
            state.ReleaseAll();
        }
    }
}
