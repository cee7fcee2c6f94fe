/*
 * Starts shipped scenes in a test engine and checks what `PlayJudge` reports about them: levels
 * ended, the reason for a loss, and gold it cannot explain. Each test builds a `Watched`, which
 * subscribes to the judge before the scene starts and collects its results. The tests then place
 * the car by writing its position instead of steering it, and step frames so the game and the
 * judge can react.
 */
using Skychase.Game;
using Skychase.Game.Autopilot;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Physics;
using Skychase.Platform.Storage;

namespace Skychase.Scenes.Tests;

/// <summary>The judge of play, watching the shipped scenes: what it counts as a level's end, and every change of the gold.</summary>
public class AutopilotJudgeTests
{
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(TestContent.Root, new[] { GameAssembly.Assembly }));

    /// <summary>A scene started with the judge watching from its load, and no one at the controls.</summary>
    private sealed class Watched : TestEngine
    {
        public Watched(string scene, string key, int value) : base(seed: 1)
        {
            Library.Value.Register(Engine);
            Judge = Engine.GetSystem<PlayJudge>();
            Judge.LevelEnded += Results.Add;
            // The stored level counts from zero, so 0 gives `city:1` under "totalLevel" and
            // `mission:1` under "Level". It is written before `StartScene` so that the scene finds
            // it on loading.
            Prefs.SetInt(key, value);
            Engine.StartScene(scene);
            Frames(2);
        }

        public PlayJudge Judge { get; }
        public List<LevelResult> Results { get; } = new();
        public Preferences Prefs => Engine.GetSystem<Preferences>();
        public GameObject Car => GameManager.Instance!.activePlayer!;
    }

    [Fact]
    public void The_starting_grant_and_a_coin_are_explained_and_gold_from_nowhere_is_not()
    {
        using var s = new Watched("Gameplay", "totalLevel", 0);
        Assert.Equal(200, s.Prefs.GetInt("totalGolds"));
        Assert.Empty(s.Judge.UnexplainedGold);

        var coin = s.Engine.FindComponent<CoinCollision>()!.GameObject;
        s.Car.Transform.Position = coin.Transform.Position;
        // Without its old speed the car stays on the coin while the frames run.
        s.Car.GetComponent<Rigidbody>()!.Velocity = default;
        s.Frames(5);
        Assert.False(coin.IsAlive);
        Assert.Equal(250, s.Prefs.GetInt("totalGolds"));
        Assert.Empty(s.Judge.UnexplainedGold);

        // Written straight to the preferences, 250 to 257 is a change of +7 with no game event
        // behind it.
        s.Prefs.SetInt("totalGolds", 257);
        s.Frames(1);
        Assert.Equal("+7 (explained 0)", Assert.Single(s.Judge.UnexplainedGold).Split(": ")[1]);
    }

    [Fact]
    public void A_countdown_run_out_is_a_level_lost_with_its_reason_and_the_play_is_over()
    {
        using var s = new Watched("GameScene", "Level", 0);
        // The objective box holds time until it is closed.
        GameManager.Instance!.objectivepanel!.GetComponent<StopPanel>()!.StartTime();
        // The run has to outlast the mission's countdown, since nothing else here ends the level.
        s.RunFor(92f);

        var lost = Assert.Single(s.Results);
        Assert.Equal("mission:1", lost.Level);
        Assert.False(lost.Won);
        Assert.Equal(0f, lost.TimeLeft);
        Assert.Equal("Time's up! The countdown ran out.", lost.How);
        Assert.True(s.Judge.PlayOver);
        Assert.True(s.Judge.AnyLost);
    }

    [Fact]
    public void A_city_win_goes_on_in_place_to_the_next_level_which_is_judged_afresh()
    {
        using var s = new Watched("Gameplay", "totalLevel", 0);
        var ring = s.Engine.FindComponent<Magicring>()!.GameObject;
        s.Car.Transform.Position = ring.Transform.Position;
        // `LevelMg` is null until the car has passed the ring, so these frames must run before its
        // checkpoints are read below.
        s.Frames(3);
        GameManager.Instance!.objectivepanel!.GetComponent<StopPanel>()!.StartTime();
        foreach (var donut in LevelStages.StepObjectsOf(GameManager.Instance.LevelMg!.Checkpoints[0]))
        {
            s.Car.Transform.Position = donut.Transform.Position;
            s.Frames(3);
        }
        var won = Assert.Single(s.Results);
        Assert.True(won.Won);
        Assert.Equal("city:1", won.Level);
        Assert.False(s.Judge.PlayOver);
        Assert.Empty(s.Judge.UnexplainedGold);

        // Level 2 starts 3 s later; nothing more is said of level 1 meanwhile.
        s.RunFor(3.5f);
        // A second entry would mean level 1 was reported twice or level 2 had already ended.
        Assert.Single(s.Results);
        Assert.Equal(45f, s.Judge.Countdown);
    }
}
