using System.Numerics;

namespace Skychase.Game.Autopilot;

/// <summary>
/// Shoots down the enemy the stage asks for: closes in on the road (or in the air, level with a
/// flying one), stands off at gun range facing it while the lock-on aims, and backs away when it
/// comes too close. The trigger is held whenever an enemy is in reach.
/// </summary>
internal sealed class Fighter(Sight sight, Pilot pilot)
{
    /// <summary>The gun mount's height over the car's origin: shots fly level from there.</summary>
    private const float MountHeight = 1.4f;
    private const float Near = 8f, Far = 15f;

    public void Fight(Goal enemy, Tactics tactics, ref Intent intent)
    {
        var at = enemy.Point;
        var here = sight.Position;
        var to = new Vector2(at.X - here.X, at.Z - here.Z);
        var distance = to.Length();
        var ground = pilot.GroundBelow(at with { Y = at.Y - enemy.Bounds.HalfExtents.Y - 0.1f });
        var airborne = enemy.Bounds.Bottom > ground + 3f;
        intent.Fire = distance < 26f;
        if (airborne)
        {
            tactics.Say("fight in the air: " + enemy.Target.Name);
            var height = at.Y - MountHeight;
            if (distance > Far) pilot.FlyTo(new Vector3(at.X, height, at.Z), 4f, ref intent);
            else pilot.Hover(height, at, ref intent);
            return;
        }
        if (sight.Flying && !pilot.Land(ref intent))
        {
            tactics.Say("land to fight " + enemy.Target.Name);
            return;
        }
        if (distance > Far + 3f)
        {
            tactics.Say("close in on " + enemy.Target.Name);
            tactics.DriveTo(at, 5f, ref intent);
            return;
        }
        tactics.Say("fight " + enemy.Target.Name);
        var forward = Vector2.Normalize(new Vector2(sight.Forward.X, sight.Forward.Z));
        var facing = distance > 0.1f && Vector2.Dot(to / distance, forward) > 0.97f;
        var speed = sight.ForwardSpeed;
        if (distance < Near)
        {
            intent.Throttle = -0.8f;
            intent.Steer = -Driver.SteerFor(sight, new Vector2(at.X, at.Z));
            return;
        }
        intent.Steer = Driver.SteerFor(sight, new Vector2(at.X, at.Z));
        if (!facing) intent.Throttle = speed < 3.5f ? 0.45f : 0f;
        else intent.Throttle = speed > 0.5f ? -0.6f : 0f;
    }
}
