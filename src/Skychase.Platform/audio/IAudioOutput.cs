namespace Skychase.Platform.Audio;

/// <summary>
/// What a sound backend does for the <see cref="AudioSystem"/>: it plays voices and changes them.
/// The system holds every source's state itself, so a backend never reports back; the system
/// stops a voice when its clip has run out, whether or not the backend was still sounding it.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when there is no usable device: the game then runs silent.</summary>
    bool Available { get; }

    /// <summary>Starts a clip and returns its voice, a number above 0, or 0 when it couldn't be played.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Sets a playing voice's volume (0..1, listener volume included), pitch (speed, above 0) and pause.</summary>
    void Update(int voice, float volume, float pitch, bool paused);

    void Stop(int voice);

    /// <summary>Once a frame, after the voice changes: the backend feeds its streams here.</summary>
    void EndFrame();

    /// <summary>Releases the device and everything loaded on it.</summary>
    void Close();
}
