using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Skychase.Platform.Weapons;

namespace Skychase.Platform.Tests.Weapons;

/// <summary>
/// A firing range: an engine with physics, the game's input bindings and scripted devices, run one
/// physics step per frame. A carrier (a kinematic body with a box collider) holds a launcher
/// whose muzzle looks down -Z.
/// </summary>
internal sealed class Range : TestEngine
{
    public const float Step = 0.02f;

    public Range() : base(seed: 3)
    {
        Engine.GetSystem<InputSystem>().Source = Devices;
        Feeder = Engine.CreateObject("Feeder").AddComponent<OnScreenFeed>();
    }

    public ScriptedInput Devices { get; } = new();
    /// <summary>Stands for the on-screen controls: runs before every other component in a frame.</summary>
    public OnScreenFeed Feeder { get; }

    public new void Frames(int n = 1, float seconds = Step)
    {
        for (var i = 0; i < n; i++) Engine.RunFrame(seconds);
    }

    public GameObject Carrier(Vector3 position, Vector3? size = null)
    {
        var go = Engine.CreateObject("Carrier");
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(2, 1, 4);
        return go;
    }

    /// <summary>A launcher on <paramref name="carrier"/> (or standing alone), firing copies of <paramref name="projectile"/>.</summary>
    public Launcher Launcher(GameObject? carrier, GameObject projectile, float fireRate = 10f, Vector3? at = null)
    {
        var go = Engine.CreateObject("Gun", carrier?.Transform);
        go.Transform.LocalPosition = at ?? Vector3.Zero;
        var launcher = go.AddComponent<Launcher>();
        launcher.fireRate = fireRate;
        launcher.projectileTemplate = projectile;
        return launcher;
    }

    public static GameObject Bullet(float speed = 100f, float lifetime = 2f, int damage = 5)
    {
        var go = new GameObject("Bullet");
        var p = go.AddComponent<Projectile>();
        p.speed = speed;
        p.lifetime = lifetime;
        p.damage = damage;
        p.hitByRaycast = true;
        return go;
    }

    public static GameObject Rocket(float speed = 30f, float lifetime = 3f, int damage = 20)
    {
        var go = new GameObject("Rocket");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        go.GetComponent<SphereCollider>()!.Radius = 0.25f;
        var p = go.AddComponent<Projectile>();
        p.speed = speed;
        p.lifetime = lifetime;
        p.damage = damage;
        p.hitByRaycast = false;
        return go;
    }

    /// <summary>A static solid box that writes down the damage it takes.</summary>
    public DamageTaker Target(string name, Vector3 position, Vector3? size = null, Transform? parent = null)
    {
        var go = Engine.CreateObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(2, 2, 1);
        return go.AddComponent<DamageTaker>();
    }

    /// <summary>A static trigger volume that would write down damage if any reached it.</summary>
    public DamageTaker StaticTrigger(string name, Vector3 position, Vector3 size)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<DamageTaker>();
    }

    public List<Projectile> Shots()
    {
        var list = new List<Projectile>();
        Engine.FindComponents(list);
        return list;
    }

}

/// <summary>Takes "ApplyDamage" and keeps what every record said (a record is only good during the call).</summary>
public sealed partial class DamageTaker : Component
{
    [RuntimeOnly] public readonly List<DamageRecord> Taken = new();
    public void ApplyDamage(DamageRecord record) =>
        Taken.Add(new DamageRecord { amount = record.amount, source = record.source, point = record.point, normal = record.normal });
}

/// <summary>Runs a test's action at the start of each frame's every-frame hooks, as an on-screen control would feed input.</summary>
public sealed partial class OnScreenFeed : Component
{
    [RuntimeOnly] public Action<VirtualInput>? Each;
    protected internal override void OnFrame() => Each?.Invoke(Engine.GetSystem<VirtualInput>());
}
