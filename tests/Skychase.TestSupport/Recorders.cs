using Skychase.Platform.Audio;
using Skychase.Platform.Input;
using Skychase.Platform.Services;

namespace Skychase.TestSupport;

/// <summary>An audio backend that plays nothing and writes down what the audio system asks of it.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private int next;

    /// <summary>Voices sounding now, by the id given to the audio system.</summary>
    public Dictionary<int, (AudioClip Clip, float Volume, float Pitch, bool Loop, bool Paused)> Playing { get; } = new();
    /// <summary>Every clip started, in order.</summary>
    public List<AudioClip> Played { get; } = new();
    /// <summary>Every call, as "play NAME", "update ID", "stop ID", "close".</summary>
    public List<string> Calls { get; } = new();

    public bool Available { get; set; } = true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Playing[++next] = (clip, volume, pitch, loop, false);
        Played.Add(clip);
        Calls.Add($"play {clip.Name}");
        return next;
    }

    public void Update(int voice, float volume, float pitch, bool paused)
    {
        Playing[voice] = Playing[voice] with { Volume = volume, Pitch = pitch, Paused = paused };
        Calls.Add($"update {voice}");
    }

    public void Stop(int voice)
    {
        Playing.Remove(voice);
        Calls.Add($"stop {voice}");
    }

    public void EndFrame() { }

    public void Close() => Calls.Add("close");

    /// <summary>The one voice sounding; throws when there are none or several.</summary>
    public (AudioClip Clip, float Volume, float Pitch, bool Loop, bool Paused) Only() => Playing.Single().Value;
}

/// <summary>A device backend driven by the test: whatever is in <see cref="State"/> is what the devices report.</summary>
public sealed class ScriptedInput : IInputSource
{
    public InputState State { get; } = new();
    public void Poll(InputState state) => state.CopyFrom(State);
}

/// <summary>Opens nothing; keeps every address the game asked to open, each opener ending with <see cref="ExitCode"/>.</summary>
public sealed class RecordingLauncher : IProgramLauncher
{
    public List<string> Opened { get; } = new();
    /// <summary>How each opener ends: 0 opened the page, another code (xdg-open's 3: no browser) didn't.</summary>
    public int ExitCode { get; set; }

    public IStartedProgram Start(string program, IReadOnlyList<string> arguments)
    {
        Opened.Add(arguments[^1]);
        return new EndedProgram(ExitCode);
    }
}
