using System.Numerics;

namespace Skychase.Platform.Core;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// Axes: +X right, +Y up, -Z forward (right-handed). World values are cached and worked out again
/// when read after a change to this transform or an ancestor: a change marks nothing but itself.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool localDirty = true;
    private Matrix4x4 localMatrix;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    // The stamp of the chain (this transform and its ancestors) each world value was worked out at;
    // a later change anywhere up the chain has a larger one, so a value is fresh while they match.
    private long matrixStamp = -1;
    private long rotationStamp = -1;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Room asked for copies to be spawned under this one, beyond its own children, since it was made or reset in a pool.</summary>
    private int roomForSpawns;

    /// <summary>
    /// Room for <paramref name="extra"/> more children (copies that will be spawned under this one)
    /// beyond its own and those asked for before, so spawning them doesn't grow the list. A copy made
    /// ready again for a later scene asks again: its reset forgot the asks (<see cref="ForgetRoomForChildren"/>).
    /// </summary>
    internal void MakeRoomForChildren(int extra)
    {
        roomForSpawns += extra;
        children.EnsureCapacity(children.Count + roomForSpawns);
    }

    internal void ForgetRoomForChildren() => roomForSpawns = 0;

    /// <summary>Changes with every change of this transform or an ancestor (and only then); lets followers (physics bodies) see teleports.</summary>
    public int Version => (int)ChainStamp();

    // PERF: a change stamps only the transform changed; the latest stamp up the chain tells its
    // descendants, so a change visits none of them and a read walks only its ancestors.
    private long ChainStamp()
    {
        var latest = changeStamp;
        for (var p = parent; p != null; p = p.parent)
            if (p.changeStamp > latest) latest = p.changeStamp;
        return latest;
    }

    /// <summary>The last change's number, from one count shared by every transform: each change gets a larger one.</summary>
    private long changeStamp;
    private static long changes;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkLocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkLocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkLocalChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { RefreshRotation(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale: the product of local scales up the hierarchy.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkLocalChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // PERF: the parent's pose doesn't depend on this one, so both local values are worked out
        // first and the subtree is marked changed once instead of twice.
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkLocalChanged();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="delta"/>, given in this transform's own axes or in world axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, in own or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var turn = MathX.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>Turns by Euler angles in degrees (Z, then X, then Y).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var turn = MathX.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving and rotating this transform.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Points the forward axis (-Z) at a world point, keeping +Y towards <paramref name="up"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world pose stays as it was.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' can't become a child of its own descendant '{newParent!.GameObject.Name}'.");

        Vector3 pos = default; Quaternion rot = default;
        if (keepWorld) { pos = Position; rot = Rotation; }
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
        }
        MarkLocalChanged();
        GameObject.OnParentChanged();
    }

    /// <summary>Leaves the parent without any activity or attachment change: the object is being removed.</summary>
    internal void DetachForRemoval()
    {
        parent?.children.Remove(this);
        parent = null;
        MarkDirty();
    }

    /// <summary>
    /// A kept scene's object put back under <paramref name="newParent"/> (last among its children)
    /// with no children of its own yet: its scene's objects are relinked parents first, in order.
    /// </summary>
    internal void RelinkForReset(Transform? newParent)
    {
        children.Clear();
        parent = newParent;
        newParent?.children.Add(this);
        roomForSpawns = 0;
        MarkDirty();
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    private void MarkLocalChanged()
    {
        localDirty = true;
        MarkDirty();
    }

    private void MarkDirty() => changeStamp = Interlocked.Increment(ref changes);

    private void Refresh()
    {
        var stamp = ChainStamp();
        if (stamp == matrixStamp) return;
        // PERF: the local matrix is kept while this transform's own values stay, so a moving object's
        // descendants only combine it with their parent's again.
        if (localDirty)
        {
            localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            localDirty = false;
        }
        localToWorld = parent == null ? localMatrix : localMatrix * parent.LocalToWorld;
        matrixStamp = stamp;
    }

    // PERF: kept apart from the matrix, so drawing (which needs only matrices) doesn't work out rotations.
    private void RefreshRotation()
    {
        var stamp = ChainStamp();
        if (stamp == rotationStamp) return;
        worldRotation = parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        rotationStamp = stamp;
    }
}
