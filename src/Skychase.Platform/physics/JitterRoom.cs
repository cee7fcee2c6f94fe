using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Skychase.Platform.Physics;

/// <summary>
/// Room made ahead in Jitter's own working stacks, which start small and grow the first time a step
/// needs more: the islands going to sleep in one step (a scene's props settling together) and the
/// tree's freed nodes (shapes leaving the world). Each is bounded by what the world holds, so sized
/// to that bound they never grow in play.
/// <para>Jitter has no public way to size them (no capacity setting, and <c>World.Trim</c> only
/// shrinks), so the two private fields are looked up by name and type once. A Jitter version that
/// renames or retypes one leaves it unsized (it then grows on first use, as it would anyway), and
/// <see cref="Found"/> turns false, which the physics tests check so an upgrade is noticed.</para>
/// </summary>
internal static class JitterRoom
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? SleepingIslands = Field(typeof(World), "inactivateIslands", typeof(Stack<(Island, bool)>));
    private static readonly FieldInfo? FreeNodes = Field(typeof(DynamicTree), "freeNodes", typeof(Stack<int>));

    /// <summary>True when every stack sized here was found in this Jitter version.</summary>
    public static bool Found => SleepingIslands != null && FreeNodes != null;

    /// <summary>
    /// Room for every island of <paramref name="world"/> to fall asleep in one step (each island holds
    /// one of its bodies at least) and for every node of its tree to be free at once.
    /// </summary>
    public static void Make(World world)
    {
        (SleepingIslands?.GetValue(world) as Stack<(Island, bool)>)?.EnsureCapacity(world.RigidBodies.Count);
        (FreeNodes?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(world.DynamicTree.Nodes.Length);
    }

    private static FieldInfo? Field(Type owner, string name, Type type) =>
        owner.GetField(name, Private) is { } f && f.FieldType == type ? f : null;
}
