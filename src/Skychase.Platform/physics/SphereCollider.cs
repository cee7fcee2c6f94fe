using System.Numerics;
using Jitter2.Collision.Shapes;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>A sphere. Scene data: <c>center</c> (own axes), <c>radius</c> (scaled by the largest axis of the object's scale).</summary>
public sealed partial class SphereCollider : Collider
{
    [ValueRange(-100000, 100000)] public Vector3 center;
    [ValueRange(0, 100000, aboveMin: true)] public float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override bool TurnMatters => center != Vector3.Zero;

    internal override void CreateShapes(in ShapePlacement at, ShapeStock stock, List<RigidBodyShape> shapes)
    {
        var scale = Vector3.Abs(at.Scale);
        var r = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);
        // A sphere looks the same however it is turned: only where its centre sits in the body counts.
        shapes.Add(stock.Primitive(PrimitiveKind.Sphere, new Vector3(r, 0f, 0f), at.Position + Vector3.Transform(center * at.Scale, at.Rotation), Quaternion.Identity));
    }
}
