using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Minimap;

/// <summary>
/// A top-down picture of the ground and what stands on it, painted once from the scene's static
/// solid boxes (ground slabs, roads, buildings) in their renderers' colours, taller ones over
/// lower ones. North (-Z) is the picture's top row.
/// </summary>
public sealed class MinimapGround
{
    private const int MaxPixels = 512;
    private const float FinestMetresPerPixel = 0.25f;
    private static readonly Color Unpainted = new(0.55f, 0.57f, 0.6f);

    private MinimapGround(Picture picture, Vector2 min, float metresPerPixel)
    {
        Picture = picture;
        Min = min;
        MetresPerPixel = metresPerPixel;
    }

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

    /// <summary>Paints the static boxes of the engine's scene; null when there are none.</summary>
    public static MinimapGround? FromStaticBoxes(Engine engine)
    {
        var boxes = new List<BoxCollider>();
        engine.FindComponents(boxes);
        boxes.RemoveAll(b => b.isTrigger || !b.IsInWorld || b.AttachedRigidbody != null);
        if (boxes.Count == 0) return null;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var tops = new Dictionary<BoxCollider, float>();
        foreach (var b in boxes)
        {
            var top = float.MinValue;
            foreach (var corner in Corners(b))
            {
                var flat = new Vector2(corner.X, corner.Z);
                min = Vector2.Min(min, flat);
                max = Vector2.Max(max, flat);
                top = MathF.Max(top, corner.Y);
            }
            tops[b] = top;
        }
        boxes.Sort((a, b) => tops[a].CompareTo(tops[b]));

        var extent = max - min;
        var metresPerPixel = MathF.Max(FinestMetresPerPixel, MathF.Max(extent.X, extent.Y) / MaxPixels);
        var width = Math.Max(1, (int)MathF.Ceiling(extent.X / metresPerPixel));
        var height = Math.Max(1, (int)MathF.Ceiling(extent.Y / metresPerPixel));
        var pixels = new Color[width * height];
        foreach (var b in boxes) Paint(b, pixels, width, height, min, metresPerPixel);
        return new MinimapGround(new Picture("minimap ground", null, width, height, pixels), min, metresPerPixel);
    }

    private static IEnumerable<Vector3> Corners(BoxCollider b)
    {
        var half = b.size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = b.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            yield return b.Transform.TransformPoint(local);
        }
    }

    // Every pixel whose centre falls in the box's outline seen from above, judged in the box's own
    // horizontal axes (exact for boxes turned about the vertical, close enough for gentle ramps).
    private static void Paint(BoxCollider b, Color[] pixels, int width, int height, Vector2 min, float metresPerPixel)
    {
        var colour = b.GetComponent<MeshRenderer>()?.material.color.WithAlpha(1f) ?? Unpainted;
        Matrix4x4.Invert(b.Transform.LocalToWorld, out var toLocal);
        var half = b.size * 0.5f;
        var boundsMin = new Vector2(float.MaxValue);
        var boundsMax = new Vector2(float.MinValue);
        foreach (var c in Corners(b))
        {
            boundsMin = Vector2.Min(boundsMin, new Vector2(c.X, c.Z));
            boundsMax = Vector2.Max(boundsMax, new Vector2(c.X, c.Z));
        }
        var x0 = Math.Max(0, (int)((boundsMin.X - min.X) / metresPerPixel));
        var x1 = Math.Min(width - 1, (int)((boundsMax.X - min.X) / metresPerPixel));
        var y0 = Math.Max(0, (int)((boundsMin.Y - min.Y) / metresPerPixel));
        var y1 = Math.Min(height - 1, (int)((boundsMax.Y - min.Y) / metresPerPixel));
        var centreY = b.Transform.TransformPoint(b.center).Y;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var world = new Vector3(min.X + (x + 0.5f) * metresPerPixel, centreY, min.Y + (y + 0.5f) * metresPerPixel);
                var local = Vector3.Transform(world, toLocal) - b.center;
                if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z) pixels[y * width + x] = colour;
            }
    }
}
