using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Vehicles;

/// <summary>
/// Keeps the car in sight of its chase camera: every shape that stands on a line from the camera to
/// the car (its roof, its nose, its tail) fades to see-through, and comes back once it no longer
/// does: a bus shelter's roof the car drives under, a sign, a roof's edge in flight, a lamp post.
/// The car's own shapes, the ground's planes and shapes already see-through are left alone.
/// </summary>
internal sealed class SightFade
{
    /// <summary>The points of the car looked at, in its own axes: over the roof, and nose and tail at the body's height.</summary>
    private static readonly Vector3[] Marks = { new(0f, 1.1f, 0f), new(0f, 0.7f, -1.8f), new(0f, 0.7f, 1.8f) };

    // PERF: the faded shapes, with room for a crowded street's worth.
    private readonly List<MeshRenderer> faded = new(64);
    private readonly Vector3[] marks = new Vector3[Marks.Length];
    /// <summary>How far the marks reach from the car's origin, and the ball round all the lines this frame.</summary>
    private const float MarkReach = 2.2f;
    private Vector3 around;
    private float aroundSquared;
    private const int Slices = 3;
    /// <summary>Which third of the renderers this frame looks at.</summary>
    private int slice;

    /// <summary>
    /// Fades what blocks the camera at <paramref name="eye"/> from <paramref name="car"/>, by
    /// <paramref name="rate"/> per second to <paramref name="opacity"/>, and brings back what no
    /// longer does, over <paramref name="dt"/> seconds.
    /// </summary>
    public void Update(RenderSystem render, Vector3 eye, Transform car, float opacity, float rate, float dt)
    {
        for (var i = 0; i < Marks.Length; i++) marks[i] = car.TransformPoint(Marks[i]);
        // A ball holding every line looked along: from the eye to the car, and the car's length.
        var carAt = car.Position;
        around = (eye + carAt) * 0.5f;
        aroundSquared = Vector3.DistanceSquared(eye, carAt) * 0.25f + MarkReach * MarkReach;
        var step = rate * dt;
        var renderers = render.Renderers;
        // PERF: a third of the shapes are looked at each frame (what has faded, every frame): a shape
        // that comes between is found within three frames and half faded within a tenth of a second.
        slice = (slice + 1) % Slices;
        var known = faded.Count;
        for (var i = slice; i < renderers.Count; i += Slices)
        {
            var r = renderers[i];
            if (r.Opacity < 1f || !Blocks(r, eye, car)) continue;
            faded.Add(r);
            r.Opacity = MathF.Max(opacity, 1f - step);
        }
        // What faded before fades on while it blocks and comes back once it doesn't; what left the
        // scene is forgotten. (Walked downwards, a new one moved into a freed slot is not met again.)
        for (var i = known - 1; i >= 0; i--)
        {
            var r = faded[i];
            if (!r.IsActiveAndEnabled) r.Opacity = 1f;
            else if (Blocks(r, eye, car)) r.Opacity = MathF.Max(opacity, r.Opacity - step);
            else r.Opacity = MathF.Min(1f, r.Opacity + step);
            if (r.Opacity < 1f) continue;
            faded[i] = faded[^1];
            faded.RemoveAt(faded.Count - 1);
        }
    }

    /// <summary>Everything faded comes back at once (the camera let go of its car).</summary>
    public void Clear()
    {
        foreach (var r in faded) r.Opacity = 1f;
        faded.Clear();
    }

    private bool Blocks(MeshRenderer r, Vector3 eye, Transform car)
    {
        var world = r.DrawTransform!.LocalToWorld;
        var half = r.mesh.HalfSize();
        // PERF: most shapes are nowhere near the lines: the ball round each, against the ball round
        // the lines, settles them with no square root ((a + b)² ≤ 2a² + 2b²).
        var reach = half.X * half.X * new Vector3(world.M11, world.M12, world.M13).LengthSquared()
            + half.Y * half.Y * new Vector3(world.M21, world.M22, world.M23).LengthSquared()
            + half.Z * half.Z * new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        if (Vector3.DistanceSquared(world.Translation, around) > 2f * (aroundSquared + reach)) return false;
        if (r.mesh == PrimitiveMesh.Plane) return false;
        var m = r.SharedMaterial;
        if (m.color.A < 1f || m.fadeNear > 0f) return false;
        foreach (var mark in marks)
            if (NearSegment(world.Translation, eye, mark, reach) && Crosses(world, half, eye, mark))
                return !IsPartOf(r.Transform, car);
        return false;
    }

    private static bool NearSegment(Vector3 point, Vector3 from, Vector3 to, float reachSquared)
    {
        var span = to - from;
        var lengthSquared = span.LengthSquared();
        var t = lengthSquared > 1e-8f ? Math.Clamp(Vector3.Dot(point - from, span) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(from + span * t, point) <= reachSquared;
    }

    private static bool IsPartOf(Transform t, Transform car)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == car) return true;
        return false;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box <paramref name="world"/> makes of <paramref name="half"/>.</summary>
    private static bool Crosses(in Matrix4x4 world, Vector3 half, Vector3 from, Vector3 to)
    {
        var centre = world.Translation;
        // The box's axes, and its half size along each, from the rows of its world matrix.
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        var lx = ax.Length();
        var ly = ay.Length();
        var lz = az.Length();
        var extent = new Vector3(half.X * lx, half.Y * ly, half.Z * lz);
        var span = to - from;
        var enter = 0f;
        var leave = 1f;
        return Slab(ax, lx, extent.X) && Slab(ay, ly, extent.Y) && Slab(az, lz, extent.Z);

        bool Slab(Vector3 axis, float length, float reach)
        {
            if (length < 1e-6f) return false;
            var u = axis / length;
            var offset = Vector3.Dot(centre - from, u);
            var along = Vector3.Dot(span, u);
            if (MathF.Abs(along) < 1e-6f) return MathF.Abs(offset) <= reach;
            var a = (offset - reach) / along;
            var b = (offset + reach) / along;
            if (a > b) (a, b) = (b, a);
            enter = MathF.Max(enter, a);
            leave = MathF.Min(leave, b);
            return enter <= leave;
        }
    }
}
