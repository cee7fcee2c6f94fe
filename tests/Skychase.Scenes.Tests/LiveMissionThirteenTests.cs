using System.Numerics;
using Skychase.Platform.Physics;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Mission 13 as a new player drives it after the boarding: straight on down the bridge, past its
/// second road block on the right, onto the striped kerb and on to the finish, with no swerve
/// towards the end pad's rail-less edge.
/// </summary>
public class LiveMissionThirteenTests
{
    [Fact]
    public void A_car_in_the_lane_the_last_road_block_leaves_drives_straight_over_the_drop_off_and_stays_on_the_deck()
    {
        using var s = new GameSceneRun(level: 12);
        // Aboard: the boarding is behind the black screen, then the drop-off's message.
        var pickup = s.InMission("Pickup/Kerb").Transform.Position;
        s.PlaceCarFacing(pickup + Vector3.UnitZ * 20f, pickup);
        s.DriveAndStop(pickup);
        s.RunFor(6.5f);
        s.CloseObjectiveIfShown();
        var dropStage = s.InMission("Dropoff");
        Assert.True(dropStage.ActiveSelf, "the drop-off stage did not begin");

        var kerb = dropStage.Transform.Find("Kerb")!.Position;
        var bridge = s.InMission("Bridge").Transform;
        var bridgeEdge = bridge.Position.X + bridge.LossyScale.X * 0.5f;
        var block = s.InMission("Block2");
        var blockEdge = block.Transform.Position.X + block.GetComponent<BoxCollider>()!.size.X * 0.5f;
        // Just past the last block, in the lane it leaves open, on the line of the bay.
        var from = new Vector3(kerb.X, 0f, block.Transform.Position.Z - 4f);
        Assert.True(from.X > blockEdge + 1f && from.X < bridgeEdge - 1f,
            $"the bay's line x = {kerb.X:0.0} is not in the lane beside the block ({blockEdge:0.0} .. {bridgeEdge:0.0})");

        s.PlaceCarFacing(from, kerb);
        // Straight on at a steady 50 km/h and a stop a few metres short of the finish gate.
        var gate = s.InMission("Finish").Transform.Position;
        s.DriveAndStop(new Vector3(kerb.X, 0f, gate.Z + 6f), kmh: 50f);

        Assert.False(s.GameOver, $"the mission ended with the car at {s.Car.Transform.Position}");
        Assert.True(s.InMission("Finish").ActiveSelf, "driving straight over the bay did not drop the passengers off");
        Assert.True(s.Car.Transform.Position.Y > -0.5f, $"the car left the deck: {s.Car.Transform.Position}");
    }
}
