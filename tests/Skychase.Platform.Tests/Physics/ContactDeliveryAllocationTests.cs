using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

public sealed partial class ContactDeliveryAllocationTests
{
    /// <summary>Counts contact hooks without keeping anything, so the hooks themselves allocate nothing.</summary>
    private sealed partial class ContactCounter : Component
    {
        [RuntimeOnly] public int Enters, Stays, Exits, Collisions;
        protected internal override void OnTriggerEnter(GameObject other) => Enters++;
        protected internal override void OnTriggerStay(GameObject other) => Stays++;
        protected internal override void OnTriggerExit(GameObject other) => Exits++;
        protected internal override void OnCollisionEnter(GameObject other) => Collisions++;
    }

    /// <summary>
    /// Once warm, a scene full of contact churn delivers every hook without allocating: a body swept
    /// in and out of a volume (and back through it in one step, a fast pass the trigger pass sweeps),
    /// a volume carried off and back under a resting body, and boxes dropped
    /// onto the ground again and again (collision enters and ends). (Switching a collider off and on
    /// makes its physics shapes anew, which is not delivery, so it stays out of the measured steps.)
    /// </summary>
    [Fact]
    public void Trigger_and_collision_hooks_are_delivered_without_allocating()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var volume = scene.StaticBox("Volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var volumeCount = volume.GameObject.AddComponent<ContactCounter>();
        var mover = scene.BoxBody("Mover", new Vector3(-5, 1, 0), kinematic: true);
        var gate = scene.StaticBox("Gate", new Vector3(10, 1, 0), new Vector3(3, 3, 3), trigger: true);
        var sitter = scene.BoxBody("Sitter", new Vector3(10, 1, 0), kinematic: true);
        var sitterCount = sitter.GameObject.AddComponent<ContactCounter>();
        var droppers = new Rigidbody[6];
        for (var i = 0; i < droppers.Length; i++) droppers[i] = scene.BoxBody("Drop" + i, new Vector3(-20 + i * 3, 3, 8));
        var dropCount = droppers[0].GameObject.AddComponent<ContactCounter>();

        void Cycle()
        {
            for (var step = 0; step < 40; step++)
            {
                mover.MovePosition(new Vector3(-5 + step * 0.25f, 1, 0));
                if (step == 10) gate.Transform.Position = new Vector3(10, 30, 0);
                if (step == 20) gate.Transform.Position = new Vector3(10, 1, 0);
                if (step == 0)
                    foreach (var d in droppers)
                    {
                        d.Transform.Position = new Vector3(d.Transform.Position.X, 3, 8);
                        d.Velocity = Vector3.Zero;
                    }
                scene.Step();
            }
        }

        Cycle();
        Cycle();
        var enters = volumeCount.Enters;
        // The least of three windows: a delivery that allocates does so in every one, while the runtime's
        // own rare bookkeeping on this thread (its tiered compiler's worker coming back) lands in one at most.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++) Cycle();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The churn really happened in the measured cycles: two passes through the volume (there and
        // swept back), a gate exit and a landing each.
        Assert.Equal(enters + 60, volumeCount.Enters);
        Assert.True(volumeCount.Stays > 0 && volumeCount.Exits >= 30);
        Assert.True(sitterCount.Exits >= 30, $"the gate's moves gave {sitterCount.Exits} exits");
        Assert.True(dropCount.Collisions >= 30, $"the drops gave {dropCount.Collisions} collision enters");
        Assert.Equal(0, allocated);
    }
}
