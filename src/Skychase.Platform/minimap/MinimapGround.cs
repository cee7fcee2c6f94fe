using System.Numerics;
using System.Runtime.InteropServices;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Minimap;

/// <summary>
/// A top-down picture of the ground and what stands on it, painted once from the scene's static
/// solid boxes (ground slabs, roads, buildings) in their renderers' colours, taller ones over
/// lower ones, and painted again only when those boxes change. North (-Z) is the picture's top row.
/// </summary>
public sealed class MinimapGround
{
    private const int MaxPixels = 512;
    private const float FinestMetresPerPixel = 0.25f;
    private static readonly Color Unpainted = new(0.55f, 0.57f, 0.6f);

    private MinimapGround(Picture picture, Vector2 min, float metresPerPixel, Painted[]? paintedFrom = null)
    {
        Picture = picture;
        Min = min;
        MetresPerPixel = metresPerPixel;
        this.paintedFrom = paintedFrom;
    }

    /// <summary>What a painting was made from: each box's place, size and colour, lowest top first.</summary>
    internal readonly record struct Painted(BoxCollider Box, Matrix4x4 World, Vector3 Center, Vector3 Size, Color Colour, float Top)
    {
        // PERF: compared field by field here; the generated comparison asks for the runtime's comparers of
        // each field's type, which the first scene loaded again would compile in play.
        public bool Equals(Painted other) =>
            ReferenceEquals(Box, other.Box) && World == other.World && Center == other.Center && Size == other.Size
            && Colour == other.Colour && Top == other.Top;

        public override int GetHashCode() => HashCode.Combine(Box, World.Translation, Top);
    }

    private readonly Painted[]? paintedFrom;

    public Picture Picture { get; }
    /// <summary>The world (X, Z) of the picture's top-left corner.</summary>
    public Vector2 Min { get; }
    public float MetresPerPixel { get; }
    public Vector2 Size => new(Picture.Width * MetresPerPixel, Picture.Height * MetresPerPixel);

    /// <summary>The picture of a configured image covering a world area given as (min X, min Z, max X, max Z).</summary>
    public static MinimapGround? FromPicture(Picture picture, Vector4 area, int pixelWidth)
    {
        var width = area.Z - area.X;
        if (!(width > 0f) || !(area.W > area.Y) || pixelWidth <= 0) return null;
        return new MinimapGround(picture, new Vector2(area.X, area.Y), width / pixelWidth);
    }

    /// <summary>
    /// What a picture of the engine's scene would be painted from: its static solid boxes, where they
    /// stand, lowest top first, into <paramref name="keys"/> (with <paramref name="boxes"/>, both the
    /// caller's and reused); false when there are none.
    /// </summary>
    internal static bool Gather(Engine engine, List<BoxCollider> boxes, List<Painted> keys)
    {
        boxes.Clear();
        keys.Clear();
        engine.FindComponents(boxes);
        foreach (var b in boxes)
        {
            if (b.isTrigger || !b.IsInWorld || b.AttachedRigidbody != null) continue;
            var world = b.Transform.LocalToWorld;
            var top = float.MinValue;
            for (var i = 0; i < 8; i++) top = MathF.Max(top, Corner(world, b.center, b.size, i).Y);
            keys.Add(new Painted(b, world, b.center, b.size, ColourOf(b), top));
        }
        keys.Sort(ByTop);
        return keys.Count > 0;
    }

    /// <summary>The one of <paramref name="earlier"/> painted from the very boxes of <paramref name="keys"/>, where they stood then (the same level loaded again), or null.</summary>
    internal static MinimapGround? Matching(List<MinimapGround> earlier, List<Painted> keys)
    {
        foreach (var last in earlier)
            if (last.paintedFrom is { } before && CollectionsMarshal.AsSpan(keys).SequenceEqual(before)) return last;
        return null;
    }

    /// <summary>Paints the boxes gathered; touches nothing of the scene, so it may run on another thread.</summary>
    internal static MinimapGround Paint(Painted[] keys)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var k in keys)
            for (var i = 0; i < 8; i++)
            {
                var corner = Corner(k.World, k.Center, k.Size, i);
                min = Vector2.Min(min, new Vector2(corner.X, corner.Z));
                max = Vector2.Max(max, new Vector2(corner.X, corner.Z));
            }
        var extent = max - min;
        var metresPerPixel = MathF.Max(FinestMetresPerPixel, MathF.Max(extent.X, extent.Y) / MaxPixels);
        var width = Math.Max(1, (int)MathF.Ceiling(extent.X / metresPerPixel));
        var height = Math.Max(1, (int)MathF.Ceiling(extent.Y / metresPerPixel));
        var pixels = new Color[width * height];
        foreach (var k in keys) Paint(k, pixels, width, height, min, metresPerPixel);
        return new MinimapGround(new Picture("minimap ground", null, width, height, pixels), min, metresPerPixel, keys);
    }

    // Stable for equal tops: the boxes come in the scene's order, so the same scene sorts the same way.
    private static readonly Comparison<Painted> ByTop = static (a, b) => a.Top.CompareTo(b.Top);

    private static Color ColourOf(BoxCollider b) => b.GetComponent<MeshRenderer>()?.material.color.WithAlpha(1f) ?? Unpainted;

    private static Vector3 Corner(Matrix4x4 world, Vector3 center, Vector3 size, int i)
    {
        var half = size * 0.5f;
        var local = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        return Vector3.Transform(local, world);
    }

    // Every pixel whose centre falls in the box's outline seen from above, judged in the box's own
    // horizontal axes (exact for boxes turned about the vertical, close enough for gentle ramps).
    private static void Paint(in Painted b, Color[] pixels, int width, int height, Vector2 min, float metresPerPixel)
    {
        Matrix4x4.Invert(b.World, out var toLocal);
        var half = b.Size * 0.5f;
        var boundsMin = new Vector2(float.MaxValue);
        var boundsMax = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = Corner(b.World, b.Center, b.Size, i);
            boundsMin = Vector2.Min(boundsMin, new Vector2(c.X, c.Z));
            boundsMax = Vector2.Max(boundsMax, new Vector2(c.X, c.Z));
        }
        var x0 = Math.Max(0, (int)((boundsMin.X - min.X) / metresPerPixel));
        var x1 = Math.Min(width - 1, (int)((boundsMax.X - min.X) / metresPerPixel));
        var y0 = Math.Max(0, (int)((boundsMin.Y - min.Y) / metresPerPixel));
        var y1 = Math.Min(height - 1, (int)((boundsMax.Y - min.Y) / metresPerPixel));
        var centreY = Vector3.Transform(b.Center, b.World).Y;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var world = new Vector3(min.X + (x + 0.5f) * metresPerPixel, centreY, min.Y + (y + 0.5f) * metresPerPixel);
                var local = Vector3.Transform(world, toLocal) - b.Center;
                if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z) pixels[y * width + x] = b.Colour;
            }
    }
}
