using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

public sealed class NarrowPhasePreparationTests
{
    /// <summary>
    /// The narrow phase's working space is kept per thread; a world made on a thread has it ready
    /// there, so the first deep contact of play (two boxes well inside each other) allocates nothing.
    /// </summary>
    [Fact]
    public void A_world_prepares_the_narrow_phase_on_the_thread_that_made_it()
    {
        long allocated = -1;
        var thread = new Thread(() =>
        {
            _ = new PhysicsWorld();
            var a = new BoxShape(2f);
            var b = new SphereShape(1f);
            var rotation = JQuaternion.Identity;
            var at = new JVector(0.3f, 0.2f, 0f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            NarrowPhase.MprEpa(a, b, rotation, rotation, JVector.Zero, at, out _, out _, out _, out _);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, allocated);
    }
}
