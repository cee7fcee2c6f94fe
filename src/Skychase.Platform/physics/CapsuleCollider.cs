using System.Numerics;
using Jitter2.Collision.Shapes;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>The own axis along which a capsule lies.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>
/// A capsule. Scene data: <c>center</c> (own axes), <c>radius</c>, <c>height</c> (end to end, caps
/// included; a height below twice the radius makes a sphere), <c>direction</c> (X, Y or Z).
/// The height follows the object's scale along that axis, the radius the larger of the other two.
/// </summary>
public sealed partial class CapsuleCollider : Collider
{
    [ValueRange(-100000, 100000)] public Vector3 center;
    [ValueRange(0, 100000, aboveMin: true)] public float radius = 0.5f;
    [ValueRange(0, 100000, aboveMin: true)] public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override void CreateShapes(in ShapePlacement at, ShapeStock stock, List<RigidBodyShape> shapes)
    {
        var s = Vector3.Abs(at.Scale);
        // Jitter's capsule lies along its own Y axis; turn it onto the chosen axis.
        var (along, across, turn) = direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var r = MathF.Max(MathF.Abs(radius) * across, MinExtent);
        var length = MathF.Max(MathF.Abs(height) * along - 2f * r, 0f);
        AddPrimitive(shapes, stock, PrimitiveKind.Capsule, new Vector3(r, length, 0f), center, turn, at);
    }
}
