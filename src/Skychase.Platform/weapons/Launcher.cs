using System.Numerics;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Weapons;

/// <summary>
/// A weapon: fires copies of <see cref="projectileTemplate"/> from its muzzle at up to
/// <see cref="fireRate"/> shots a second, each turned off the muzzle's aim by up to
/// <see cref="spread"/> degrees, with a muzzle flash and a sound. The machine gun and the rocket
/// launcher are this component with different values.
/// <para>While its object is active and the component enabled, it fires as long as the button named
/// <see cref="fireButton"/> is held (an on-screen button, the keyboard or a gamepad trigger, through
/// <see cref="VirtualInput"/>), or the primary pointer button is held and no on-screen widget has the
/// pointer, so pressing a UI button doesn't also shoot. Nothing fires while the time scale is 0.</para>
/// </summary>
public sealed partial class Launcher : Component
{
    [ValueRange(0, 100)] public float fireRate = 5f;
    /// <summary>Where shots leave, along its forward axis; the launcher's own object when empty.</summary>
    public Transform? muzzle;
    public GameObject? projectileTemplate;
    /// <summary>Largest angle, in degrees, between a shot and the muzzle's aim.</summary>
    [ValueRange(0, 180)] public float spread;
    /// <summary>Spawned on the muzzle at each shot, moving with it.</summary>
    public GameObject? muzzleFlashTemplate;
    public AudioClip? fireSound;
    [ValueRange(0, 1)] public float fireVolume = 1f;
    /// <summary>The named button that fires; empty for a launcher only code fires.</summary>
    public string fireButton = "Fire";
    public bool fireWithPointer = true;

    /// <summary>Shots this close to their time count as on time: game time is kept in floats.</summary>
    private const float Tolerance = 1e-4f;

    /// <summary>Game time from which the next shot may leave.</summary>
    [RuntimeOnly] private float readyAt = float.NegativeInfinity;
    [RuntimeOnly] private AudioSource? voice;

    /// <summary>The vehicle that carries the launcher: its own colliders are never hit, and it is the damage's source.</summary>
    public GameObject Carrier => GetComponentInParent<Rigidbody>()?.GameObject ?? Transform.Root.GameObject;

    public bool TriggerHeld
    {
        get
        {
            var input = Engine.GetSystem<VirtualInput>();
            if (fireButton.Length > 0 && input.GetButton(fireButton)) return true;
            return fireWithPointer && !input.PointerClaimed && Engine.GetSystem<InputSystem>().PrimaryButton;
        }
    }

    /// <summary>Before play: the voice its shots sound through, added when the object has none, and room at the muzzle for its flashes.</summary>
    protected internal override void OnPrepare()
    {
        MakeVoice();
        if (muzzleFlashTemplate != null) (muzzle ?? Transform).MakeRoomForChildren(Math.Max(1, muzzleFlashTemplate.PoolSize));
    }

    protected internal override void OnCreate() => MakeVoice();

    private void MakeVoice()
    {
        if (fireSound == null) return;
        voice = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected internal override void OnFrame()
    {
        if (Time.TimeScale > 0f && TriggerHeld) Fire();
    }

    /// <summary>Fires one shot if the fire rate allows it now; false when it doesn't (or there is nothing to fire).</summary>
    public bool Fire()
    {
        var now = Time.Time;
        if (projectileTemplate == null || !(fireRate > 0f) || now + Tolerance < readyAt) return false;
        // A shot that fell due within this frame counts from when it was due, so a held trigger keeps
        // the exact rate however the frames fall; a shot after a pause counts from now.
        var due = now - readyAt <= Time.DeltaTime + Tolerance ? readyAt : now;
        readyAt = due + 1f / fireRate;

        var from = muzzle ?? Transform;
        var shot = Spawn(projectileTemplate, from.Position, from.Rotation * Deviation());
        var carrier = Carrier;
        shot.GetComponent<Projectile>()?.Launch(carrier, carrier.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero);
        if (muzzleFlashTemplate != null) Spawn(muzzleFlashTemplate, from.Position, from.Rotation, from);
        if (fireSound != null) voice?.PlayOneShot(fireSound, fireVolume);
        return true;
    }

    /// <summary>A turn off the aim, spread evenly over the disc of <see cref="spread"/> degrees.</summary>
    private Quaternion Deviation()
    {
        if (!(spread > 0f)) return Quaternion.Identity;
        var angle = Engine.Random.Range(0f, MathF.Tau);
        var off = spread * MathF.Sqrt(Engine.Random.Value);
        return MathX.AngleAxis(off * MathF.Cos(angle), Vector3.UnitX) * MathX.AngleAxis(off * MathF.Sin(angle), Vector3.UnitY);
    }
}
