using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skychase.Platform.Physics;

/// <summary>The primitive shapes colliders are made of.</summary>
internal enum PrimitiveKind : byte { Box, Sphere, Capsule }

/// <summary>
/// The primitive shapes of colliders that left the world, kept by exactly what they are (kind,
/// size, place in their body), for the next collider that needs one the same: a pooled rocket's next
/// life, an enemy's volume taking part again. Colliders made ready at a scene load ask for theirs
/// ahead; the load then lets go of the spares of kinds that it didn't ask for.
/// </summary>
// PERF: a Jitter shape (and its placing wrapper) is what a collider taking part again allocated.
internal sealed class ShapeStock
{
    private readonly record struct Key(PrimitiveKind Kind, Vector3 Size, Vector3 Position, Quaternion Rotation);

    /// <summary>
    /// PERF: the stock's own comparer, so the tables keyed by what a shape is run ahead-of-time code;
    /// the runtime's default for a struct is made and compiled on first use, in the middle of a load.
    /// </summary>
    private sealed class KeyComparer : IEqualityComparer<Key>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals(Key a, Key b) =>
            a.Kind == b.Kind && a.Size.Equals(b.Size) && a.Position.Equals(b.Position) && a.Rotation.Equals(b.Rotation);

        public int GetHashCode(Key k) => HashCode.Combine((int)k.Kind, k.Size.GetHashCode(), k.Position.GetHashCode(), k.Rotation.GetHashCode());
    }

    private readonly Dictionary<Key, Stack<RigidBodyShape>> spares = new(KeyComparer.Instance);
    private readonly Dictionary<ulong, Key> keys = new();
    /// <summary>Spares asked for, by what they are, since the last scene load.</summary>
    private readonly Dictionary<Key, int> asked = new(KeyComparer.Instance);
    private readonly List<Key> unasked = new();

    /// <summary>Shapes made here: each is either in a collider or waiting as a spare.</summary>
    public int Made => keys.Count;

    /// <summary>
    /// While on, <see cref="Primitive"/> asks for a spare instead of handing one out: a collider made
    /// ready before it takes part. Each ask is one more spare of its kind kept for this scene (one
    /// that waits already counts), and the spare is given back to be looked at, not used.
    /// </summary>
    public bool Reserving { get; set; }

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
        spares.TryGetValue(key, out var stack);
        if (Reserving)
        {
            ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(asked, key, out _);
            if (stack != null && stack.Count >= ++count) return stack.Peek();
        }
        else if (stack is { Count: > 0 }) return stack.Pop();
        RigidBodyShape shape = kind switch
        {
            PrimitiveKind.Box => new BoxShape(size.ToJitter()),
            PrimitiveKind.Sphere => new SphereShape(size.X),
            _ => new CapsuleShape(size.X, size.Y),
        };
        if (position != Vector3.Zero || rotation != Quaternion.Identity)
            shape = new TransformedShape(shape, position.ToJitter(), JMatrix.CreateFromQuaternion(rotation.ToJitter()));
        keys[shape.ShapeId] = key;
        if (Reserving) Return(shape);
        return shape;
    }

    /// <summary>Keeps a shape taken out of its body for reuse; shapes not made here (a mesh's triangles) are let go.</summary>
    public void Return(RigidBodyShape shape)
    {
        if (!keys.TryGetValue(shape.ShapeId, out var key)) return;
        if (!spares.TryGetValue(key, out var stack)) spares[key] = stack = new Stack<RigidBodyShape>();
        stack.Push(shape);
    }

    /// <summary>A scene has loaded: spares of kinds it didn't ask for are let go (the leaving scene's), and its asks are done.</summary>
    public void SceneLoaded()
    {
        unasked.Clear();
        foreach (var key in spares.Keys)
            if (!asked.ContainsKey(key)) unasked.Add(key);
        foreach (var key in unasked)
        {
            foreach (var shape in spares[key]) keys.Remove(shape.ShapeId);
            spares.Remove(key);
        }
        asked.Clear();
    }
}
