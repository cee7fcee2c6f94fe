using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Skychase.Platform.Physics;

/// <summary>
/// Room made ahead in Jitter's own working collections, which start small and grow (or make a new
/// object) the first time a step needs more: the islands going to sleep in one step (a scene's props
/// settling together), the tree's freed nodes (shapes leaving the world), and what a new touch
/// between two shapes takes (a contact object, its entry in the contact table, the lists of touches
/// begun and ended in a step, each body's set of touches).
/// <para>Jitter has no public way to size them (no capacity setting, and <c>World.Trim</c> only
/// shrinks), so these private fields are looked up by name and type once (<see cref="InUse"/>). A
/// Jitter version that renames or retypes one leaves that collection unsized (it then grows on first
/// use, as it would anyway) and the others sized, and <see cref="Found"/> turns false, which the
/// physics tests check so an upgrade is noticed. The package is pinned to one version, so an
/// upgrade is always a deliberate change.</para>
/// </summary>
internal sealed record JitterRoom(
    FieldInfo? SleepingIslands,
    FieldInfo? FreeNodes,
    FieldInfo? SpareContacts,
    FieldInfo? ContactTable,
    FieldInfo? ContactShards,
    FieldInfo? BegunTouches,
    FieldInfo? EndedTouches,
    FieldInfo? BodyTouches)
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>Touches a body has room for from the start: the set its first touch would make.</summary>
    private const int TouchesPerBody = 3;

    /// <summary>The fields as found in the Jitter version in use.</summary>
    public static readonly JitterRoom InUse = Look();

    // The contact table is a type internal to Jitter: named here, so a trimmed or native build keeps its fields for the look below.
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The contact table's fields are kept by the DynamicDependency above.")]
    private static JitterRoom Look()
    {
        var table = typeof(World).GetField("arbiters", Private);
        return new JitterRoom(
            SleepingIslands: Field(typeof(World), "inactivateIslands", typeof(Stack<(Island, bool)>)),
            FreeNodes: Field(typeof(DynamicTree), "freeNodes", typeof(Stack<int>)),
            SpareContacts: Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>)),
            ContactTable: table,
            ContactShards: table == null ? null : Field(table.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[])),
            BegunTouches: Field(typeof(World), "dispatchArbiters", typeof(List<Arbiter>)),
            EndedTouches: Field(typeof(World), "retiredArbiters", typeof(List<Arbiter>)),
            BodyTouches: Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>)));
    }

    /// <summary>True when every collection sized here was found.</summary>
    public bool Found =>
        SleepingIslands != null && FreeNodes != null && SpareContacts != null && ContactTable != null && ContactShards != null &&
        BegunTouches != null && EndedTouches != null && BodyTouches != null;

    /// <summary>
    /// Room for every island of <paramref name="world"/> to fall asleep in one step (each island holds
    /// one of its bodies at least) and for every node of its tree to be free at once.
    /// </summary>
    public void Make(World world)
    {
        (SleepingIslands?.GetValue(world) as Stack<(Island, bool)>)?.EnsureCapacity(world.RigidBodies.Count);
        (FreeNodes?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(world.DynamicTree.Nodes.Length);
    }

    /// <summary>Room in a new body's set of touches for its first few.</summary>
    public void MakeForBody(RigidBody body) => (BodyTouches?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(TouchesPerBody);

    /// <summary>
    /// Room for <paramref name="touches"/> touches at once: that many contact objects made or waiting,
    /// room for them in the lists of touches begun and ended in a step, and in each part of the contact
    /// table twice its even share (a part holds the touches whose pair hashes to it).
    /// </summary>
    public void MakeForTouches(World world, int touches)
    {
        if (SpareContacts?.GetValue(world) is Stack<Arbiter> spares)
        {
            spares.EnsureCapacity(touches);
            for (var n = spares.Count + world.RawData.Contacts.Length; n < touches; n++) spares.Push(new Arbiter());
        }
        (BegunTouches?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(touches);
        (EndedTouches?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(touches);
        if (ContactTable?.GetValue(world) is { } table && ContactShards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            var share = Math.Max(TouchesPerBody, 2 * touches / Math.Max(shards.Length, 1));
            foreach (var shard in shards) shard.EnsureCapacity(shard.Count + share);
        }
    }

    private static FieldInfo? Field([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicFields)] Type owner, string name, Type type) =>
        owner.GetField(name, Private) is { } f && f.FieldType == type ? f : null;
}
