using System.Numerics;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Weapons;

namespace Skychase.Game.Vehicle;

/// <summary>
/// A practice target for the test ground: it takes "ApplyDamage", flashes at each hit, shows what is
/// left of its health on a bar that faces the camera, bursts apart at zero and stands up again, whole,
/// a few seconds later. Tagged "VehicleAi" in its template, so the weapon mount locks on to it like an
/// enemy.
/// </summary>
public sealed partial class TargetDummy : Component
{
    [ValueRange(1, 100000)] public int maxHealth = 40;
    /// <summary>The model, hidden while the dummy is broken.</summary>
    public GameObject? body;
    /// <summary>Turned towards the main camera every frame.</summary>
    public Transform? healthBar;
    /// <summary>Stretched along X from the bar's left end to show the health left.</summary>
    public Transform? healthFill;
    public GameObject? breakTemplate;
    public AudioClip? hitSound;
    public AudioClip? breakSound;
    [ValueRange(0, 3600)] public float respawnSeconds = 5f;
    [ValueRange(0, 10)] public float flashSeconds = 0.08f;
    public Color flashColor = Color.White;
    /// <summary>Where, on the dummy, the burst starts when it breaks.</summary>
    [ValueRange(-1000, 1000)] public Vector3 burstPoint = new(0f, 1.2f, 0f);

    [RuntimeOnly] private int health;
    [RuntimeOnly] private bool broken;
    [RuntimeOnly] private readonly List<(MeshRenderer Renderer, Color Color, bool Unlit)> looks = new();
    [RuntimeOnly] private Vector3 fillScale;
    [RuntimeOnly] private Vector3 fillPosition;

    public int Health => health;
    public bool Broken => broken;
    /// <summary>Who hit the dummy last (the shooter named in the damage record).</summary>
    public GameObject? LastAttacker { get; private set; }

    protected override void OnCreate()
    {
        health = maxHealth;
        var renderers = new List<MeshRenderer>();
        body?.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) looks.Add((r, r.Material.color, r.Material.unlit));
        if (healthFill != null)
        {
            fillScale = healthFill.LocalScale;
            fillPosition = healthFill.LocalPosition;
        }
        ShowHealth();
    }

    public void ApplyDamage(DamageRecord record)
    {
        if (broken) return;
        LastAttacker = record.source;
        health = Math.Max(0, health - record.amount);
        ShowHealth();
        Flash();
        if (health > 0)
        {
            Play(hitSound);
            return;
        }
        Break();
    }

    private void Break()
    {
        broken = true;
        Play(breakSound);
        // The pieces fly up and out: the burst's forward axis points at the sky.
        if (breakTemplate != null) Spawn(breakTemplate, Transform.TransformPoint(burstPoint), MathX.LookRotation(Vector3.UnitY, Transform.Forward));
        body?.SetActive(false);
        healthBar?.GameObject.SetActive(false);
        foreach (var c in GameObject.GetComponents<Collider>()) c.Enabled = false;
        Invoke(nameof(StandUp), respawnSeconds);
    }

    private void StandUp()
    {
        broken = false;
        health = maxHealth;
        EndFlash();
        ShowHealth();
        body?.SetActive(true);
        healthBar?.GameObject.SetActive(true);
        foreach (var c in GameObject.GetComponents<Collider>()) c.Enabled = true;
    }

    private void Flash()
    {
        foreach (var look in looks)
        {
            look.Renderer.Material.color = flashColor;
            look.Renderer.Material.unlit = true;
        }
        CancelInvoke(nameof(EndFlash));
        Invoke(nameof(EndFlash), flashSeconds);
    }

    private void EndFlash()
    {
        foreach (var look in looks)
        {
            look.Renderer.Material.color = look.Color;
            look.Renderer.Material.unlit = look.Unlit;
        }
    }

    private void ShowHealth()
    {
        if (healthFill == null) return;
        var share = maxHealth > 0 ? (float)health / maxHealth : 0f;
        // The fill keeps its left end where it was made and shrinks towards it.
        healthFill.LocalScale = fillScale with { X = fillScale.X * share };
        healthFill.LocalPosition = fillPosition with { X = fillPosition.X - fillScale.X * (1f - share) / 2f };
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) (GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>()).PlayOneShot(clip);
    }

    protected override void OnLateFrame()
    {
        if (healthBar == null || Camera.Main(Engine) is not { } camera) return;
        // Turned about the vertical only, its face (+Z, our back side) towards the camera.
        var away = healthBar.Position - camera.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f) healthBar.Rotation = MathX.LookRotation(away, Vector3.UnitY);
    }
}
