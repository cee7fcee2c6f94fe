using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>
/// Spins a rotor's blades every physics step: a main rotor about the blades' own Y axis, a tail
/// rotor about their own X axis, at <c>_heliEngineForceValue × bladeRoationSpeed</c> degrees per
/// second, in both modes while the rotor is shown.
/// <para>The rotor also carries a hit reaction (a spin forced on the craft and a loss of engine
/// force) that nothing starts: it runs only while <c>_hitForce</c> or <c>_hit</c> are set.</para>
/// </summary>
public sealed partial class HeliPropeller : Component
{
    public enum Type { MainRotor = 0, TailRotor = 1 }

    public Type RotorType;
    [Required] public GameObject? HeliBlades;
    [ValueRange(-10000, 10000)] public float bladeRoationSpeed = 600f;
    [ValueRange(0, 1000)] private float _hitForce;
    [ValueRange(0, 10)] public float _heliEngineForceValue = 0.5f;
    private bool _hit = false;
    [RuntimeOnly] private GameObject? _heli;

    protected override void OnCreate() => _heli = Transform.Root.GameObject;

    protected override void OnPhysicsStep()
    {
        var dt = Time.DeltaTime;
        if (_hitForce > 0f || _hit) HitReaction(dt);
        var angle = _heliEngineForceValue * bladeRoationSpeed * dt;
        // The rotor speeds are given for a left-handed frame (+Z forward); ours is mirrored on Z, so the same spin is the negative angle.
        HeliBlades!.Transform.Rotate(RotorType == Type.MainRotor ? Vector3.UnitY : Vector3.UnitX, -angle, Space.Self);
    }

    private void HitReaction(float dt)
    {
        var craft = _heli!.GetComponent<FlightController>()!;
        if (_hitForce > 0f)
        {
            craft.RotateAround(_hitForce);
            _hitForce -= 6f * dt;
        }
        if (_hit && craft.CurrentEngineForce > 0.75f * craft.MaxEngineForce)
            craft.CurrentEngineForce -= 0.6f * craft.MaxEngineForce * dt;
    }
}
