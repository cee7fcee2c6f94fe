using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Tests.Ui;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Tests.Maps;

using Skychase.Platform.Minimap;

public class MinimapTests
{
    // A 200 x 200 map at (100, 100) of a 1:1 canvas, no rim or rounding: its centre is (200, 200) and 50 m reach its side edges.
    private static (UiFixture ui, Minimap map, GameObject car) Map(bool rotate = false)
    {
        var ui = new UiFixture();
        var map = ui.Widget("Map", 100, 100, 200, 200).AddComponent<Minimap>();
        map.borderWidth = 0f;
        map.cornerRadius = 0f;
        map.range = 50f;
        map.rotateWithTarget = rotate;
        var car = ui.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(10f, 3f, 20f);
        map.target = car.Transform;
        return (ui, map, car);
    }

    private static MinimapMarker Marker(UiFixture ui, string name, MarkerKind kind, Vector3 at)
    {
        var go = ui.Engine.CreateObject(name);
        go.Transform.Position = at;
        var marker = go.AddComponent<MinimapMarker>();
        marker.kind = kind;
        return marker;
    }

    private static List<UiDrawCommand> Icons(UiFixture ui) =>
        ui.Commands(UiCommandKind.Image).FindAll(c => c.Picture == MinimapIcons.Sheet);

    private static UiDrawCommand IconOf(UiFixture ui, Minimap map, MarkerKind kind) =>
        Assert.Single(Icons(ui).FindAll(c => c.Color == map.ColorOf(kind) && c.Source == MinimapIcons.Source(kind, 0f)));

    private static void At(float x, float y, UiDrawCommand c) =>
        Assert.True(Vector2.Distance(new Vector2(x, y), c.Rect.Center) < 0.01f, $"expected ({x}, {y}), got {c.Rect.Center}");

    [Fact]
    public void Each_kind_has_its_own_icon_placed_by_its_ground_offset_from_the_target_with_north_up()
    {
        var (ui, map, _) = Map();
        // 2 pixels a metre; east is right and north (-Z) up; height doesn't matter.
        Marker(ui, "Enemy", MarkerKind.Enemy, new Vector3(30f, 0f, 20f));
        Marker(ui, "Gate", MarkerKind.Checkpoint, new Vector3(10f, 40f, 0f));
        Marker(ui, "Coin", MarkerKind.Pickup, new Vector3(0f, 3f, 30f));
        Marker(ui, "Fare", MarkerKind.Objective, new Vector3(-10f, 3f, 0f));
        ui.Step();

        At(240f, 200f, IconOf(ui, map, MarkerKind.Enemy));
        At(200f, 160f, IconOf(ui, map, MarkerKind.Checkpoint));
        At(180f, 220f, IconOf(ui, map, MarkerKind.Pickup));
        At(160f, 160f, IconOf(ui, map, MarkerKind.Objective));
        // The target's own arrow sits at the centre, drawn last, on top of its light outline.
        var arrow = Icons(ui)[^1];
        At(200f, 200f, arrow);
        Assert.Equal(map.playerColor, arrow.Color);
        var outline = Icons(ui)[^2];
        At(200f, 200f, outline);
        Assert.Equal(MinimapIcons.OutlineSource(0f), outline.Source);
        Assert.Equal(map.playerHaloColor, outline.Color);
        // A shape per kind: the map reads without telling its colours apart.
        var sources = new HashSet<Box> { MinimapIcons.OutlineSource(0f) };
        foreach (var kind in Enum.GetValues<MarkerKind>())
            Assert.True(sources.Add(MinimapIcons.Source(kind, 0f)), $"{kind} has an icon of its own");
        Assert.Equal(5, new HashSet<Color> { map.enemyColor, map.checkpointColor, map.pickupColor, map.objectiveColor, map.destinationColor }.Count);
    }

    [Fact]
    public void Turned_with_the_target_its_heading_is_up_and_its_right_is_right()
    {
        var (ui, map, car) = Map(rotate: true);
        // Facing east (+X): a point ahead is up, a point to the south (+Z) is on the right.
        car.Transform.Rotation = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Marker(ui, "Ahead", MarkerKind.Enemy, car.Transform.Position + new Vector3(25f, 0f, 0f));
        Marker(ui, "South", MarkerKind.Pickup, car.Transform.Position + new Vector3(0f, 0f, 10f));
        ui.Step();
        At(200f, 150f, IconOf(ui, map, MarkerKind.Enemy));
        At(220f, 200f, IconOf(ui, map, MarkerKind.Pickup));
        Assert.Equal(MinimapIcons.Source(MarkerKind.Player, 0f), Icons(ui)[^1].Source);
    }

    [Fact]
    public void Far_checkpoints_stay_on_the_rim_in_their_direction_while_other_far_markers_are_left_out()
    {
        var (ui, map, _) = Map();
        map.iconSize = 20f;
        Marker(ui, "Gate", MarkerKind.Checkpoint, new Vector3(10f + 500f, 0f, 20f - 250f));
        Marker(ui, "Enemy", MarkerKind.Enemy, new Vector3(10f + 60f, 0f, 20f));
        ui.Step();
        // Half the map less half an icon: 90 px to the right, on the line towards the gate.
        At(290f, 155f, IconOf(ui, map, MarkerKind.Checkpoint));
        Assert.DoesNotContain(Icons(ui), c => c.Color == map.enemyColor);
    }

    [Theory]
    // A far goal due north would sit under the mark on the top rim: the mark steps inside, below it.
    [InlineData(0f, -500f, 100f + 10f, true)]
    // A goal elsewhere on the rim leaves the mark where it always is.
    [InlineData(500f, 0f, 300f - 10f, false)]
    public void The_north_mark_keeps_clear_of_a_far_goal_on_the_rim(float east, float south, float rimEdge, bool markMoves)
    {
        var (ui, map, _) = Map();
        map.iconSize = 20f;
        Marker(ui, "Gate", MarkerKind.Checkpoint, new Vector3(10f + east, 0f, 20f + south));
        ui.Step();
        var gate = IconOf(ui, map, MarkerKind.Checkpoint);
        // The goal stays on the rim, pointing the way.
        Assert.Equal(rimEdge, south != 0f ? gate.Rect.Center.Y : gate.Rect.Center.X, 2);
        var north = Assert.Single(ui.Commands(UiCommandKind.Text)).Rect;
        Assert.Equal(200f, north.Center.X, 2);
        var overlaps = north.X < gate.Rect.X + gate.Rect.Width && gate.Rect.X < north.X + north.Width
            && north.Y < gate.Rect.Y + gate.Rect.Height && gate.Rect.Y < north.Y + north.Height;
        Assert.False(overlaps, $"the N at {north} covers the goal at {gate.Rect}");
        // Unmoved, the mark sits at the top rim; moved, just below the goal's icon.
        if (markMoves) Assert.True(north.Y >= gate.Rect.Y + gate.Rect.Height, $"the N at {north} is below the goal");
        else Assert.True(north.Y < 100f + 20f, $"the N at {north} is on the top rim");
    }

    [Fact]
    public void Hidden_markers_and_markers_on_inactive_objects_are_not_drawn()
    {
        var (ui, map, car) = Map();
        var hidden = Marker(ui, "Hidden", MarkerKind.Enemy, new Vector3(0f, 0f, 0f));
        hidden.Hide();
        var away = Marker(ui, "Away", MarkerKind.Pickup, new Vector3(5f, 0f, 5f));
        away.GameObject.SetActive(false);
        // A marker on the target itself is the centre arrow, not a second icon.
        car.AddComponent<MinimapMarker>().kind = MarkerKind.Player;
        ui.Step();
        Assert.Equal(2, Icons(ui).Count); // the arrow and its outline

        hidden.Show();
        away.GameObject.SetActive(true);
        ui.Step();
        Assert.Equal(4, Icons(ui).Count);

        map.target = null;
        ui.Step();
        Assert.Empty(Icons(ui));
    }

    [Fact]
    public void The_ground_is_painted_from_static_boxes_and_the_part_in_range_is_drawn_under_the_icons()
    {
        var (ui, map, car) = Map();
        car.Transform.Position = Vector3.Zero;
        var ground = ui.Engine.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(100f, 1f, 200f);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>().material.color = new Color(0f, 1f, 0f);
        var crate = ui.Engine.CreateObject("Crate");
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        ui.Step();

        var images = ui.Commands(UiCommandKind.Image);
        var groundCommand = Assert.Single(images, c => c.Picture != null && c.Picture != MinimapIcons.Sheet);
        Assert.True(images.IndexOf(groundCommand) < images.FindIndex(c => c.Picture == MinimapIcons.Sheet));
        // 100 m wide, all within the 100 m the map spans across; its 200 m length is cut to the map's height.
        Assert.Equal(new Box(100f, 100f, 200f, 200f), Round(groundCommand.Rect));
        Assert.Equal(new Box(0f, 0.25f, 1f, 0.5f), Round(groundCommand.Source));
        var pixels = groundCommand.Picture!.Pixels!;
        Assert.All(pixels, p => Assert.Equal(new Color(0f, 1f, 0f), p));

        // Driving east, the map shows less of the slab and the slab moves left.
        car.Transform.Position = new Vector3(30f, 0f, 0f);
        ui.Step();
        groundCommand = Assert.Single(ui.Commands(UiCommandKind.Image), c => c.Picture != null && c.Picture != MinimapIcons.Sheet);
        Assert.Equal(new Box(100f, 100f, 140f, 200f), Round(groundCommand.Rect));
    }

    [Fact]
    public void The_ground_is_painted_again_only_for_boxes_not_painted_lately()
    {
        var (ui, _, _) = Map();
        var slab = ui.Engine.CreateObject("Slab");
        slab.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        slab.AddComponent<BoxCollider>();
        ui.Step();
        var minimaps = ui.Engine.GetSystem<MinimapSystem>();

        // The same boxes where they stood (a level loaded again): the same picture.
        var painted = minimaps.StaticGround(out _);
        Assert.Same(painted, minimaps.StaticGround(out _));
        slab.Transform.Position = new Vector3(5f, 0f, 0f);
        var moved = minimaps.StaticGround(out _);
        Assert.NotSame(painted, moved);
        Assert.Same(moved, minimaps.StaticGround(out _));
        // Back where it stood (a scene gone between and come back): the picture of then.
        slab.Transform.Position = Vector3.Zero;
        Assert.Same(painted, minimaps.StaticGround(out _));
    }

    private static Box Round(Box b) => new(MathF.Round(b.X, 3), MathF.Round(b.Y, 3), MathF.Round(b.Width, 3), MathF.Round(b.Height, 3));

    [Fact]
    public void Every_kind_is_told_apart_by_its_outline_with_the_colours_taken_away()
    {
        // Each icon as a mask of where it covers, as a colour-blind eye (or a grey screen) sees it.
        var sheet = MinimapIcons.Sheet;
        bool[] Mask(MarkerKind kind)
        {
            var source = MinimapIcons.Source(kind, 0f);
            var x0 = (int)MathF.Round(source.X * sheet.Width);
            var y0 = (int)MathF.Round(source.Y * sheet.Height);
            var mask = new bool[MinimapIcons.Cell * MinimapIcons.Cell];
            for (var y = 0; y < MinimapIcons.Cell; y++)
                for (var x = 0; x < MinimapIcons.Cell; x++)
                    mask[y * MinimapIcons.Cell + x] = sheet.Pixels![(y0 + y) * sheet.Width + x0 + x].A > 0.5f;
            return mask;
        }
        var kinds = Enum.GetValues<MarkerKind>();
        foreach (var a in kinds)
            foreach (var b in kinds.Where(k => k > a))
            {
                var (ma, mb) = (Mask(a), Mask(b));
                var differ = ma.Zip(mb).Count(p => p.First != p.Second);
                Assert.True(differ > ma.Length / 16, $"{a} and {b} differ in only {differ} of {ma.Length} pixels");
            }
    }
}
