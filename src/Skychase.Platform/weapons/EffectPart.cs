using System.Numerics;
using System.Runtime.CompilerServices;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Weapons;

/// <summary>
/// One visible piece of an <see cref="Effect"/> (on the effect's object or below it), animated over
/// the effect's life: its scale goes from <see cref="scaleFrom"/> to <see cref="scaleTo"/> times the
/// scale it was made with, it may fade out and flicker, and a piece given a speed flies off within
/// <see cref="spread"/> degrees of the effect's forward axis (an impact's surface normal), tumbles and
/// falls. A part with <see cref="copies"/> above 1 stands for that many pieces (sparks, debris), each
/// flying its own way.
/// </summary>
public sealed partial class EffectPart : Component
{
    [ValueRange(0, 100)] public float scaleFrom = 1f;
    [ValueRange(0, 100)] public float scaleTo = 1f;
    public bool fadeOut;
    /// <summary>Random change of size from frame to frame, as a fraction: flames and flashes shimmer.</summary>
    [ValueRange(0, 1)] public float flicker;
    [ValueRange(0, 500)] public float speedMin;
    [ValueRange(0, 500)] public float speedMax;
    /// <summary>Degrees around the effect's forward axis that flying pieces scatter over; 180 is every way.</summary>
    [ValueRange(0, 180)] public float spread = 180f;
    [ValueRange(-100, 100)] public float gravity;
    /// <summary>Speed lost per second, as a fraction: smoke slows down, sparks hardly at all.</summary>
    [ValueRange(0, 100)] public float drag;
    /// <summary>Fastest tumble, in degrees a second, about a random axis.</summary>
    [ValueRange(0, 7200)] public float spin;
    [ValueRange(1, 256)] public int copies = 1;

    [RuntimeOnly] private Effect? effect;
    [RuntimeOnly] private Vector3 baseScale;
    [RuntimeOnly] private Vector3 velocity;
    [RuntimeOnly] private MeshRenderer? shape;
    [RuntimeOnly] private float baseAlpha;
    [RuntimeOnly] private Vector3 spinAxis;
    [RuntimeOnly] private float spinRate;

    // PERF: a fading part needs its renderer's own material. A pooled copy's renderer keeps the one
    // it was given in an earlier life (put back to the template's values when the copy was reset),
    // so only its first life copies one.
    private static readonly ConditionalWeakTable<MeshRenderer, Material> OwnMaterials = new();

    /// <summary>A fading part's own material, and the pieces it stands for, made before play.</summary>
    protected internal override void OnPrepare()
    {
        if (fadeOut && GetComponent<MeshRenderer>() is { } renderer) TakeOwnMaterial(renderer);
        var extra = copies - 1;
        if (extra <= 0 || Transform.Parent == null) return;
        // The pieces are copies of this part as one piece, as the ones it spawns are, and stand beside it.
        copies = 1;
        ReserveCopies(GameObject, extra);
        copies = extra + 1;
        Transform.Parent.MakeRoomForChildren(extra);
    }

    protected internal override void OnCreate()
    {
        MakeCopies();
        effect = GetComponentInParent<Effect>();
        baseScale = Transform.LocalScale;
        shape = GetComponent<MeshRenderer>();
        baseAlpha = shape?.SharedMaterial.color.A ?? 1f;
        if (fadeOut && shape != null) TakeOwnMaterial(shape);
        if (speedMax > 0f) velocity = ScatterDirection() * Engine.Random.Range(speedMin, speedMax);
        if (spin > 0f)
        {
            spinAxis = Vector3.Normalize(new Vector3(Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f)) + new Vector3(1e-3f));
            spinRate = Engine.Random.Range(-spin, spin);
        }
        Animate(0f);
    }

    protected internal override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (velocity != Vector3.Zero || gravity != 0f)
        {
            velocity.Y -= gravity * dt;
            velocity *= MathF.Max(0f, 1f - drag * dt);
            Transform.Position += velocity * dt;
        }
        if (spinRate != 0f) Transform.Rotate(spinAxis, spinRate * dt, Space.World);
        Animate(effect?.Progress ?? 0f);
    }

    private static void TakeOwnMaterial(MeshRenderer renderer)
    {
        if (OwnMaterials.TryGetValue(renderer, out var own) && ReferenceEquals(own, renderer.SharedMaterial)) renderer.Material = own;
        else OwnMaterials.AddOrUpdate(renderer, renderer.Material);
    }

    private void MakeCopies()
    {
        var extra = copies - 1;
        // The copies are made from this part as one piece, so they don't copy themselves in turn.
        copies = 1;
        if (extra > 0 && Transform.Parent == null)
        {
            // Copies of a root would stand outside the effect and never go away.
            Engine.Log.Write($"EffectPart on '{GameObject.Path}' has copies but no parent to keep them under; it stays one piece.");
            return;
        }
        for (var i = 0; i < extra; i++) Spawn(GameObject, Transform.Position, Transform.Rotation, Transform.Parent);
    }

    private void Animate(float t)
    {
        var size = scaleFrom + (scaleTo - scaleFrom) * t;
        if (flicker > 0f) size *= 1f + Engine.Random.Range(-flicker, flicker);
        Transform.LocalScale = baseScale * size;
        if (fadeOut && shape != null)
        {
            var material = shape.Material;
            material.color = material.color with { A = baseAlpha * (1f - t) };
        }
    }

    private Vector3 ScatterDirection()
    {
        var axis = (effect?.Transform ?? Transform).Forward;
        // Even over the cap of the sphere within the spread of the axis.
        var cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * MathX.Deg2Rad);
        var cos = Engine.Random.Range(cosMax, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var around = Engine.Random.Range(0f, MathF.Tau);
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        return axis * cos + (side * MathF.Cos(around) + up * MathF.Sin(around)) * sin;
    }
}
