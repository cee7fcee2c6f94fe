using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>Keeps one music source at the volume of a slider, every frame.</summary>
public sealed partial class Music_Controller : Component
{
    public Slider? volume;
    public AudioSource? music;
    [ValueRange(0, 1)] public float value;

    protected override void OnFrame() => music!.Volume = volume!.Value;
}
