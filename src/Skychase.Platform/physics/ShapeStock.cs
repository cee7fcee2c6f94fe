using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skychase.Platform.Physics;

/// <summary>The primitive shapes colliders are made of.</summary>
internal enum PrimitiveKind : byte { Box, Sphere, Capsule }

/// <summary>
/// The primitive shapes of colliders that left the world, kept by exactly what they are (kind,
/// size, place in their body), for the next collider that needs one the same: a pooled rocket's next
/// life, an enemy's volume taking part again. A scene load lets them go.
/// </summary>
// PERF: a Jitter shape (and its placing wrapper) is what a collider taking part again allocated.
internal sealed class ShapeStock
{
    private readonly record struct Key(PrimitiveKind Kind, Vector3 Size, Vector3 Position, Quaternion Rotation);

    private readonly Dictionary<Key, Stack<RigidBodyShape>> spares = new();
    private readonly Dictionary<ulong, Key> keys = new();

    /// <summary>
    /// A primitive of <paramref name="kind"/> and <paramref name="size"/> (a box's edge lengths; a
    /// sphere's radius in X; a capsule's radius and length in X and Y), placed in its body's frame:
    /// a spare one when there is one, else a new one. A primitive at its body's origin is used as it
    /// is, so the common case pays nothing for placement.
    /// </summary>
    public RigidBodyShape Primitive(PrimitiveKind kind, Vector3 size, Vector3 position, Quaternion rotation)
    {
        if (position.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        var key = new Key(kind, size, position, rotation);
        if (spares.TryGetValue(key, out var stack) && stack.Count > 0) return stack.Pop();
        RigidBodyShape shape = kind switch
        {
            PrimitiveKind.Box => new BoxShape(size.ToJitter()),
            PrimitiveKind.Sphere => new SphereShape(size.X),
            _ => new CapsuleShape(size.X, size.Y),
        };
        if (position != Vector3.Zero || rotation != Quaternion.Identity)
            shape = new TransformedShape(shape, position.ToJitter(), JMatrix.CreateFromQuaternion(rotation.ToJitter()));
        keys[shape.ShapeId] = key;
        return shape;
    }

    /// <summary>Keeps a shape taken out of its body for reuse; shapes not made here (a mesh's triangles) are let go.</summary>
    public void Return(RigidBodyShape shape)
    {
        if (!keys.TryGetValue(shape.ShapeId, out var key)) return;
        if (!spares.TryGetValue(key, out var stack)) spares[key] = stack = new Stack<RigidBodyShape>();
        stack.Push(shape);
    }

    public void Clear()
    {
        spares.Clear();
        keys.Clear();
    }
}
