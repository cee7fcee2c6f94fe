using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Platform.Audio;

/// <summary>
/// A sound: the encoded bytes of a WAV or OGG file under content, or a recipe from
/// content ("audio/NAME.synth.yaml") rendered to PCM when it is loaded.
/// Backends decode <see cref="EncodedBytes"/> by <see cref="Extension"/>; the engine itself
/// only needs the clip's length to know when a sound has ended.
/// </summary>
public sealed class AudioClip : IContentAsset<AudioClip>
{
    public const int SynthSampleRate = 44100;
    public const string RecipeSuffix = ".synth.yaml";

    private readonly float[]? samples;

    private AudioClip(string name, string extension, byte[] encodedBytes, int sampleRate, int channels, long frameCount, float[]? samples)
    {
        Name = name;
        Extension = extension;
        EncodedBytes = encodedBytes;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        this.samples = samples;
    }

    /// <summary>The content reference it was loaded from, or the name given in code.</summary>
    public string Name { get; }

    /// <summary>".wav" or ".ogg": how <see cref="EncodedBytes"/> is encoded.</summary>
    public string Extension { get; }

    public byte[] EncodedBytes { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public long FrameCount { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => SampleRate == 0 ? 0f : (float)((double)FrameCount / SampleRate);

    /// <summary>The rendered mono samples of a synthesized clip; empty for a clip read from a file.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>A clip of mono PCM made in code (a rendered recipe); it is kept as 16-bit WAV for the backend.</summary>
    public static AudioClip FromSamples(string name, float[] monoSamples, int sampleRate = SynthSampleRate) =>
        new(name, ".wav", WavFormat.Encode16BitMono(monoSamples, sampleRate), sampleRate, 1, monoSamples.Length, monoSamples);

    /// <summary>A clip from the bytes of a WAV or OGG file; <paramref name="name"/> names it in errors.</summary>
    public static AudioClip FromEncoded(string name, string extension, byte[] bytes)
    {
        var info = extension switch
        {
            ".wav" => WavFormat.ReadInfo(bytes, name),
            ".ogg" => OggVorbisFormat.ReadInfo(bytes, name),
            _ => throw new InvalidDataException($"{name}: audio files are .wav or .ogg, not '{extension}'."),
        };
        return new AudioClip(name, extension, bytes, info.SampleRate, info.Channels, info.FrameCount, null);
    }

    /// <summary>Loads "audio/NAME.wav", "audio/NAME.ogg" or renders "audio/NAME.synth.yaml".</summary>
    public static AudioClip Load(string contentRoot, string reference)
    {
        var path = ContentPaths.Resolve(contentRoot, reference);
        if (!File.Exists(path)) throw new FileNotFoundException($"There is no audio clip '{reference}' (looked for {path}).");
        if (reference.EndsWith(RecipeSuffix, StringComparison.OrdinalIgnoreCase))
            return FromSamples(reference, SynthRenderer.Render(SynthRecipe.Parse(System.Text.Encoding.UTF8.GetString(ContentFileReader.ReadAsset(path)), path)));
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".wav" or ".ogg"))
            throw new InvalidDataException($"The audio clip '{reference}' is neither a .wav, an .ogg nor a {RecipeSuffix} recipe.");
        // A FIFO or a device in a sound's place is refused, not waited on.
        return FromEncoded(reference, extension, ContentFileReader.ReadAsset(path));
    }

    public override string ToString() => Name;
}

/// <summary>What a file's header says about its sound.</summary>
internal readonly record struct EncodedAudioInfo(int SampleRate, int Channels, long FrameCount);
