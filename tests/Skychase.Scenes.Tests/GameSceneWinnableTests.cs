using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Later missions, enemies and all, are won by a plain driver with the default car inside their
/// countdowns: the keyboard only, along the line a player would take, waiting for a laser's or an
/// arm's gap where a player would, and holding fire all the way, so the gun brings down the guards
/// that come to meet the car.
/// </summary>
public class GameSceneWinnableTests(ITestOutputHelper output)
{
    [Fact]
    public void Level_five_the_slalom_with_its_enemy_cars_is_won_in_time()
    {
        using var s = new GameSceneRun(level: 4);
        // Slow enough to swing across the bridge between the blocks.
        var driver = new KeyboardDriver(s, output, maxSpeed: 11f);
        driver.Drive(
            new Leg(3.7f, -45f), new(3.7f, -68f), new(-2.5f, -88f), new(-2.5f, -108f),
            new(3.7f, -128f), new(3.7f, -148f), new(-2.5f, -168f), new(-2.5f, -188f),
            new(0f, -230f), new(0f, -275f));
        driver.AssertWon();
    }

    [Fact]
    public void Level_twenty_lasers_an_arm_and_a_block_with_enemies_is_won_in_time()
    {
        using var s = new GameSceneRun(level: 19);
        var driver = new KeyboardDriver(s, output);
        var laser1 = s.InMission("Laser1/Curtain");
        var laser2 = s.InMission("Laser2/Curtain");
        var arm = s.InMission("Arm1/Pivot/Arm");
        // The arm turns so that on the left lane it sweeps away from the car: follow it in.
        var armPost = s.InMission("Arm1").Transform.Position;
        driver.Drive(
            new Leg(0f, -47f, driver.JustLit(laser1)), new(0f, -75f),
            new(-3.5f, -104f, driver.JustPassed(arm, armPost, new Vector2(-3.5f, -110.6f))), new(-3.5f, -136f),
            new(-2.5f, -150f), new(0f, -172f, driver.JustLit(laser2)), new(0f, -200f),
            new(0f, -240f), new(0f, -275f));
        driver.AssertWon();
    }

    /// <summary>The mission's stage <paramref name="stage"/> (counted from 0) is done, and the car let go.</summary>
    private static Func<bool> Done(GameSceneRun s, int stage) => () => s.Hub.LevelMg!.CurrentStage > stage && !s.Body.IsKinematic;

    [Fact]
    public void Level_one_the_bridge_is_won_in_time()
    {
        using var s = new GameSceneRun(level: 0);
        var driver = new KeyboardDriver(s, output, maxSpeed: 20f);
        driver.Drive(new Leg(0f, -40f), new Leg(0f, -150f), new Leg(0f, -230f), new Leg(0f, -280f));
        driver.AssertWon();
    }

    [Fact]
    public void Level_thirteen_the_fare_over_the_bridge_between_the_blocks_is_won_in_time()
    {
        using var s = new GameSceneRun(level: 12);
        var driver = new KeyboardDriver(s, output);
        driver.Drive(
            new Leg(3f, -22f, Done(s, 0)), new Leg(-3f, -60f), new Leg(-3f, -125f), new Leg(3f, -150f), new Leg(3f, -185f),
            new Leg(3f, -250f, Done(s, 1)), new Leg(0f, -280f));
        driver.AssertWon();
    }

    [Fact]
    public void Level_twenty_one_two_fares_past_the_laser_are_won_in_time()
    {
        using var s = new GameSceneRun(level: 20);
        var driver = new KeyboardDriver(s, output);
        var laser = s.InMission("Laser1/Curtain");
        driver.Drive(
            new Leg(12f, -35f, Done(s, 0)), new Leg(-12f, -80f, Done(s, 1)), new Leg(0f, -97f, driver.JustLit(laser)), new Leg(0f, -120f),
            new Leg(12f, -140f, Done(s, 2)), new Leg(-12f, -180f, Done(s, 3)), new Leg(0f, -210f));
        driver.AssertWon();
    }
}
