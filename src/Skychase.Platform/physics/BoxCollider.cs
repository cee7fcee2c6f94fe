using System.Numerics;
using Jitter2.Collision.Shapes;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>
/// A box. Scene data: <c>center</c> (own axes), <c>size</c> (full edge lengths, before the object's
/// scale) and <c>cornerRadius</c>: above 0, the four edges along its own Y axis are rounded (seen
/// from above, a rounded rectangle), so a corner that clips a wall or a post glances off it. A
/// rounded box is still one collider: its contacts are counted once however many of its parts touch.
/// </summary>
public sealed partial class BoxCollider : Collider
{
    [ValueRange(-100000, 100000)] public Vector3 center;
    [ValueRange(0, 100000, aboveMin: true)] public Vector3 size = Vector3.One;
    /// <summary>Metres, before the object's scale; at most half the box's smallest side.</summary>
    [ValueRange(0, 100000)] public float cornerRadius;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override void CreateShapes(in ShapePlacement at, ShapeStock stock, List<RigidBodyShape> shapes)
    {
        var extents = Vector3.Max(Vector3.Abs(size * at.Scale), new Vector3(MinExtent));
        var scale = Vector3.Abs(at.Scale);
        // No more than half the box across, nor half its height: the rounded corners stay within it.
        var r = MathF.Min(MathF.Max(cornerRadius, 0f) * MathF.Max(scale.X, scale.Z), MathF.Min(MathF.Min(extents.X, extents.Z), extents.Y) * 0.5f);
        if (!(r > MinExtent))
        {
            AddPrimitive(shapes, stock, PrimitiveKind.Box, extents, center, Quaternion.Identity, at);
            return;
        }
        // Two boxes crossed, each short of the corners by the radius, and a post at each corner.
        // The offsets are in the collider's own axes before its scale, as AddPrimitive places them.
        var inset = new Vector3(extents.X / 2f - r, 0f, extents.Z / 2f - r);
        AddPrimitive(shapes, stock, PrimitiveKind.Box, extents with { X = extents.X - 2f * r }, center, Quaternion.Identity, at);
        AddPrimitive(shapes, stock, PrimitiveKind.Box, extents with { Z = extents.Z - 2f * r }, center, Quaternion.Identity, at);
        var post = new Vector3(r, MathF.Max(extents.Y - 2f * r, 0f), 0f);
        for (var corner = 0; corner < 4; corner++)
        {
            var offset = new Vector3(corner % 2 == 0 ? -inset.X : inset.X, 0f, corner < 2 ? -inset.Z : inset.Z) / Vector3.Max(scale, new Vector3(MinExtent));
            AddPrimitive(shapes, stock, PrimitiveKind.Capsule, post, center + offset, Quaternion.Identity, at);
        }
    }
}
