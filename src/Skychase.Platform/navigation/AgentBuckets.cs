using System.Numerics;

namespace Skychase.Platform.Navigation;

/// <summary>
/// Where the agents stood at the start of the frame, in square buckets over the ground, so an agent
/// finds its neighbours among the few in the buckets around it rather than among all of them. Every
/// agent in the scene is in it, moving or not (a car that stopped to fire is still in the way).
/// Rebuilt each frame into arrays that only grow: no allocation once they fit the crowd.
/// </summary>
internal sealed class AgentBuckets
{
    private const int TableSize = 4096;
    /// <summary>The smallest side of a bucket, so agents of no size don't spread over the whole table.</summary>
    private const float MinBucketSize = 1f;

    /// <summary>
    /// Side of a bucket: the widest reach of two agents of the frame (twice the largest radius), so
    /// agents further apart than a bucket never push each other and the buckets round one hold all
    /// it can meet, and no more than it must look at in a crowd.
    /// </summary>
    private float bucketSize = MinBucketSize;

    private readonly int[] heads = new int[TableSize];
    private int[] next = Array.Empty<int>();
    private Vector3[] positions = Array.Empty<Vector3>();
    private float[] radii = Array.Empty<float>();
    private long[] cells = Array.Empty<long>();
    private NavAgent?[] owners = Array.Empty<NavAgent?>();

    public void Rebuild(List<NavAgent> agents)
    {
        // PERF: every frame over every agent; arrays only.
        Array.Fill(heads, -1);
        if (owners.Length < agents.Count)
        {
            var size = Math.Max(64, agents.Count * 2);
            next = new int[size];
            positions = new Vector3[size];
            radii = new float[size];
            cells = new long[size];
            owners = new NavAgent?[size];
        }
        var largest = 0f;
        for (var i = 0; i < agents.Count; i++)
            if (agents[i].radius > largest) largest = agents[i].radius;
        bucketSize = MathF.Max(2f * largest, MinBucketSize);
        var n = 0;
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.GameObject.ActiveInHierarchy || !(a.radius > 0f)) continue;
            var p = a.Transform.Position;
            positions[n] = p;
            radii[n] = a.radius;
            owners[n] = a;
            var h = Hash(Bucket(p.X), Bucket(p.Z));
            cells[n] = Key(Bucket(p.X), Bucket(p.Z));
            next[n] = heads[h];
            heads[h] = n;
            n++;
        }
        for (var i = n; i < owners.Length && owners[i] != null; i++) owners[i] = null;
    }

    /// <summary>
    /// The push that moves an agent of <paramref name="radius"/> at <paramref name="position"/> out of
    /// the agents it overlaps (on the ground): half the overlap with one that moves too (both sides
    /// part), all of it with one that stands (stopped, or disabled to fire).
    /// </summary>
    public Vector3 Separation(NavAgent self, Vector3 position, float radius)
    {
        var push = Vector3.Zero;
        var bx = Bucket(position.X);
        var bz = Bucket(position.Z);
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
                for (var i = heads[Hash(bx + dx, bz + dz)]; i >= 0; i = next[i])
                {
                    // Buckets that share a slot of the table are told apart here.
                    if (owners[i] == self || cells[i] != Key(bx + dx, bz + dz)) continue;
                    var offset = new Vector3(position.X - positions[i].X, 0f, position.Z - positions[i].Z);
                    var reach = radius + radii[i];
                    var d2 = offset.LengthSquared();
                    if (d2 >= reach * reach) continue;
                    var d = MathF.Sqrt(d2);
                    // Two agents on the same spot part along a direction of their own.
                    var away = d > 1e-4f ? offset / d : new Vector3(MathF.Cos(self.GetHashCode()), 0f, MathF.Sin(self.GetHashCode()));
                    var other = owners[i]!;
                    var share = other.IsActiveAndEnabled && other.Velocity != Vector3.Zero ? 0.5f : 1f;
                    push += away * ((reach - d) * share);
                }
        return push;
    }

    private int Bucket(float v) => (int)MathF.Floor(v / bucketSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Hash(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (TableSize - 1));
}
