using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Goals placed in the air count when any part of the craft, flying at its top speed, passes through
/// what the player sees of them: its middle, a wingtip, the rotor from below, the underside from
/// above. Each kind is the real template, hung over open ground in the real city.
/// </summary>
public class AirborneGoalsTests
{
    /// <summary>Half the craft's outline in flight (wings, rotor and tail), as its template gives it.</summary>
    private static Vector3 CraftHalf(CraftPilot pilot) => pilot.Flight.outlineSize * 0.5f;

    public enum Part { Middle, Wingtip, RotorFromBelow, UndersideFromAbove }

    /// <summary>Where the craft's centre passes, from the goal's centre, for that part to go this far into a goal of <paramref name="seen"/> half size.</summary>
    private static Vector3 Offset(Part part, Vector3 craftHalf, float seen, float into = 0.3f) => part switch
    {
        Part.Wingtip => new Vector3(0f, 0f, craftHalf.X + seen - into),
        Part.RotorFromBelow => new Vector3(0f, -(craftHalf.Y + seen - into), 0f),
        Part.UndersideFromAbove => new Vector3(0f, craftHalf.Y + seen - into, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// The kinds a city level hangs in the air, the half size of what the player sees of each (the
    /// donut's ring, the kill cube's core, the coin's rim), and what taking it does.
    /// </summary>
    public static TheoryData<string, float, Part> Kinds()
    {
        var data = new TheoryData<string, float, Part>();
        foreach (var (template, seen) in new[] { ("gameplay/Donut", 1.6f), ("gameplay/KillCube", 1.2f), ("gameplay/Coin", 1.15f) })
            foreach (var part in Enum.GetValues<Part>())
                data.Add(template, seen, part);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_goal_in_the_air_counts_when_any_part_of_the_craft_passes_through_it_at_top_speed(string template, float seen, Part part)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        var pilot = new CraftPilot(s);
        // High over the open ground in the south-west, flying east.
        var at = new Vector3(-180f, 30f, 230f);
        var goal = s.Engine.Spawn(s.Engine.GetSystem<TemplateSystem>().Template(template), at, Quaternion.Identity);
        var steps = s.Hub.LevelMg!.StepsInStage;
        var gold = s.Prefs.GetInt("totalGolds");

        var speed = pilot.PassThrough(at - Offset(part, CraftHalf(pilot), seen), Vector3.UnitX, () => !goal.IsAlive);

        Assert.False(goal.IsAlive, $"{template} still hangs there after the craft's {part} went through it");
        if (template == "gameplay/Coin") Assert.Equal(gold + 50, s.Prefs.GetInt("totalGolds"));
        else Assert.Equal(steps + 1, s.Hub.LevelMg.StepsInStage);
        Assert.InRange(speed, pilot.TopSpeed * 0.97f, pilot.TopSpeed * 1.03f);
    }

    [Theory]
    [InlineData(Part.Wingtip, 0.3f)]
    [InlineData(Part.RotorFromBelow, 0.3f)]
    [InlineData(Part.UndersideFromAbove, 0.3f)]
    public void A_craft_that_passes_by_a_donut_leaves_it_hanging(Part part, float missBy)
    {
        var s = new GameplayScene();
        s.PassStartRing();
        var pilot = new CraftPilot(s);
        var at = new Vector3(-180f, 30f, 230f);
        var donut = s.Engine.Spawn(s.Engine.GetSystem<TemplateSystem>().Template("gameplay/Donut"), at, Quaternion.Identity);
        // The donut's volume reaches 3 m from its centre, beyond the ring's 1.6: what counts is what is near it.
        pilot.PassThrough(at - Offset(part, CraftHalf(pilot), 3f, into: -missBy), Vector3.UnitX, () => !donut.IsAlive);
        Assert.True(donut.IsAlive);
    }

    /// <summary>
    /// Mission 1's finish gate on the end pad, flown through at top speed with the craft's centre at
    /// these heights over the pad: low in the opening, high in it (under the banner), through the
    /// banner itself, and clear over the top.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(5.8f, true)]
    [InlineData(7.6f, true)]
    [InlineData(10f, false)]
    public void A_craft_flying_through_the_finish_gate_finishes_the_mission(float centreHeight, bool finishes)
    {
        var s = new GameSceneRun();
        var pilot = new CraftPilot(s);
        var gate = s.InMission("Finish").Transform.Position;
        pilot.PassThrough(gate + new Vector3(0f, centreHeight, 0f), -Vector3.UnitZ, () => s.Body.IsKinematic);
        s.RunFor(2.5f);
        Assert.Equal(finishes, s.Find("Dialogues/LevelCompleted").ActiveSelf);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(8.5f)]
    public void Flying_through_the_start_ring_s_opening_starts_the_level(float centreHeight)
    {
        var s = new GameplayScene();
        var pilot = new CraftPilot(s);
        var ring = s.Find("StartRing");
        pilot.PassThrough(ring.Transform.Position + new Vector3(0f, centreHeight, 0f), -Vector3.UnitZ, () => s.Hub.LevelMg != null, runUp: 20f);
        Assert.NotNull(s.Hub.LevelMg);
        Assert.False(ring.IsAlive);
    }
}
