using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Rendering;
using Skychase.Platform.Weapons;

namespace Skychase.Platform.Tests.Weapons;

/// <summary>A held trigger reuses its shots, their impacts and their trails instead of making new ones.</summary>
public sealed class PooledShotsTests
{
    /// <summary>An impact of a flash and a spray of sparks, as the game's bullet impact is made.</summary>
    private static GameObject Impact()
    {
        var root = new GameObject("Impact");
        root.AddComponent<Effect>().lifetime = 0.1f;
        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(root.Transform, keepWorld: false);
        sparks.AddComponent<MeshRenderer>();
        var part = sparks.AddComponent<EffectPart>();
        part.copies = 5;
        part.speedMin = 1f;
        part.speedMax = 2f;
        return root;
    }

    private static HashSet<GameObject> Seen<T>(Range range, HashSet<GameObject> seen) where T : Component
    {
        var list = new List<T>();
        range.Engine.FindComponents(list);
        foreach (var c in list) seen.Add(c.GameObject);
        return seen;
    }

    [Fact]
    public void Bullets_and_their_impacts_with_all_their_pieces_are_reused_while_the_trigger_is_held()
    {
        using var range = new Range();
        var wall = range.Target("Wall", new Vector3(0, 0, -10), new Vector3(20, 20, 1));
        var bullet = Range.Bullet(speed: 200f);
        bullet.GetComponent<Projectile>()!.impactTemplate = Impact();
        range.Launcher(null, bullet, fireRate: 20f);
        range.Devices.State.SetKey(Key.LeftCtrl, true);

        HashSet<GameObject> bullets = new(), impacts = new(), sparks = new();
        for (var i = 0; i < 150; i++) // three seconds
        {
            range.Frames();
            Seen<Projectile>(range, bullets);
            Seen<Effect>(range, impacts);
            Seen<EffectPart>(range, sparks);
        }

        Assert.InRange(wall.Taken.Count, 59, 60); // the last shot may still be on its way
        Assert.InRange(bullets.Count, 1, 3);
        Assert.InRange(impacts.Count, 1, 4);
        Assert.InRange(sparks.Count, 5, 5 * 4);
    }

    [Fact]
    public void A_rocket_s_trail_puffs_are_reused_and_each_rocket_bursts_on_the_wall()
    {
        using var range = new Range();
        var wall = range.Target("Wall", new Vector3(0, 0, -12), new Vector3(20, 20, 1));
        var rocket = Range.Rocket(speed: 40f);
        var puff = new GameObject("Puff");
        puff.AddComponent<Effect>().lifetime = 0.2f;
        var trail = rocket.AddComponent<TrailEmitter>();
        trail.puffTemplate = puff;
        trail.spacing = 0.5f;
        range.Launcher(range.Carrier(Vector3.Zero), rocket, fireRate: 4f, at: new Vector3(0, 0, -3));
        range.Devices.State.SetKey(Key.LeftCtrl, true);

        HashSet<GameObject> rockets = new(), puffs = new();
        for (var i = 0; i < 200; i++) // four seconds
        {
            range.Frames();
            Seen<Projectile>(range, rockets);
            Seen<Effect>(range, puffs);
        }

        // Every rocket, the reused ones too, flies on its body and bursts on its trigger collider.
        Assert.InRange(wall.Taken.Count, 15, 16);
        Assert.InRange(rockets.Count, 1, 2);
        Assert.InRange(puffs.Count, 1, 40);
    }
}
