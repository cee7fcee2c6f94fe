using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The city's first levels on the ground, won by a plain driver on the keyboard alone from the
/// start ring, along the line a player would take, inside their countdowns (level 3 is flown and
/// level 5 fought: their own tests play them).
/// </summary>
public class CityWinnableTests(ITestOutputHelper output)
{
    /// <summary>The level's stage <paramref name="stage"/> (counted from 0) is done, and the car let go.</summary>
    private static Func<bool> Done(GameplayScene s, int stage) => () =>
        s.Hub.LevelMg!.CurrentStage > stage && !s.Car.GetComponent<Skychase.Platform.Physics.Rigidbody>()!.IsKinematic;

    private static readonly Leg Ring = new(0f, 112f);

    [Fact]
    public void Level_one_the_donuts_down_main_street()
    {
        var s = new GameplayScene();
        var driver = new KeyboardDriver(s, output, maxSpeed: 20f);
        driver.Drive(Ring, new Leg(0f, 92f), new Leg(-3f, 62f), new Leg(3f, 30f), new Leg(3f, 10f));
        driver.AssertCityLevelWon(0);
    }

    [Fact]
    public void Level_two_the_left_lane_and_the_jump()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 1));
        var driver = new KeyboardDriver(s, output, maxSpeed: 24f);
        driver.Drive(Ring, new Leg(-4f, 80f), new Leg(-4f, 50f), new Leg(-4f, -85f), new Leg(-4f, -104f), new Leg(-3f, -140f));
        driver.AssertCityLevelWon(1);
    }

    [Fact]
    public void Level_four_the_kill_cubes_of_the_industrial_yard()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 3));
        var driver = new KeyboardDriver(s, output, maxSpeed: 14f);
        // West along the street north of the start, down the lane between the warehouses, then
        // east along the southern street and up the western avenue to its cube.
        driver.Drive(Ring, new Leg(0f, 90f), new Leg(-8f, 83f), new Leg(-110f, 83f), new Leg(-120f, 92f), new Leg(-120f, 98f),
            new Leg(-120f, 140f), new Leg(-120f, 155f), new Leg(-110f, 160f), new Leg(-90f, 160f), new Leg(-80f, 150f), new Leg(-80f, 120f));
        driver.AssertCityLevelWon(3);
    }

    [Fact]
    public void Level_six_the_first_taxi_ride()
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", 5));
        var driver = new KeyboardDriver(s, output, maxSpeed: 14f);
        // Up Main Street, east along the centre street, north onto the harbour road's bus stop; then
        // on north, west along the northern street and down Main Street's left lane to the drop-off.
        driver.Drive(Ring, new Leg(0f, 12f), new Leg(8f, 2f), new Leg(150f, 2f), new Leg(158f, -6f), new Leg(160f, -20f, Done(s, 0)),
            new Leg(160f, -72f), new Leg(152f, -80f), new Leg(8f, -82f), new Leg(-3f, -72f), new Leg(-3f, 20f), new Leg(-3f, 40f, Done(s, 1)));
        driver.AssertCityLevelWon(5);
    }
}
