using Skychase.Platform.Core;

namespace Skychase.Platform.Audio;

/// <summary>
/// Keeps the state of every sounding clip and, at the end of each frame, sends the changes to the
/// backend the host set as <see cref="Output"/>. Clips run on real time: a time scale of 0 pauses
/// the game, not its sound (the listener volume silences it). Without a device the game runs
/// silent, says so once in the log, and every source keeps its state: a loop keeps playing, a
/// one-off ends after its length.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const string SilentLine = "No audio device: the game runs silent";

    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> spare = new();
    /// <summary>Live sources that voices were made ready for, and how many voices were made in all.</summary>
    private readonly List<AudioSource> prepared = new();
    private int made;
    /// <summary>Voices made ready per source: its own clip and a one-shot sounding together.</summary>
    private const int VoicesPerSource = 2;
    private IAudioOutput? output;
    private bool toldSilent;
    private bool hostSuspended;
    private float listenerVolume = 1f;
    private float masterVolume = 1f;
    private float effectsVolume = 1f;

    /// <summary>After the other systems, so this frame's changes are all sent.</summary>
    public override int Order => 1000;

    /// <summary>The backend; null when the game runs without one (headless, tests).</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            if (ReferenceEquals(output, value)) return;
            // The new backend starts every voice afresh.
            foreach (var v in voices)
            {
                if (v.OutputVoice != 0) output?.Stop(v.OutputVoice);
                v.OutputVoice = 0;
                v.Refused = false;
            }
            output = value;
        }
    }

    /// <summary>
    /// The host sets this while the window has lost focus; it also reads true while the engine is
    /// suspended. Every sound is paused meanwhile and goes on where it was afterwards.
    /// </summary>
    public bool Suspended
    {
        get => hostSuspended || Engine.Suspended;
        set => hostSuspended = value;
    }

    /// <summary>The global volume of all sound, 0 to 1; it survives scene loads.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = ClampVolume(value);
    }

    /// <summary>The player's volume of all sound, 0 to 1, apart from the listener volume that play mutes and restores.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = ClampVolume(value);
    }

    /// <summary>The player's volume of the sources on the effects bus, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = ClampVolume(value);
    }

    private static float ClampVolume(float value) => Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);

    /// <summary>Clips sounding now, one-shots included (paused ones too).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>
    /// Makes voices ready for <paramref name="source"/> as its scene loads, with room for them in the
    /// voice lists, so a sound started in play makes nothing: enough for every live source made ready.
    /// </summary>
    internal void MakeRoomFor(AudioSource source)
    {
        for (var i = prepared.Count - 1; i >= 0; i--)
            if (!prepared[i].IsAlive || prepared[i] == source) prepared.RemoveAt(i);
        prepared.Add(source);
        var wanted = prepared.Count * VoicesPerSource;
        voices.EnsureCapacity(wanted);
        spare.EnsureCapacity(wanted);
        for (; made < wanted; made++) spare.Push(new AudioVoice());
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop)
    {
        var v = spare.Count > 0 ? spare.Pop() : NewVoice();
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.Loop = loop;
        v.Time = 0;
        v.Fresh = true;
        v.OutputVoice = 0;
        v.Refused = false;
        voices.Add(v);
        return v;
    }

    /// <summary>Ends every voice of a source: its clip and its one-shots.</summary>
    private AudioVoice NewVoice()
    {
        made++;
        return new AudioVoice();
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) End(i);
    }

    // PERF: runs every frame; touches only sounding voices and calls the backend only for changes.
    protected internal override void OnFrameEnd()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        var device = output is { Available: true } ? output : null;
        if (device == null && voices.Count > 0 && !toldSilent)
        {
            toldSilent = true;
            Engine.Log.Write(SilentLine);
        }
        var listener = listenerVolume * masterVolume;
        var suspended = Suspended;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var source = v.Source;
            var paused = source.Paused || suspended;
            if (v.Fresh) v.Fresh = false;
            else if (!paused && !Advance(v, dt * source.Pitch))
            {
                End(i);
                continue;
            }
            if (device == null || v.Refused) continue;

            var bus = source.Bus == AudioBus.Effects ? effectsVolume : 1f;
            var volume = source.Mute ? 0f : Math.Min(1f, source.Volume * v.VolumeScale * listener * bus);
            if (v.OutputVoice == 0)
            {
                v.OutputVoice = device.Play(v.Clip, volume, source.Pitch, v.Loop);
                v.Refused = v.OutputVoice == 0;
                v.SentVolume = volume;
                v.SentPitch = source.Pitch;
                v.SentPaused = false;
                if (v.Refused) continue;
            }
            if (volume != v.SentVolume || source.Pitch != v.SentPitch || paused != v.SentPaused)
            {
                device.Update(v.OutputVoice, volume, source.Pitch, paused);
                v.SentVolume = volume;
                v.SentPitch = source.Pitch;
                v.SentPaused = paused;
            }
        }
        device?.EndFrame();
    }

    protected internal override void OnShutdown()
    {
        for (var i = voices.Count - 1; i >= 0; i--) End(i);
        output?.Close();
        output = null;
    }

    /// <summary>Moves a voice's clock on; false when a one-off has run out.</summary>
    private static bool Advance(AudioVoice v, double seconds)
    {
        v.Time += seconds;
        var length = v.Clip.Length;
        if (v.Time < length) return true;
        if (!v.Loop || length <= 0f) return false;
        v.Time %= length;
        return true;
    }

    private void End(int index)
    {
        var v = voices[index];
        if (v.OutputVoice != 0) output?.Stop(v.OutputVoice);
        voices[index] = voices[^1];
        voices.RemoveAt(voices.Count - 1);
        v.Source.VoiceEnded(v);
        v.Source = null!;
        v.Clip = null!;
        spare.Push(v);
    }
}
