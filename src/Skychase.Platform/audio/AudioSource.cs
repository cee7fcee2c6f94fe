using Skychase.Platform.Core;

namespace Skychase.Platform.Audio;

/// <summary>Which of the player's volumes a source answers to, besides the master volume.</summary>
public enum AudioBus
{
    /// <summary>Engines, shots, clicks: the effects volume.</summary>
    Effects,
    /// <summary>Music, whose volume is its source's own (the music slider sets it), not the effects volume.</summary>
    Music,
}

/// <summary>
/// Plays sound from its object: its own <see cref="Clip"/> (Play, Stop, Pause, UnPause) and any
/// number of overlapping one-shots (PlayOneShot). What is heard is volume × one-shot scale ×
/// the engine's listener volume × the player's master volume × its <see cref="Bus"/>'s volume. Play always starts the clip from its beginning; a loop set with
/// <see cref="Loop"/> takes effect at the next Play. Disabling the source stops it; a source that
/// plays on awake starts again each time it is enabled.
/// <code>
/// - type: AudioSource
///   clip: audio/music.synth.yaml
///   volume: 0.6
///   loop: true
///   playOnAwake: true
///   bus: Music
/// </code>
/// </summary>
public sealed partial class AudioSource : Component
{
    private const float LowestPitch = 0.01f;

    private AudioClip? clip;
    [ValueRange(0, 1)] private float volume = 1f;
    [ValueRange(0, 4)] private float pitch = 1f;
    private bool loop;
    private bool playOnAwake;
    private bool mute;
    private AudioBus bus;

    [RuntimeOnly] private AudioVoice? own;
    [RuntimeOnly] private bool paused;
    [RuntimeOnly] private AudioSystem? system;

    public AudioClip? Clip { get => clip; set => clip = value; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => volume; set => volume = ClampVolume(value); }

    /// <summary>Playback speed, above 0: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch { get => pitch; set => pitch = ClampPitch(value); }

    public bool Loop { get => loop; set => loop = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Which of the player's volumes it answers to; effects unless it plays music.</summary>
    public AudioBus Bus { get => bus; set => bus = value; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get => mute; set => mute = value; }

    /// <summary>True while its own clip plays and isn't paused (one-shots don't count).</summary>
    public bool IsPlaying => own != null && !paused;

    /// <summary>Seconds into its own clip (0 when it isn't playing).</summary>
    public float PlaybackTime => own == null ? 0f : (float)own.Time;

    internal bool Paused => paused;

    protected internal override void OnPrepare() => Engine.GetSystem<AudioSystem>().MakeRoomFor(this);

    protected internal override void OnCreate()
    {
        // Scene data sets the fields directly: bring them into range once.
        volume = ClampVolume(volume);
        pitch = ClampPitch(pitch);
        system = Engine.GetSystem<AudioSystem>();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays its clip from the start, ending what it played before (one-shots included).</summary>
    public void Play()
    {
        if (!ReadyToPlay(nameof(Play))) return;
        Stop();
        if (clip != null) own = system!.Start(this, clip, 1f, loop);
    }

    /// <summary>Plays a clip once over whatever the source plays, at its volume × <paramref name="volumeScale"/> and pitch.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!ReadyToPlay(nameof(PlayOneShot))) return;
        if (oneShot == null)
        {
            Engine.Log.Write($"PlayOneShot on '{GameObject.Path}' was given no clip.");
            return;
        }
        system!.Start(this, oneShot, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), loop: false);
    }

    /// <summary>Ends its clip and its one-shots.</summary>
    public void Stop()
    {
        system?.StopAll(this);
        own = null;
        paused = false;
    }

    /// <summary>Holds its clip and one-shots where they are, until UnPause.</summary>
    public void Pause() => paused = true;

    public void UnPause() => paused = false;

    internal void VoiceEnded(AudioVoice voice)
    {
        if (own == voice) own = null;
    }

    private bool ReadyToPlay(string what)
    {
        if (IsActiveAndEnabled && system != null) return true;
        GameObject.Engine?.Log.Write($"{what} on '{GameObject.Path}' did nothing: its audio source is disabled or its object inactive.");
        return false;
    }

    private static float ClampVolume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static float ClampPitch(float value) => float.IsNaN(value) || value < LowestPitch ? LowestPitch : value;
}
