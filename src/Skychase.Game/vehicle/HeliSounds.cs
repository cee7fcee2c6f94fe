using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>
/// The rotor sound follows the flight controller's engine every frame: silent at pitch 0.1 when idle,
/// volume 1 and pitch 1.1 at full force. Sits on a direct child of the vehicle.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
public sealed partial class HeliSounds : Component
{
    [RuntimeOnly] private float _heliEngineForceValue;
    [RuntimeOnly] private GameObject? _heli;

    protected override void OnCreate() => _heli = Transform.Parent!.GameObject;

    protected override void OnFrame()
    {
        var engine = _heli!.GetComponent<FlightController>()!;
        _heliEngineForceValue = Math.Clamp(engine.CurrentEngineForce / engine.MaxEngineForce, 0f, 1f);
        var source = GetComponent<AudioSource>()!;
        source.Volume = _heliEngineForceValue;
        source.Pitch = _heliEngineForceValue + 0.1f;
    }
}
