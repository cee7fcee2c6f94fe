using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skychase.Platform.Physics;

/// <summary>
/// Runs Jitter's contact path once in a throwaway world: a box and a ball dropped onto the ground until
/// they touch, then lifted off again. Much of that path has no ahead-of-time code (it is generic over
/// Jitter's own structs, or uses processor-specific instructions), so without this the first landing
/// of play would compile it on the frame it happens; the contact tracker's collections are compiled
/// too. Safe on any thread: the world is its own.
/// </summary>
public static class PhysicsWarmUp
{
    private const float Step = 0.02f;

    public static void Run()
    {
        using var world = new World();
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(20, 1, 20));
        var touches = 0;
        Action<Arbiter> begin = _ => touches++, end = _ => touches--;
        var box = Drop(world, new BoxShape(1), new JVector(0, 1, 0), begin, end);
        var ball = Drop(world, new SphereShape(0.5f), new JVector(3, 1, 0), begin, end);
        for (var i = 0; i < 60; i++) world.Step(Step, multiThread: false);
        box.Position = ball.Position = new JVector(0, 10, 0);
        for (var i = 0; i < 5; i++) world.Step(Step, multiThread: false);
        ContactTracker.PrepareCollections();
    }

    private static RigidBody Drop(World world, RigidBodyShape shape, JVector at, Action<Arbiter> begin, Action<Arbiter> end)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        body.BeginCollide += begin;
        body.EndCollide += end;
        return body;
    }
}
