using System.Numerics;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>The six planes of what a camera sees, to skip shapes wholly outside it.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public ViewVolume(in CameraView view)
    {
        var aspect = view.Aspect > 0f ? view.Aspect : 1f;
        var nearClip = MathF.Max(view.Near, 0.001f);
        var farClip = MathF.Max(view.Far, nearClip + 0.01f);
        var projection = view.Orthographic
            ? Matrix4x4.CreateOrthographic(view.OrthographicSize * 2f * aspect, view.OrthographicSize * 2f, nearClip, farClip)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, nearClip, farClip);
        var m = view.View * projection;
        // Row vectors times the matrix give clip space; each plane is the last column plus or minus another.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(c4 + c1);
        right = Normalized(c4 - c1);
        bottom = Normalized(c4 + c2);
        top = Normalized(c4 - c2);
        near = Normalized(c3);
        far = Normalized(c4 - c3);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Touches(Vector3 centre, float radius) =>
        Inside(left, centre, radius) && Inside(right, centre, radius) && Inside(bottom, centre, radius) &&
        Inside(top, centre, radius) && Inside(near, centre, radius) && Inside(far, centre, radius);

    /// <summary>A sphere round the shape as placed: its unit shape's reach times the largest axis scale.</summary>
    public static float RadiusOf(in MeshDraw d)
    {
        var reach = d.Mesh switch
        {
            PrimitiveMesh.Box => 0.8661f,
            PrimitiveMesh.Plane => 7.0711f,
            PrimitiveMesh.Capsule => 1f,
            PrimitiveMesh.Cylinder or PrimitiveMesh.Cone => 0.7072f,
            _ => 0.5f,
        };
        return reach * LargestScale(d.World);
    }

    /// <summary>The longest of a transform's three axes: how much it stretches a shape at most.</summary>
    public static float LargestScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static bool Inside(Vector4 plane, Vector3 p, float radius) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= -radius;

    private static Vector4 Normalized(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
