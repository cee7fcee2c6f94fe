/*
 * Checks how a Transform combines local and world poses along a parent chain, and how GameRandom
 * draws numbers. The transform tests build small GameObject hierarchies, change one link and read
 * the result further down, often after an earlier read, so a value held over from before the
 * change would show. Expected vectors rest on one convention: forward is -Z, and a yaw of 90
 * degrees turns it to -X. Vectors worked out by hand are compared through Near with a tolerance,
 * while two routes to the same pose must agree exactly. The random tests use fixed seeds, so a
 * failure repeats.
 */
using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error of the three axes together must stay below eps. A NaN in
    /// either vector fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Setting_position_and_rotation_together_gives_the_pose_of_setting_them_one_after_the_other()
    {
        // Each call builds a separate but identical hierarchy, so both ways of setting the pose
        // start from the same state. The parent's turn and uneven scale make the world-to-local
        // conversion matter; under an untouched parent, local and world values would be equal and
        // prove little.
        static (GameObject Parent, GameObject Child) Pair()
        {
            var parent = new GameObject("P");
            parent.Transform.LocalPosition = new Vector3(3, 1, -2);
            parent.Transform.LocalRotation = MathX.Euler(10, 70, -5);
            parent.Transform.LocalScale = new Vector3(2, 1, 0.5f);
            var child = new GameObject("C");
            child.Transform.SetParent(parent.Transform, keepWorld: false);
            var grandchild = new GameObject("G");
            grandchild.Transform.SetParent(child.Transform, keepWorld: false);
            grandchild.Transform.LocalPosition = new Vector3(0, 0, -1);
            return (parent, child);
        }
        var (_, together) = Pair();
        var (_, apart) = Pair();
        var position = new Vector3(-4, 2, 6);
        var rotation = MathX.Euler(0, 135, 20);
        var grandchild = together.Transform.GetChild(0);
        // Reading the position first has the world pose worked out before the change, so the later
        // asserts also cover a pose that was already read once.
        _ = grandchild.Position;
        var before = grandchild.Version;

        together.Transform.SetPositionAndRotation(position, rotation);
        apart.Transform.Position = position;
        apart.Transform.Rotation = rotation;

        // These comparisons have no tolerance: the combined call must give the same floats as
        // position followed by rotation, not just a close pose.
        Assert.Equal(apart.Transform.LocalPosition, together.Transform.LocalPosition);
        Assert.Equal(apart.Transform.LocalRotation, together.Transform.LocalRotation);
        Assert.Equal(apart.Transform.LocalToWorld, together.Transform.LocalToWorld);
        Assert.Equal(apart.Transform.Rotation, together.Transform.Rotation);
        // The descendants see the change: a new version and a moved world pose.
        Assert.NotEqual(before, grandchild.Version);
        Assert.Equal(apart.Transform.GetChild(0).Position, grandchild.Position);
    }

    [Fact]
    public void World_rotation_read_after_the_matrix_follows_a_change_of_an_ancestor()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalRotation = MathX.Euler(0, 30, 0);
        // Reads the rotation while the parent is still unturned, when the answer is a yaw of 30
        // degrees. That value must not survive the parent's turn below.
        _ = child.Transform.Rotation;

        parent.Transform.LocalRotation = MathX.Euler(0, 60, 0);
        // The matrix is read before the rotation on purpose: bringing the matrix up to date must
        // not make the older rotation pass for current. The yaws add up to 30 + 60 = 90, so
        // forward is -X.
        _ = child.Transform.LocalToWorld;

        Near(new Vector3(-1, 0, 0), child.Transform.Forward);
        // Takes the same direction out of the matrix, so the rotation and the matrix are shown to
        // agree. TransformNormal leaves the translation out.
        Near(new Vector3(-1, 0, 0), Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, child.Transform.LocalToWorld)));
    }

    [Fact]
    public void A_change_up_the_chain_reaches_every_descendant_whichever_of_them_is_read_first()
    {
        var root = new GameObject("R");
        var middle = new GameObject("M");
        var leaf = new GameObject("L");
        middle.Transform.SetParent(root.Transform, keepWorld: false);
        leaf.Transform.SetParent(middle.Transform, keepWorld: false);
        middle.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, -2);
        // Besides checking the start, this read settles the leaf's pose before the root moves, so
        // the reads below have something outdated to replace.
        Near(new Vector3(0, 1, -2), leaf.Transform.Position);

        // The middle one read after the change, the leaf only later: it still follows.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(10, 1, 0), middle.Transform.Position);
        Near(new Vector3(10, 1, -2), leaf.Transform.Position);
        // Turned at the root, read from the leaf up.
        root.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        // The leaf's offset from the root, (0, 1, -2), turns by 90 degrees to (-2, 1, 0); adding
        // the root's (10, 0, 0) gives (8, 1, 0). The middle's offset lies on the turning axis, so
        // it stays at (10, 1, 0).
        Near(new Vector3(8, 1, 0), leaf.Transform.Position);
        Near(new Vector3(-1, 0, 0), leaf.Transform.Forward);
        Near(new Vector3(10, 1, 0), middle.Transform.Position);
    }

    [Fact]
    public void A_descendants_version_changes_with_every_change_above_it_and_only_then()
    {
        var root = new GameObject("R");
        var other = new GameObject("O");
        var child = new GameObject("C");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        var leaf = new GameObject("L");
        leaf.Transform.SetParent(child.Transform, keepWorld: false);
        // Add returns false for a value already in the set, so each Assert.True below demands a
        // version unlike those collected so far, not merely unlike the last one.
        var seen = new HashSet<int> { leaf.Transform.Version };

        Assert.Equal(leaf.Transform.Version, leaf.Transform.Version);
        // Two changes in a row, the world pose not read between them: each is still seen below.
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(seen.Add(leaf.Transform.Version));
        root.Transform.LocalPosition = new Vector3(2, 0, 0);
        Assert.True(seen.Add(leaf.Transform.Version));
        // A change of an unrelated object is not.
        other.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Contains(leaf.Transform.Version, seen);
        // Without a keepWorld argument the child keeps its world position (2, 0, 0), which makes
        // its local position (-3, 0, 0) under the new parent at x = 5. The turn by 90 degrees
        // takes that to (0, 0, 3), hence (5, 0, 3) at the end.
        child.Transform.SetParent(other.Transform);
        Assert.True(seen.Add(leaf.Transform.Version));
        other.Transform.Rotate(Vector3.UnitY, 90f);
        Assert.True(seen.Add(leaf.Transform.Version));
        Near(new Vector3(5, 0, 3), leaf.Transform.Position);
    }

    [Fact]
    public void The_world_matrix_follows_every_kind_of_change_of_the_object_and_of_its_parent()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);
        // Rebuilds the matrix from local values alone, up to the root, so it can't repeat a
        // mistake in LocalToWorld. With row vectors the leftmost factor acts first: scale,
        // rotation, translation, then the parent's matrix.
        static Matrix4x4 Expected(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition)
            * (t.Parent == null ? Matrix4x4.Identity : Expected(t.Parent));
        void Check() => Assert.Equal(Expected(child.Transform), child.Transform.LocalToWorld);

        // Check runs after nearly every step because it also reads the matrix: the next change
        // then has to replace a matrix that was already worked out.
        Check();
        parent.Transform.LocalPosition = new Vector3(4, 0, 0);
        Check();
        child.Transform.LocalScale = new Vector3(1, 2, 3);
        Check();
        child.Transform.LocalRotation = MathX.Euler(0, 45, 0);
        Check();
        child.Transform.SetLocalPositionAndRotation(new Vector3(1, 1, 1), MathX.Euler(30, 0, 0));
        Check();
        child.Transform.SetPositionAndRotation(new Vector3(-2, 0, 5), MathX.Euler(0, 0, 60));
        Check();
        var other = new GameObject("O");
        other.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        child.Transform.SetParent(other.Transform);
        Check();
        // The former parent changes after the child has left it, and must no longer count; the new
        // parent's move must.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        other.Transform.LocalPosition = new Vector3(0, 3, 0);
        Check();
    }

    [Fact]
    public void World_pose_combines_the_parent_chain()
    {
        var parent = new GameObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);

        // Yaw 90 turns -Z (forward) to -X; scale 2 doubles the offset.
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), child.Transform.Forward);

        // Setting a world position runs the parent's pose backwards: (10, 4, 0) less (10, 0, 0) is
        // (0, 4, 0), the yaw leaves Y alone, and halving for the scale gives (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_when_asked()
    {
        var a = new GameObject("A");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = new GameObject("B");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Near(new Vector3(-4, 2, 3), b.Transform.LocalPosition);
        // B is already below A, so putting A under B would close a loop in the parent chain; the
        // call must refuse with an exception.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Turning_about_a_point_moves_and_rotates()
    {
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 0, 10);
        go.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(10, 0, 0), go.Transform.Position);
        // Compares what the two rotations do to a vector instead of their components, since q and
        // -q are the same rotation.
        Near(MathX.Euler(0, 90, 0).ToVector3(), go.Transform.Rotation.ToVector3());
    }

    [Fact]
    public void Looking_at_a_point_turns_forward_towards_it_with_up_kept()
    {
        var go = new GameObject("Gun");
        go.Transform.Position = new Vector3(1, 1, 1);
        go.Transform.LookAt(new Vector3(1, 1, 11), Vector3.UnitY);
        Near(Vector3.UnitZ, go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
        // Here the direction is parallel to the up vector, so up can't settle the roll; only
        // forward is checked.
        go.Transform.LookAt(new Vector3(1, 11, 1), Vector3.UnitY); // straight up: still a valid rotation
        Near(Vector3.UnitY, go.Transform.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(89, 10, 0)]
    [InlineData(0, 359, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Compares rotations, not angles, because several angle triples give one rotation: a yaw
        // of 200 may come back as -160. The absolute value accepts -q for q. The dot product is
        // the cosine of half the angle between them, so 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Local_turns_use_own_axes_and_world_turns_world_axes()
    {
        var go = new GameObject("Plane");
        go.Transform.Rotation = MathX.Euler(0, 0, 90); // rolled: own up is world -X, own right world +Y
        go.Transform.Rotate(Vector3.UnitY, 90, Space.Self);
        var own = go.Transform.Forward;
        // Starts again from the rolled pose, so the second turn doesn't build on the first. The
        // roll leaves forward at -Z, and the world yaw then takes it to -X.
        go.Transform.Rotation = MathX.Euler(0, 0, 90);
        go.Transform.Rotate(Vector3.UnitY, 90, Space.World);
        var world = go.Transform.Forward;
        Near(new Vector3(0, -1, 0), own);
        Near(new Vector3(-1, 0, 0), world);
    }
}

file static class QuaternionExtensions
{
    public static Vector3 ToVector3(this Quaternion q) => Vector3.Transform(new Vector3(0.3f, 0.5f, 0.7f), q);
}

public class RandomTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(-1, -4)]
    public void An_integer_range_with_no_room_gives_its_lower_end(int a, int b)
    {
        var r = new GameRandom(1);
        // An empty or reversed range doesn't throw or swap its ends: Range(5, 2) gives 5, the
        // first argument, on every one of the draws.
        for (var i = 0; i < 20; i++) Assert.Equal(a, r.Range(a, b));
    }

    [Fact]
    public void Integer_draws_cover_the_range_without_its_upper_end()
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        // With 2000 draws over four values, a missing one points to the range and not to chance.
        // The set is sorted before comparing because a HashSet promises no order.
        for (var i = 0; i < 2000; i++) seen.Add(r.Range(0, 4));
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());
        // The width of this range, 4294967295, doesn't fit in an int, so a plain subtraction of
        // the ends would overflow.
        Assert.InRange(new GameRandom(2).Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_draws_stay_inside_both_ends()
    {
        var r = new GameRandom(3);
        // InRange accepts both ends, so unlike the integer draws a float draw may equal the upper
        // end.
        for (var i = 0; i < 5000; i++) Assert.InRange(r.Range(2f, 3f), 2f, 3f);
        Assert.Equal(4f, r.Range(4f, 4f));
    }

    [Fact]
    public void The_same_seed_repeats_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 100; i++)
        {
            // Integer and float draws alternate, so the two generators must also stay in step
            // across both kinds of draw.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }
    }
}
