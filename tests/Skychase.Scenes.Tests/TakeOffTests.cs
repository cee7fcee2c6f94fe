using System.Numerics;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Taking off with climb held, the craft is 10 m up within 2 s in the open, and within 3 s where a
/// level starts: in the city just past the start ring, under the start gate's gantry and around it
/// (the craft slides out from under it), and at every mission's start.
/// </summary>
public class TakeOffTests
{
    private const float Climb = 10f, Within = 3f, InTheOpen = 2f;

    /// <summary>Takes off where the car stands, climb held, and gives the seconds until it is <see cref="Climb"/> metres up (or infinity).</summary>
    private static float SecondsToClimb(SceneRun s)
    {
        var pilot = new CraftPilot(s);
        var from = s.Car.Transform.Position.Y;
        pilot.TakeOff();
        pilot.Hold(climb: 1);
        for (var t = 0f; t < Within + 1f; t += SceneRun.Frame)
        {
            if (s.Car.Transform.Position.Y - from >= Climb) return t;
            s.Frames(1);
        }
        return float.PositiveInfinity;
    }

    /// <summary>Every level of the city starts at the start ring; the gantry stands 10 m past it, 8.7 m over the road.</summary>
    public static TheoryData<int, float> CityStarts()
    {
        var data = new TheoryData<int, float>();
        for (var level = 0; level < 15; level++) data.Add(level, 110.5f);
        // Level 1 from a few more places under and beside the gantry: nose, middle and tail under it.
        foreach (var z in new[] { 107.5f, 109f, 111.5f, 113f, 116f }) data.Add(0, z);
        return data;
    }

    [Theory]
    [MemberData(nameof(CityStarts))]
    public void Taking_off_just_past_the_start_ring_climbs_10_m_within_3_s(int level, float z)
    {
        var s = new GameplayScene(p => p.SetInt("totalLevel", level));
        s.PassStartRing();
        s.Car.Transform.Position = new Vector3(0f, 0.45f, z);
        s.Car.Transform.Rotation = Quaternion.Identity;
        s.RunFor(1f);
        Assert.InRange(SecondsToClimb(s), 0f, Within);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void In_the_open_every_car_climbs_10_m_within_2_s(int vehicle)
    {
        var s = new GameplayScene(p => p.SetInt("VehicleIndex", vehicle));
        s.DriveAway();
        s.RunFor(1f);
        Assert.InRange(SecondsToClimb(s), 0f, InTheOpen);
    }

    public static TheoryData<int> Missions() => new(Enumerable.Range(0, 26));

    [Theory]
    [MemberData(nameof(Missions))]
    public void Taking_off_at_a_mission_s_start_climbs_10_m_within_3_s(int level)
    {
        var s = new GameSceneRun(level);
        s.RunFor(0.5f);
        Assert.InRange(SecondsToClimb(s), 0f, Within);
    }
}
