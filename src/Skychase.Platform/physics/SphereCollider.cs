using System.Numerics;
using Jitter2.Collision.Shapes;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>A sphere. Scene data: <c>center</c> (own axes), <c>radius</c> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    [Positive] public float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override void CreateShapes(in ShapePlacement at, ShapeStock stock, List<RigidBodyShape> shapes)
    {
        var scale = Vector3.Abs(at.Scale);
        var r = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);
        AddPrimitive(shapes, stock, PrimitiveKind.Sphere, new Vector3(r, 0f, 0f), center, Quaternion.Identity, at);
    }
}
