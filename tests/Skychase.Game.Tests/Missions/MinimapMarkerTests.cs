/*
 * Checks two minimap behaviours in a running engine: markers that follow their object's activity,
 * and a map that follows the hub's vehicle. The first needs no scene; the second builds the hub
 * fixture first, because the map's target comes from the hub's active vehicle.
 */
using System.Numerics;
using Skychase.Game.Missions;
using Skychase.Platform.Core;
using Skychase.Platform.Minimap;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Missions;

public class MinimapMarkerTests
{
    [Theory]
    [InlineData(nameof(destrBl_Minimap))]
    [InlineData(nameof(Hide_Minimap_Item))]
    public void The_marker_is_hidden_while_its_object_is_inactive_and_shown_again_on_activation(string switcher)
    {
        var w = new GameWorld();
        var enemy = w.Engine.CreateObject("Enemy");
        var marker = enemy.AddComponent<MinimapMarker>();
        marker.kind = MarkerKind.Enemy;
        // The switcher is looked up by name among the game's components; Single fails the test if
        // the name is missing or duplicated.
        enemy.AddComponent(GameAssembly.Assembly.Components.Single(c => c.Name == switcher).Create());
        marker.Hide();

        enemy.SetActive(false);
        Assert.False(marker.IsShown);
        enemy.SetActive(true);
        Assert.True(marker.IsShown);
        // While active, code may still hide it: the object's activity only decides at its changes.
        marker.Hide();
        w.Frames(2);
        Assert.False(marker.IsShown);
    }

    [Fact]
    public void The_map_centres_on_the_hub_s_active_vehicle_from_its_first_frame_and_after_a_change()
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        var canvas = w.Engine.CreateObject("Minimap").AddComponent<Canvas>();
        var mapObject = w.Engine.CreateObject("Map", canvas.Transform);
        mapObject.AddComponent<UiRect>();
        var map = mapObject.AddComponent<Minimap>();
        mapObject.AddComponent<PlayerMinimap>();
        w.Frames(1);
        Assert.Same(f.Hub.activePlayer!.Transform, map.target);

        var other = f.Hub.Vehicles[2];
        // Both vehicles may be active now, so the target has to come from activePlayer and not
        // from activity alone.
        other.SetActive(true);
        f.Hub.activePlayer = other;
        w.Frames(1);
        Assert.Same(other.Transform, map.target);
        other.Transform.Position = new Vector3(5f, 0f, 5f);
        w.Frames(1);
        // Moving the vehicle off the origin proves that the map keeps following it; the tolerance
        // absorbs float rounding.
        Assert.True(Vector2.Distance(map.ScreenBox.Center, map.MapPoint(other.Transform.Position)) < 1e-3f, "the vehicle is at the map's centre");
    }
}
