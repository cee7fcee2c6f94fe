using System.Runtime.InteropServices;
using Raylib_cs;
using Skychase.Platform.Audio;
using Skychase.Platform.Services;

namespace Skychase.Desktop;

/// <summary>
/// Plays the engine's voices through raylib. A one-off plays on an alias of its clip's sound, so
/// the same clip can overlap itself; a loop streams as music, which raylib repeats without a gap.
/// Without a usable device it stays <see cref="Available"/> = false and the game runs silent.
/// </summary>
public sealed unsafe partial class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<AudioClip, LoadedClip> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly DebugLog? log;
    private int lastVoice;
    private bool closed;

    /// <summary>Opens the default device (after the window exists); <paramref name="log"/> hears about clips that can't be decoded.</summary>
    public RaylibAudioOutput(DebugLog? log = null)
    {
        this.log = log;
        // Probing for a device, the sound libraries print their own lines (ALSA's on standard
        // error, raylib's warning on standard output) at every start on a machine without one;
        // the audio system's single log line says it in the game's words instead.
        using (QuietStandardStreams.Open()) Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
    }

    public bool Available { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Available) return 0;
        var loaded = Load(clip);
        var voice = loop ? StartMusic(loaded) : StartSound(loaded);
        if (voice == null) return 0;
        voices[++lastVoice] = voice.Value;
        Apply(voice.Value, volume, pitch);
        if (voice.Value.IsMusic) Raylib.PlayMusicStream(voice.Value.Music);
        else Raylib.PlaySound(voice.Value.Sound);
        return lastVoice;
    }

    public void Update(int voice, float volume, float pitch, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        Apply(v, volume, pitch);
        if (paused == v.Paused) return;
        if (v.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(v.Music); else Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
        voices[voice] = v with { Paused = paused };
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Clip.FreeAliases.Push(v.Sound);
        }
    }

    // PERF: a loop's stream is refilled here every frame; the enumerator is a struct.
    public void EndFrame()
    {
        foreach (var v in voices.Values)
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var c in clips.Values)
        {
            if (c.Sound is { } sound)
            {
                while (c.FreeAliases.TryPop(out var alias)) Raylib.UnloadSoundAlias(alias);
                Raylib.UnloadSound(sound);
            }
            NativeMemory.Free(c.Bytes);
        }
        clips.Clear();
        if (Available) Raylib.CloseAudioDevice();
        Available = false;
    }

    private LoadedClip Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var loaded)) return loaded;
        // Streams read the encoded bytes for as long as they play, so they live in native memory.
        var size = clip.EncodedBytes.Length;
        var bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(size, 1));
        clip.EncodedBytes.CopyTo(new Span<byte>(bytes, size));
        loaded = new LoadedClip(clip, bytes, size, ExtensionBytes(clip.Extension));
        clips[clip] = loaded;
        return loaded;
    }

    private Voice? StartMusic(LoadedClip clip)
    {
        Music music;
        fixed (byte* type = clip.Extension) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.Bytes, clip.Size);
        if (!Raylib.IsMusicValid(music))
        {
            Refuse(clip);
            return null;
        }
        music.Looping = true;
        return new Voice(clip, true, default, music, false);
    }

    private Voice? StartSound(LoadedClip clip)
    {
        if (clip.Sound == null && !clip.Failed)
        {
            Wave wave;
            fixed (byte* type = clip.Extension) wave = Raylib.LoadWaveFromMemory((sbyte*)type, clip.Bytes, clip.Size);
            if (Raylib.IsWaveValid(wave))
            {
                clip.Sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
            clip.Failed = clip.Sound == null || !Raylib.IsSoundValid(clip.Sound.Value);
        }
        if (clip.Failed)
        {
            Refuse(clip);
            return null;
        }
        var alias = clip.FreeAliases.Count > 0 ? clip.FreeAliases.Pop() : Raylib.LoadSoundAlias(clip.Sound!.Value);
        return new Voice(clip, false, alias, default, false);
    }

    private void Refuse(LoadedClip clip)
    {
        if (clip.Reported) return;
        clip.Reported = true;
        log?.Write($"The audio clip '{clip.Source.Name}' couldn't be decoded; it stays silent.");
    }

    private static void Apply(Voice v, float volume, float pitch)
    {
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    private static byte[] ExtensionBytes(string extension)
    {
        var bytes = new byte[extension.Length + 1];
        for (var i = 0; i < extension.Length; i++) bytes[i] = (byte)extension[i];
        return bytes;
    }

    private sealed class LoadedClip(AudioClip source, byte* bytes, int size, byte[] extension)
    {
        public AudioClip Source { get; } = source;
        public byte* Bytes { get; } = bytes;
        public int Size { get; } = size;
        /// <summary>The extension as a zero-terminated C string.</summary>
        public byte[] Extension { get; } = extension;
        public Sound? Sound;
        public bool Failed;
        public bool Reported;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private readonly record struct Voice(LoadedClip Clip, bool IsMusic, Sound Sound, Music Music, bool Paused);

    /// <summary>
    /// Points the process's standard output and error at the null device until disposed, then back.
    /// Unix only, where these libraries print; elsewhere, or when a step fails, nothing changes.
    /// </summary>
    private sealed partial class QuietStandardStreams : IDisposable
    {
        private readonly int savedOut, savedError;

        private QuietStandardStreams(int savedOut, int savedError)
        {
            this.savedOut = savedOut;
            this.savedError = savedError;
        }

        public static IDisposable? Open()
        {
            if (OperatingSystem.IsWindows()) return null;
            try
            {
                Console.Out.Flush();
                Console.Error.Flush();
                var nul = OpenFile("/dev/null", 1 /* O_WRONLY */);
                if (nul < 0) return null;
                var quiet = new QuietStandardStreams(Dup(1), Dup(2));
                if (quiet.savedOut >= 0) Dup2(nul, 1);
                if (quiet.savedError >= 0) Dup2(nul, 2);
                CloseFile(nul);
                return quiet;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        public void Dispose()
        {
            // What the C library still holds for standard output goes to the null device too.
            Flush(IntPtr.Zero);
            if (savedOut >= 0) { Dup2(savedOut, 1); CloseFile(savedOut); }
            if (savedError >= 0) { Dup2(savedError, 2); CloseFile(savedError); }
        }

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int OpenFile(string path, int flags);

        [LibraryImport("libc", EntryPoint = "dup")]
        private static partial int Dup(int fd);

        [LibraryImport("libc", EntryPoint = "dup2")]
        private static partial int Dup2(int fd, int target);

        [LibraryImport("libc", EntryPoint = "close")]
        private static partial int CloseFile(int fd);

        [LibraryImport("libc", EntryPoint = "fflush")]
        private static partial int Flush(IntPtr stream);
    }
}
