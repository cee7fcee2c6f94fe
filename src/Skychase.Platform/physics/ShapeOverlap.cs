using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skychase.Platform.Physics;

/// <summary>
/// Whether two of Jitter's shapes on their bodies overlap; shapes that only touch don't. Spheres and boxes, the
/// usual trigger volumes and visitors, get closed-form tests; every other pair goes to Jitter's
/// general convex test.
/// </summary>
internal static class ShapeOverlap
{
    // PERF: the closed forms cost a few dozen multiplications, Jitter's general test several hundred nanoseconds.
    public static bool Test(RigidBodyShape a, RigidBody bodyA, RigidBodyShape b, RigidBody bodyB)
    {
        switch (a)
        {
            case SphereShape sa when b is SphereShape sb:
                var r = (float)(sa.Radius + sb.Radius);
                return Vector3.DistanceSquared(bodyA.Position.ToNumerics(), bodyB.Position.ToNumerics()) < r * r;
            case BoxShape ba when b is SphereShape sb:
                return BoxSphere(ba, bodyA, sb, bodyB);
            case SphereShape sa when b is BoxShape bb:
                return BoxSphere(bb, bodyB, sa, bodyA);
            case BoxShape ba when b is BoxShape bb:
                return BoxBox(ba.Size.ToNumerics() * 0.5f, bodyA, bb.Size.ToNumerics() * 0.5f, bodyB);
        }
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    private static bool BoxSphere(BoxShape box, RigidBody boxBody, SphereShape sphere, RigidBody sphereBody)
    {
        var half = box.Size.ToNumerics() * 0.5f;
        var inverse = Quaternion.Conjugate(boxBody.Orientation.ToNumerics());
        var local = Vector3.Transform(sphereBody.Position.ToNumerics() - boxBody.Position.ToNumerics(), inverse);
        var nearest = Vector3.Clamp(local, -half, half);
        var radius = (float)sphere.Radius;
        return Vector3.DistanceSquared(local, nearest) < radius * radius;
    }

    /// <summary>Separating axes of two boxes: their six face normals and the nine crossings of their edges.</summary>
    private static bool BoxBox(Vector3 ha, RigidBody bodyA, Vector3 hb, RigidBody bodyB)
    {
        var qa = bodyA.Orientation.ToNumerics();
        var qb = bodyB.Orientation.ToNumerics();
        // B's axes and the offset between the centres, in A's frame.
        var toA = Quaternion.Conjugate(qa);
        var relative = toA * qb;
        var bx = Vector3.Transform(Vector3.UnitX, relative);
        var by = Vector3.Transform(Vector3.UnitY, relative);
        var bz = Vector3.Transform(Vector3.UnitZ, relative);
        var t = Vector3.Transform(bodyB.Position.ToNumerics() - bodyA.Position.ToNumerics(), toA);

        // r[i, j] = A's axis i · B's axis j, and its size: exact for the face axes, with a small allowance
        // for the edge crossings, whose axes vanish for parallel edges.
        float r00 = bx.X, r01 = by.X, r02 = bz.X, r10 = bx.Y, r11 = by.Y, r12 = bz.Y, r20 = bx.Z, r21 = by.Z, r22 = bz.Z;
        float f00 = MathF.Abs(r00), f01 = MathF.Abs(r01), f02 = MathF.Abs(r02);
        float f10 = MathF.Abs(r10), f11 = MathF.Abs(r11), f12 = MathF.Abs(r12);
        float f20 = MathF.Abs(r20), f21 = MathF.Abs(r21), f22 = MathF.Abs(r22);

        if (MathF.Abs(t.X) >= ha.X + hb.X * f00 + hb.Y * f01 + hb.Z * f02) return false;
        if (MathF.Abs(t.Y) >= ha.Y + hb.X * f10 + hb.Y * f11 + hb.Z * f12) return false;
        if (MathF.Abs(t.Z) >= ha.Z + hb.X * f20 + hb.Y * f21 + hb.Z * f22) return false;

        if (MathF.Abs(t.X * r00 + t.Y * r10 + t.Z * r20) >= ha.X * f00 + ha.Y * f10 + ha.Z * f20 + hb.X) return false;
        if (MathF.Abs(t.X * r01 + t.Y * r11 + t.Z * r21) >= ha.X * f01 + ha.Y * f11 + ha.Z * f21 + hb.Y) return false;
        if (MathF.Abs(t.X * r02 + t.Y * r12 + t.Z * r22) >= ha.X * f02 + ha.Y * f12 + ha.Z * f22 + hb.Z) return false;

        const float e = 1e-6f;
        float a00 = f00 + e, a01 = f01 + e, a02 = f02 + e, a10 = f10 + e, a11 = f11 + e, a12 = f12 + e, a20 = f20 + e, a21 = f21 + e, a22 = f22 + e;
        if (MathF.Abs(t.Z * r10 - t.Y * r20) >= ha.Y * a20 + ha.Z * a10 + hb.Y * a02 + hb.Z * a01) return false;
        if (MathF.Abs(t.Z * r11 - t.Y * r21) >= ha.Y * a21 + ha.Z * a11 + hb.X * a02 + hb.Z * a00) return false;
        if (MathF.Abs(t.Z * r12 - t.Y * r22) >= ha.Y * a22 + ha.Z * a12 + hb.X * a01 + hb.Y * a00) return false;
        if (MathF.Abs(t.X * r20 - t.Z * r00) >= ha.X * a20 + ha.Z * a00 + hb.Y * a12 + hb.Z * a11) return false;
        if (MathF.Abs(t.X * r21 - t.Z * r01) >= ha.X * a21 + ha.Z * a01 + hb.X * a12 + hb.Z * a10) return false;
        if (MathF.Abs(t.X * r22 - t.Z * r02) >= ha.X * a22 + ha.Z * a02 + hb.X * a11 + hb.Y * a10) return false;
        if (MathF.Abs(t.Y * r00 - t.X * r10) >= ha.X * a10 + ha.Y * a00 + hb.Y * a22 + hb.Z * a21) return false;
        if (MathF.Abs(t.Y * r01 - t.X * r11) >= ha.X * a11 + ha.Y * a01 + hb.X * a22 + hb.Z * a20) return false;
        if (MathF.Abs(t.Y * r02 - t.X * r12) >= ha.X * a12 + ha.Y * a02 + hb.X * a21 + hb.Y * a20) return false;
        return true;
    }
}
