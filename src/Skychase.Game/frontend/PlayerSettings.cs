using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Frontend;

/// <summary>
/// The player's settings that the preferences store keeps beside the progress: the master and
/// effects volumes, the UI scale, fire and climb held or toggled, and the camera's shake. Each is
/// put in effect as the engine starts (the host asks for this system first thing) and at once when
/// changed. The music volume stays the music slider's, under its own key. It also puts the player's
/// own bindings in use (controls.yaml, kept by the input system).
/// </summary>
public sealed class PlayerSettings : EngineSystem
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string UiScaleKey = "UiScale";
    /// <summary>1: a press of fire fires until the next press; 0 (as stored at first): fire while held.</summary>
    public const string FireToggleKey = "FireToggle";
    /// <summary>1: a press of climb or sink keeps it up until the next press (or a press of the other); 0: while held.</summary>
    public const string ClimbToggleKey = "ClimbToggle";
    /// <summary>0: blasts and hits don't shake the camera; 1 (as stored at first): they do.</summary>
    public const string CameraShakeKey = "CameraShake";
    /// <summary>The design's music volume, which the music slider keeps.</summary>
    public const string MusicVolumeKey = "MusicSensitivity";
    /// <summary>The first-start consent, which is no progress either.</summary>
    public const string ConsentKey = "IsFirstTime";

    /// <summary>The buttons a toggle covers: fire alone; climb and sink together, a press of one letting go of the other.</summary>
    private static readonly string[] FireButtons = ["Fire"]; // the button the car's launchers fire on

    private static readonly string[] ClimbButtons = [FlightController.AscendButton, FlightController.DescendButton];

    /// <summary>What a reset of progress keeps: the settings, not the progress.</summary>
    public static readonly IReadOnlyList<string> KeptByReset =
        [MasterVolumeKey, EffectsVolumeKey, UiScaleKey, FireToggleKey, ClimbToggleKey, CameraShakeKey, MusicVolumeKey, ConsentKey];

    private Preferences prefs = null!;

    public static PlayerSettings Of(Engine engine) => engine.GetSystem<PlayerSettings>();

    public float MasterVolume
    {
        get => Engine.GetSystem<AudioSystem>().MasterVolume;
        set => prefs.SetFloat(MasterVolumeKey, Engine.GetSystem<AudioSystem>().MasterVolume = value);
    }

    public float EffectsVolume
    {
        get => Engine.GetSystem<AudioSystem>().EffectsVolume;
        set => prefs.SetFloat(EffectsVolumeKey, Engine.GetSystem<AudioSystem>().EffectsVolume = value);
    }

    public float UiScale
    {
        get => Engine.GetSystem<UiSystem>().PlayerScale;
        set => prefs.SetFloat(UiScaleKey, Engine.GetSystem<UiSystem>().PlayerScale = value);
    }

    public bool FireToggles
    {
        get => prefs.GetInt(FireToggleKey) == 1;
        set
        {
            prefs.SetInt(FireToggleKey, value ? 1 : 0);
            Engine.GetSystem<VirtualInput>().SetToggle(value, FireButtons);
        }
    }

    public bool ClimbToggles
    {
        get => prefs.GetInt(ClimbToggleKey) == 1;
        set
        {
            prefs.SetInt(ClimbToggleKey, value ? 1 : 0);
            Engine.GetSystem<VirtualInput>().SetToggle(value, ClimbButtons);
        }
    }

    public bool CameraShakes
    {
        get => Engine.GetSystem<CameraShake>().Enabled;
        set
        {
            prefs.SetInt(CameraShakeKey, value ? 1 : 0);
            Engine.GetSystem<CameraShake>().Enabled = value;
        }
    }

    protected override void OnAttach()
    {
        prefs = Engine.GetSystem<Preferences>();
        Engine.GetSystem<InputSystem>().LoadPlayerBindings();
        Apply();
    }

    /// <summary>Puts the stored settings in effect (as the engine starts, and after a reset of progress).</summary>
    public void Apply()
    {
        Engine.GetSystem<AudioSystem>().MasterVolume = prefs.GetFloat(MasterVolumeKey, 1f);
        Engine.GetSystem<AudioSystem>().EffectsVolume = prefs.GetFloat(EffectsVolumeKey, 1f);
        Engine.GetSystem<UiSystem>().PlayerScale = prefs.GetFloat(UiScaleKey, 1f);
        var input = Engine.GetSystem<VirtualInput>();
        input.SetToggle(prefs.GetInt(FireToggleKey) == 1, FireButtons);
        input.SetToggle(prefs.GetInt(ClimbToggleKey) == 1, ClimbButtons);
        Engine.GetSystem<CameraShake>().Enabled = prefs.GetInt(CameraShakeKey, 1) != 0;
    }
}
