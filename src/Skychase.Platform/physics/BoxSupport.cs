using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skychase.Platform.Physics;

/// <summary>An axis-aligned box about its own origin as a support map, for exact overlap tests against Jitter's shapes without making a shape.</summary>
internal readonly struct BoxSupport : ISupportMappable
{
    private readonly JVector halfExtents;

    public BoxSupport(JVector halfExtents) => this.halfExtents = halfExtents;

    public void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(
            direction.X >= 0f ? halfExtents.X : -halfExtents.X,
            direction.Y >= 0f ? halfExtents.Y : -halfExtents.Y,
            direction.Z >= 0f ? halfExtents.Z : -halfExtents.Z);

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
