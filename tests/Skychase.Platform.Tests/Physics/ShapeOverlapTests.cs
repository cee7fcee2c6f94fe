/*
 * Compares ShapeOverlap.Test, the closed form, with Jitter's NarrowPhase.Overlap for the four
 * pairings of box and sphere. One random generator supplies sizes and poses for 3000 cases per
 * pairing. The pair attached to bodies goes through the closed form, while loose shrunk and grown
 * copies go through the general test with those bodies' poses. The world is never stepped, so the
 * bodies only carry the poses set in the loop.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

public sealed class ShapeOverlapTests
{
    /// <summary>
    /// Random sizes and poses; a case counts where Jitter's general test gives the same answer for the
    /// shapes shrunk and grown by 2 %, so touching cases, where either answer is fair, are left out.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_closed_forms_agree_with_jitters_general_test(bool boxA, bool boxB)
    {
        using var world = new World();
        // The fixed seed makes a failing case number repeatable. Adding or reordering draws shifts
        // every case after them.
        var random = new Random(11);
        var (a, aSmall, aBig) = (Make(boxA), Make(boxA), Make(boxA));
        var (b, bSmall, bBig) = (Make(boxB), Make(boxB), Make(boxB));
        var bodyA = world.CreateRigidBody();
        bodyA.AddShape(a);
        var bodyB = world.CreateRigidBody();
        bodyB.AddShape(b);
        int overlapping = 0, apart = 0;

        for (var i = 0; i < 3000; i++)
        {
            var sizeA = new Vector3(Next(random, 0.2f, 3f), Next(random, 0.2f, 3f), Next(random, 0.2f, 3f));
            var sizeB = new Vector3(Next(random, 0.2f, 3f), Next(random, 0.2f, 3f), Next(random, 0.2f, 3f));
            Resize(a, sizeA, 1f); Resize(aSmall, sizeA, 0.98f); Resize(aBig, sizeA, 1.02f);
            Resize(b, sizeB, 1f); Resize(bSmall, sizeB, 0.98f); Resize(bBig, sizeB, 1.02f);
            bodyA.Position = new JVector(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f));
            bodyB.Position = new JVector(Next(random, -3f, 3f), Next(random, -3f, 3f), Next(random, -3f, 3f));
            bodyA.Orientation = Turn(random);
            bodyB.Orientation = Turn(random);

            var surely = NarrowPhase.Overlap(aSmall, bSmall, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
            var possibly = NarrowPhase.Overlap(aBig, bBig, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
            if (surely != possibly) continue;
            // The message can print !surely for the closed form because it is only shown when the
            // two answers differ.
            Assert.True(ShapeOverlap.Test(a, bodyA, b, bodyB) == surely, $"Case {i}: the closed form says {!surely}, Jitter {surely}.");
            if (surely) overlapping++;
            else apart++;
        }

        // Both answers must have been asked for often enough to mean something.
        Assert.True(overlapping > 300 && apart > 300, $"{overlapping} overlapping and {apart} apart cases.");
    }

    private static RigidBodyShape Make(bool box) => box ? new BoxShape(1f) : new SphereShape(1f);

    private static void Resize(RigidBodyShape shape, Vector3 size, float factor)
    {
        // A sphere takes X as its diameter: size.X = 2 with factor 0.98 gives radius 0.98. Y and Z
        // go unused there, yet are still drawn, so each pairing consumes the same random sequence.
        if (shape is BoxShape box) box.Size = (size * factor).ToJitter();
        else ((SphereShape)shape).Radius = size.X * 0.5f * factor;
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static JQuaternion Turn(Random random)
    {
        // Only a quaternion of unit length is a pure rotation, hence the normalising.
        var q = Quaternion.Normalize(new Quaternion(Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1)));
        return q.ToJitter();
    }
}
