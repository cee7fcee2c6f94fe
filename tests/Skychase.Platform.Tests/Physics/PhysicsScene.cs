/*
 * Gives the physics tests an engine to run in, with helpers for the ground, boxes and bodies, and
 * a component that writes down contact hooks. A test builds a scene, adds objects, then calls
 * Step, which runs one frame of exactly one fixed time step. StepCount can serve as a recorder's
 * clock, and its lines then tell in which step a hook came.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

/// <summary>An engine with its physics world, stepped one physics step per frame.</summary>
internal sealed class PhysicsScene : TestEngine
{
    public PhysicsScene() : base(seed: 1) => World = Engine.GetSystem<PhysicsWorld>();

    public PhysicsWorld World { get; }
    public int StepCount { get; private set; }

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            // Counted before the frame runs, so a hook delivered in the first step reads 1 from
            // the clock.
            StepCount++;
            Engine.RunFrame(Engine.Time.FixedDeltaTime);
        }
    }

    public GameObject Ground(float top = 0f)
    {
        var ground = Engine.CreateObject("Ground");
        // The box is 1 thick, so its centre lies half of that below the wanted top: top 0 puts it
        // at y = -0.5.
        ground.Transform.Position = new Vector3(0, top - 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return ground;
    }

    /// <summary>A body with a unit box collider; the body comes first so the collider joins it at once.</summary>
    public Rigidbody BoxBody(string name, Vector3 position, bool kinematic = false, bool gravity = true, bool trigger = false)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        go.AddComponent<BoxCollider>().IsTrigger = trigger;
        return rb;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}

/// <summary>Writes down every contact hook its object receives, with the step it came in.</summary>
public sealed partial class ContactRecorder : Component
{
    [RuntimeOnly] public readonly List<string> Events = new();
    [RuntimeOnly] public Func<int>? Clock;

    private void Note(string what, GameObject other) => Events.Add($"{what} {other.Name}" + (Clock != null ? $" @{Clock()}" : ""));

    protected internal override void OnTriggerEnter(GameObject other) => Note("enter", other);
    protected internal override void OnTriggerStay(GameObject other) => Note("stay", other);
    protected internal override void OnTriggerExit(GameObject other) => Note("exit", other);
    protected internal override void OnCollisionEnter(GameObject other) => Note("collision", other);

    /// <summary>
    /// The added space makes the first word match whole, and the other object's name plays no part.
    /// </summary>
    public int Count(string what) => Events.Count(e => e.StartsWith(what + " "));
}
