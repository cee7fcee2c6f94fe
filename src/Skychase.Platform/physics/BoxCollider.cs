using System.Numerics;
using Jitter2.Collision.Shapes;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>A box. Scene data: <c>center</c> (own axes), <c>size</c> (full edge lengths, before the object's scale).</summary>
public sealed partial class BoxCollider : Collider
{
    [ValueRange(-100000, 100000)] public Vector3 center;
    [ValueRange(0, 100000, aboveMin: true)] public Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override void CreateShapes(in ShapePlacement at, ShapeStock stock, List<RigidBodyShape> shapes)
    {
        var extents = Vector3.Max(Vector3.Abs(size * at.Scale), new Vector3(MinExtent));
        AddPrimitive(shapes, stock, PrimitiveKind.Box, extents, center, Quaternion.Identity, at);
    }
}
