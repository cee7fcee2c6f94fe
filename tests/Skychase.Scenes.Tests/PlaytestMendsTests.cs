using System.Numerics;
using System.Text.RegularExpressions;
using Skychase.Game.Enemies;
using Skychase.Game.Play;
using Skychase.Platform.Physics;

namespace Skychase.Scenes.Tests;

/// <summary>What stopped a new player in the first city levels, kept mended.</summary>
public partial class PlaytestMendsTests
{
    [GeneratedRegex(@"\b((?:north|south)-(?:east|west)|north|south|east|west)\b", RegexOptions.IgnoreCase)]
    private static partial Regex Bearing();

    /// <summary>Compass degrees from north (-z), clockwise through east (+x).</summary>
    private static float Degrees(Vector3 from, Vector3 to) => (MathF.Atan2(to.X - from.X, from.Z - to.Z) * 180f / MathF.PI + 360f) % 360f;

    private static float Named(string words) => words.ToLowerInvariant() switch
    {
        "north" => 0f, "north-east" => 45f, "east" => 90f, "south-east" => 135f,
        "south" => 180f, "south-west" => 225f, "west" => 270f, "north-west" => 315f,
        var other => throw new ArgumentException($"no compass point \"{other}\""),
    };

    [Fact]
    public void The_kill_cube_level_sends_the_player_the_way_its_yard_lies_from_the_start()
    {
        // Read at the start ring on Main Street, the hint must point where the minimap shows the cubes.
        var s = new GameplayScene();
        var text = s.Level(3).GetComponent<LevelStats>()!.LevelStartingText;
        var match = Bearing().Match(text);
        Assert.True(match.Success, $"level 4's hint names no side: \"{text}\"");
        var words = match.Value;
        var found = new List<KIllCube>();
        s.Level(3).GetComponentsInChildren(found, includeInactive: true);
        var cubes = found.Select(c => c.Transform.Position).ToList();
        Assert.NotEmpty(cubes);
        var yard = cubes.Aggregate(Vector3.Zero, (a, b) => a + b) / cubes.Count;
        var actual = Degrees(s.Find("StartRing").Transform.Position, yard);
        var off = MathF.Abs((actual - Named(words) + 540f) % 360f - 180f);
        Assert.True(off <= 22.5f, $"the hint says {words}, the yard lies at {actual:0}° from the start ring");
    }

    [Fact]
    public void The_bridge_mission_s_pickup_bay_leads_onto_the_middle_of_the_bridge()
    {
        // A car boards wherever on the bay it stopped and drives on as it stands: the railless
        // bridge 8 m ahead must have deck to spare beyond both sides of the bay.
        var s = new GameSceneRun(level: 12);
        var bay = s.InMission("Pickup/Kerb");
        var bayX = bay.Transform.Position.X;
        var bayHalf = bay.GetComponent<BoxCollider>()!.size.X / 2f;
        var bridge = s.InMission("Bridge").Transform;
        var bridgeHalf = bridge.LossyScale.X / 2f;
        var left = bayX - bayHalf - (bridge.Position.X - bridgeHalf);
        var right = bridge.Position.X + bridgeHalf - (bayX + bayHalf);
        Assert.True(MathF.Min(left, right) >= 2f, $"the bay leaves {left:0.0} m of bridge to its left and {right:0.0} m to its right");
    }
}
