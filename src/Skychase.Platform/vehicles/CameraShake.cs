using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Vehicles;

/// <summary>
/// The chase camera's shake: blasts and hits near the camera add to a trauma of 0 to 1 that wears
/// off over <see cref="SettleSeconds"/>; the camera is jolted by its square (a small knock barely
/// shows, a close blast rattles), along smooth noise rather than at random each frame. The player
/// can turn it off (<see cref="Enabled"/>): then nothing shakes, and a shake under way stops at once.
/// It wears off on game time, so a paused game holds still.
/// </summary>
public sealed class CameraShake : EngineSystem
{
    /// <summary>How long a full shake takes to wear off, in seconds.</summary>
    public const float SettleSeconds = 0.8f;
    /// <summary>The farthest the camera moves and turns at full trauma: metres, degrees.</summary>
    public const float MaxOffset = 0.35f, MaxAngle = 2.5f;

    // The noise's rates in hertz, one per axis, far apart so the axes never move in step.
    private static readonly Vector3 Rates = new(13.1f, 17.3f, 11.7f);

    private bool enabled = true;
    private float trauma;
    private float clock;

    /// <summary>Whether blasts and hits shake the camera (the player's choice).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) trauma = 0f;
        }
    }

    /// <summary>0 (still) to 1 (the most it shakes).</summary>
    public float Trauma => trauma;

    /// <summary>Adds <paramref name="amount"/> (0 to 1) to the shake; nothing while shake is off.</summary>
    public void Kick(float amount)
    {
        if (!enabled || !(amount > 0f)) return;
        trauma = MathF.Min(1f, trauma + amount);
    }

    /// <summary>
    /// Adds <paramref name="strength"/> for a blast at <paramref name="at"/>, falling off to nothing at
    /// <paramref name="reach"/> metres from the main camera.
    /// </summary>
    public void KickAt(Vector3 at, float strength, float reach)
    {
        if (!enabled || Camera.Main(Engine) is not { } camera || !(reach > 0f)) return;
        var near = 1f - Vector3.Distance(camera.Transform.Position, at) / reach;
        if (near > 0f) Kick(strength * near);
    }

    /// <summary>Wears the shake off by <paramref name="seconds"/>, and gives this moment's jolt: a move in the camera's own axes and a turn.</summary>
    internal (Vector3 Offset, Quaternion Turn) Advance(float seconds)
    {
        if (trauma <= 0f) return (Vector3.Zero, Quaternion.Identity);
        clock += seconds;
        var jolt = trauma * trauma;
        trauma = MathF.Max(0f, trauma - seconds / SettleSeconds);
        var n = new Vector3(Noise(Rates.X, 0.3f), Noise(Rates.Y, 1.7f), Noise(Rates.Z, 4.1f));
        var offset = n * (MaxOffset * jolt);
        var turn = MathX.AngleAxis(n.Y * MaxAngle * jolt, Vector3.UnitX) * MathX.AngleAxis(n.X * MaxAngle * jolt, Vector3.UnitZ);
        return (offset, turn);
    }

    // Two sines a little apart: smooth, never quite repeating, within -1..1.
    private float Noise(float rate, float phase) =>
        0.6f * MathF.Sin((clock * rate + phase) * MathF.Tau) + 0.4f * MathF.Sin((clock * rate * 1.618f + phase * 2.3f) * MathF.Tau);

    protected internal override void OnSceneLoaded() => trauma = 0f;
}

/// <summary>
/// Shakes the camera as its object appears (a blast, a missile's hit; a pooled copy at each life):
/// by <see cref="strength"/> right at the camera, less with distance, nothing beyond <see cref="reach"/>.
/// </summary>
public sealed partial class CameraShakeSource : Component
{
    [ValueRange(0, 1)] public float strength = 0.5f;
    [ValueRange(0, 1000, aboveMin: true)] public float reach = 40f;

    protected internal override void OnEnable() => Engine.GetSystem<CameraShake>().KickAt(Transform.Position, strength, reach);
}
