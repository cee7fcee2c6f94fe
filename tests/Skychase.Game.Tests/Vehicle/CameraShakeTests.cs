using System.Numerics;
using Skychase.Platform.Data;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>The chase camera on the proving ground, jolted by an enemy missile's hit on the car, with the player's shake on and off.</summary>
public sealed class CameraShakeTests
{
    /// <summary>The camera's places, one a frame, over <paramref name="seconds"/> after a missile hit the car (or none).</summary>
    private static List<Vector3> CameraPath(bool hit, bool shake, float seconds = 1.5f)
    {
        var course = new ChaseCourse(car: 0);
        var engine = course.Ground.Engine;
        engine.GetSystem<CameraShake>().Enabled = shake;
        course.Ground.Hold(gas: 0.6f);
        course.Ground.Run(0.5f);
        if (hit)
        {
            var burst = engine.GetSystem<TemplateSystem>().Template("effects/EnemyMissileHit");
            engine.Spawn(burst, course.Ground.Car.Transform.Position + Vector3.UnitY * 2f, Quaternion.Identity);
        }
        var path = new List<Vector3>();
        for (var t = 0f; t < seconds; t += engine.Time.FixedDeltaTime)
        {
            course.Ground.Run(engine.Time.FixedDeltaTime);
            path.Add(course.CameraObject.Transform.Position);
        }
        return path;
    }

    [Fact]
    public void A_hit_jolts_the_camera_about_its_path_and_it_settles_back_onto_it()
    {
        var still = CameraPath(hit: false, shake: true);
        var shaken = CameraPath(hit: true, shake: true);

        var jolt = still.Zip(shaken, Vector3.Distance).ToArray();
        Assert.InRange(jolt.Take(20).Max(), 0.05f, CameraShake.MaxOffset + 0.01f);
        // Worn off by the end, and never carried into where the camera eased: back on the same path.
        var settled = (int)(CameraShake.SettleSeconds / 0.02f) + 2;
        Assert.All(jolt.Skip(settled), d => Assert.True(d < 1e-3f, $"{d} m off the path after the shake wore off"));
    }

    [Fact]
    public void With_shake_off_a_hit_leaves_the_camera_exactly_where_it_would_ride()
    {
        var still = CameraPath(hit: false, shake: false);
        var hit = CameraPath(hit: true, shake: false);
        Assert.Equal(still, hit);
    }
}
