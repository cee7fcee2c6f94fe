using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Minimap;

/// <summary>
/// A map widget, centred on <see cref="target"/>: a framed panel (the widget's colour is the
/// panel's) with the ground seen from above, the icon of every drawn <see cref="MinimapMarker"/>
/// within <see cref="range"/>, a light-edged arrow for the target and a north mark on the rim. Checkpoints,
/// objectives and destinations beyond the range stay on the rim, pointing the way; other far markers are left out.
/// <para>North-up by default; with <see cref="rotateWithTarget"/> the target's heading is up. The
/// ground is drawn in the north-up view only (the toolkit draws pictures unturned): from
/// <see cref="mapPicture"/> over <see cref="mapArea"/> when one is set, otherwise painted once from
/// the scene's static solid boxes when the map is first drawn.</para>
/// </summary>
public sealed partial class Minimap : Graphic
{
    public Transform? target;
    /// <summary>Metres from the centre to the map's left and right edges.</summary>
    [ValueRange(1, 10000)] public float range = 60f;
    public bool rotateWithTarget;
    public Color borderColor = new(0.92f, 0.94f, 0.98f, 0.9f);
    /// <summary>Reference pixels.</summary>
    [ValueRange(0, 100)] public float borderWidth = 3f;
    [ValueRange(0, 1000)] public float cornerRadius = 14f;
    /// <summary>An icon's size in reference pixels.</summary>
    [ValueRange(0, 1000)] public float iconSize = 18f;
    public bool drawGround = true;
    /// <summary>A top-down picture of the level, north at its top, instead of the painted ground.</summary>
    public Picture? mapPicture;
    /// <summary>The world area <see cref="mapPicture"/> covers: (min X, min Z, max X, max Z).</summary>
    [ValueRange(-100000, 100000)] public Vector4 mapArea;
    /// <summary>How strongly the ground shows through over the panel, 0..1.</summary>
    [ValueRange(0, 1)] public float groundOpacity = 0.85f;
    public bool showNorth = true;
    // A deep blue with a dark rim on the light disc: it stands out from the disc, and the disc from any ground.
    public Color playerColor = new(0.05f, 0.36f, 0.95f);
    /// <summary>The outline round the player's arrow: light, so the arrow stands out from dark and pale ground alike.</summary>
    public Color playerHaloColor = Color.White;
    public Color enemyColor = new(0.96f, 0.23f, 0.2f);
    public Color checkpointColor = new(1f, 0.84f, 0.12f);
    public Color pickupColor = new(0.33f, 0.9f, 0.38f);
    public Color objectiveColor = new(1f, 0.56f, 0.16f);
    public Color destinationColor = new(0.3f, 0.95f, 0.6f);

    [RuntimeOnly] private MinimapSystem? markers;
    [RuntimeOnly] private MinimapGround? ground;
    [RuntimeOnly] private bool groundTried;
    [RuntimeOnly] private readonly TextLayout northLabel = new();
    // Where this frame's far goals sit on the rim, so the north mark keeps clear of them.
    [RuntimeOnly] private readonly List<Box> rimIcons = new();
    // The view of the frame being drawn: the map centre in pixels, the target's ground position, pixels per metre, and the view's axes.
    [RuntimeOnly] private Vector2 centre;
    [RuntimeOnly] private Vector2 origin;
    [RuntimeOnly] private float pixelsPerMetre;
    [RuntimeOnly] private Vector2 viewRight = Vector2.UnitX;
    [RuntimeOnly] private Vector2 viewDown = Vector2.UnitY;

    // Back to front: pick-ups under checkpoints under enemies, the player's kind on top.
    private static readonly MarkerKind[] DrawOrder = { MarkerKind.Pickup, MarkerKind.Checkpoint, MarkerKind.Objective, MarkerKind.Destination, MarkerKind.Enemy, MarkerKind.Player };

    public Minimap() => color = new Color(0.07f, 0.09f, 0.12f, 0.8f);

    // Fetched here: drawing happens while the engine walks its systems, when none may be added.
    protected internal override void OnEnable() => markers = Engine.GetSystem<MinimapSystem>();

    public Color ColorOf(MarkerKind kind) => kind switch
    {
        MarkerKind.Player => playerColor,
        MarkerKind.Enemy => enemyColor,
        MarkerKind.Checkpoint => checkpointColor,
        MarkerKind.Objective => objectiveColor,
        MarkerKind.Destination => destinationColor,
        _ => pickupColor,
    };

    /// <summary>Where a world point falls on the map, in window pixels, as of the last drawing; the target is at the centre.</summary>
    public Vector2 MapPoint(Vector3 world) => centre + MapOffset(world);

    internal override void Emit(UiDrawList list, UiSystem ui)
    {
        var s = PixelScale;
        var rim = MathF.Max(0f, borderWidth * s);
        var radius = MathF.Max(0f, cornerRadius * s);
        if (rim > 0f) list.Add(Panel(ScreenBox, borderColor * Tint, radius));
        var inner = Inset(ScreenBox, rim);
        if (inner.Width <= 0f || inner.Height <= 0f) return;
        var innerRadius = MathF.Max(0f, radius - rim);
        list.Add(Panel(inner, color * Tint, innerRadius));
        if (target == null || !target.GameObject.IsAlive || !(range > 0f)) return;

        // Inside the rounded corners, so nothing square pokes out of them.
        var area = Inset(inner, innerRadius * 0.3f);
        SetView(area);
        if (!rotateWithTarget && drawGround) EmitGround(list, area);

        var icon = iconSize * s;
        var all = markers!.Markers;
        rimIcons.Clear();
        foreach (var kind in DrawOrder)
            for (var i = 0; i < all.Count; i++)
            {
                var m = all[i];
                // The target itself is the centre arrow.
                if (m.kind != kind || !m.IsDrawn || m.Transform.IsChildOf(target)) continue;
                var size = icon * SizeFactor(kind);
                var at = MapOffset(m.Transform.Position);
                var inRange = at;
                if (!FitInside(ref at, area, size * 0.5f, kind is MarkerKind.Checkpoint or MarkerKind.Objective or MarkerKind.Destination)) continue;
                var drawn = Icon(centre + at, size, kind, Heading(m.Transform.Forward), ColorOf(kind));
                if (at != inRange) rimIcons.Add(drawn.Rect);
                list.Add(drawn);
            }
        var arrow = icon * SizeFactor(MarkerKind.Player);
        var heading = Heading(target.Forward);
        // The dart's light outline under it, so it stands out from dark and pale ground alike.
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Image,
            Rect = new Box(centre.X - arrow * 0.5f, centre.Y - arrow * 0.5f, arrow, arrow),
            Color = playerHaloColor * Tint,
            Picture = MinimapIcons.Sheet,
            Source = MinimapIcons.OutlineSource(heading),
        });
        list.Add(Icon(centre, arrow, MarkerKind.Player, heading, playerColor));
        if (showNorth) EmitNorth(list, ui, area);
    }

    private void SetView(Box area)
    {
        centre = area.Center;
        origin = new Vector2(target!.Position.X, target.Position.Z);
        pixelsPerMetre = area.Width * 0.5f / range;
        viewRight = Vector2.UnitX;
        viewDown = Vector2.UnitY;
        if (!rotateWithTarget) return;
        // Seen from above, world +X is right and +Z down the map (north, -Z, up); turned, the target's heading is up.
        var forward = new Vector2(target.Forward.X, target.Forward.Z);
        if (forward.LengthSquared() < 1e-6f) forward = new Vector2(-target.Up.X, -target.Up.Z); // pointing straight down or up
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector2.Normalize(forward);
        viewRight = new Vector2(-forward.Y, forward.X);
        viewDown = -forward;
    }

    private Vector2 MapOffset(Vector3 world) => MapDirection(new Vector2(world.X, world.Z) - origin) * pixelsPerMetre;

    private Vector2 MapDirection(Vector2 flat) => new(Vector2.Dot(flat, viewRight), Vector2.Dot(flat, viewDown));

    /// <summary>Clockwise from the map's up, in degrees, of a world direction.</summary>
    private float Heading(Vector3 direction)
    {
        var v = MapDirection(new Vector2(direction.X, direction.Z));
        return v.LengthSquared() < 1e-8f ? 0f : MathF.Atan2(v.X, -v.Y) * MathX.Rad2Deg;
    }

    /// <summary>Whether an icon at <paramref name="at"/> (from the centre) fits in the area; one that sticks to the edge is moved onto it.</summary>
    private static bool FitInside(ref Vector2 at, Box area, float margin, bool stickToEdge)
    {
        var hx = area.Width * 0.5f - margin;
        var hy = area.Height * 0.5f - margin;
        if (hx <= 0f || hy <= 0f) return false;
        var over = MathF.Max(MathF.Abs(at.X) / hx, MathF.Abs(at.Y) / hy);
        if (over <= 1f) return true;
        if (!stickToEdge) return false;
        at /= over;
        return true;
    }

    private static float SizeFactor(MarkerKind kind) => kind switch
    {
        MarkerKind.Player => 2.6f,
        MarkerKind.Pickup => 0.7f,
        _ => 1f,
    };

    private void EmitGround(UiDrawList list, Box area)
    {
        if (!groundTried)
        {
            groundTried = true;
            if (mapPicture != null) ground = MinimapGround.FromPicture(mapPicture, mapArea, mapPicture.Width > 0 ? mapPicture.Width : 1024);
            // A ground still being painted is asked for again the next frame.
            else ground = Engine.GetSystem<MinimapSystem>().StaticGround(out groundTried);
        }
        if (ground == null) return;

        // The world rectangle the area shows, cut to what the picture covers; the screen rectangle shrinks with it.
        var halfMetres = new Vector2(area.Width, area.Height) * 0.5f / pixelsPerMetre;
        var viewMin = origin - halfMetres;
        var viewMax = origin + halfMetres;
        var min = Vector2.Max(viewMin, ground.Min);
        var max = Vector2.Min(viewMax, ground.Min + ground.Size);
        if (max.X <= min.X || max.Y <= min.Y) return;
        var size = ground.Size;
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Image,
            Rect = Box.FromMinMax(centre + (min - origin) * pixelsPerMetre, centre + (max - origin) * pixelsPerMetre),
            Color = Color.White.WithAlpha(Math.Clamp(groundOpacity, 0f, 1f)) * Tint,
            Picture = ground.Picture,
            Source = Box.FromMinMax((min - ground.Min) / size, (max - ground.Min) / size),
        });
    }

    private void EmitNorth(UiDrawList list, UiSystem ui, Box area)
    {
        var fontSize = 13f * PixelScale;
        var at = MapDirection(new Vector2(0f, -1f)) * (area.Width + area.Height);
        FitInside(ref at, area, fontSize * 0.6f, stickToEdge: true);
        var box = new Box(centre.X + at.X - fontSize, centre.Y + at.Y - fontSize, fontSize * 2f, fontSize * 2f);
        // A far goal due north sits on the rim where the mark goes: the mark would hide it (a ring
        // round an N reads as the compass), so the mark steps inside, clear of the goal's icon.
        foreach (var goal in rimIcons)
        {
            if (!Overlap(box, goal)) continue;
            var inward = at.LengthSquared() > 1e-6f ? -Vector2.Normalize(at) : Vector2.UnitY;
            var step = inward * (goal.Height * 0.5f + fontSize * 1.1f);
            box = new Box(goal.Center.X - fontSize + step.X, goal.Center.Y - fontSize + step.Y, box.Width, box.Height);
            break;
        }
        northLabel.Update("N", box, fontSize, TextAlignment.MiddleCenter, false, true, 1f, ui.TextMetrics);
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Text,
            Rect = box,
            Color = borderColor * Tint,
            Text = northLabel,
            Bold = true,
            Effect = TextEffect.Outline,
            EffectColor = new Color(0f, 0f, 0f, 0.7f),
            EffectOffset = new Vector2(PixelScale),
        });
    }

    private UiDrawCommand Icon(Vector2 at, float size, MarkerKind kind, float heading, Color tint) => new()
    {
        Kind = UiCommandKind.Image,
        Rect = new Box(at.X - size * 0.5f, at.Y - size * 0.5f, size, size),
        Color = tint * Tint,
        Picture = MinimapIcons.Sheet,
        Source = MinimapIcons.Source(kind, heading),
    };

    private static UiDrawCommand Panel(Box rect, Color colour, float radius) => new()
    {
        Kind = UiCommandKind.Image,
        Rect = rect,
        Color = colour,
        Source = new Box(0f, 0f, 1f, 1f),
        CornerRadius = radius,
    };

    private static bool Overlap(Box a, Box b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Box Inset(Box b, float by) => new(b.X + by, b.Y + by, b.Width - 2f * by, b.Height - 2f * by);
}
