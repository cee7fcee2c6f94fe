using Skychase.Platform.Core;
using Skychase.Platform.Data;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Audio;

public enum SynthWave { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay and release in seconds; sustain is the level held between decay and note-off, 0 to 1.</summary>
public readonly record struct SynthEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly SynthEnvelope Default = new(0.002f, 0f, 1f, 0.01f);
}

/// <summary>A glide from 1× to <see cref="To"/>× over <see cref="Time"/> seconds from each note's start, exponential, then held.</summary>
public readonly record struct SynthSweep(float To, float Time);

/// <summary>A one-pole low-pass whose cutoff glides from <see cref="Cutoff"/> to <see cref="To"/> Hz over <see cref="Time"/> seconds of each note.</summary>
public readonly record struct SynthLowPass(float Cutoff, float To, float Time);

/// <summary>Pitch wobble: <see cref="Depth"/> semitones at <see cref="Rate"/> Hz.</summary>
public readonly record struct SynthVibrato(float Rate, float Depth);

/// <summary>Copies of the layer, each <see cref="Delay"/> seconds later and <see cref="Feedback"/> times quieter.</summary>
public readonly record struct SynthEcho(float Delay, float Feedback, int Repeats);

/// <summary>One note (or chord) of a layer: when, how long until note-off, at which frequencies (Hz).</summary>
public readonly record struct SynthNote(double Start, double Duration, float[] Frequencies);

public sealed record SynthLayer(
    SynthWave Wave, float Gain, float Duty, IReadOnlyList<SynthNote> Notes, SynthEnvelope Envelope,
    SynthSweep? Sweep, SynthLowPass? LowPass, SynthVibrato? Vibrato, SynthEcho? Echo)
{
    /// <summary>Seconds from the layer's first note to the end of its last release and echo.</summary>
    public double End
    {
        get
        {
            var end = 0.0;
            foreach (var n in Notes) end = Math.Max(end, n.Start + n.Duration + Envelope.Release);
            if (Echo is { } e) end += e.Delay * e.Repeats;
            return end;
        }
    }
}

/// <summary>
/// A sound described in content instead of recorded: layers of oscillators playing note
/// sequences, mixed and scaled so the loudest sample reaches <see cref="Volume"/>.
/// <code>
/// length: 16            # seconds; a loop needs it, a one-off defaults to its last note's end
/// loop: true            # whatever rings past the end comes round at the start, so the loop joins seamlessly;
///                       # a note held through the whole loop is a drone: no envelope, tuned to whole cycles per loop
/// volume: 0.8           # the peak after mixing (never above 1, so nothing clips)
/// seed: 7               # the noise's seed; the same recipe always renders the same samples
/// layers:
///   - wave: square      # sine, square, saw, triangle or noise (noise's pitch is how often it changes)
///     gain: 0.5         # level against the other layers
///     duty: 0.25        # square only: the share of each cycle that is high
///     step: 0.25        # seconds per token of notes
///     repeat: 2         # the notes are played this many times in a row
///     notes: "A4 - C5 . | E5+A5 - - ."   # note names or Hz; '-' holds, '.' rests, '+' makes chords, '|' is a bar line
///     envelope: { attack: 0.01, decay: 0.1, sustain: 0.6, release: 0.2 }
///     sweep: { to: 0.5, time: 0.3 }                  # pitch glide of each note
///     lowPass: { cutoff: 3000, to: 400, time: 0.5 }  # to and time optional
///     vibrato: { rate: 5, depth: 0.2 }               # depth in semitones
///     echo: { delay: 0.375, feedback: 0.4, repeats: 3 }
/// </code>
/// </summary>
public sealed record SynthRecipe(float? Length, bool Loop, float Volume, uint Seed, IReadOnlyList<SynthLayer> Layers)
{
    /// <summary>Reads a recipe; mistakes throw an <see cref="InvalidDataException"/> of "file:line:column: what is wrong" lines.</summary>
    public static SynthRecipe Parse(string text, string fileName)
    {
        var errors = new ErrorList(fileName);
        var recipe = Read(text, errors);
        if (recipe == null) throw new InvalidDataException(string.Join(Environment.NewLine, errors.Errors));
        return recipe;
    }

    /// <summary>The recipe, or null with every mistake in <paramref name="errors"/>.</summary>
    internal static SynthRecipe? Read(string text, ErrorList errors)
    {
        var root = YamlNodes.Parse(text, errors);
        SynthRecipe? recipe = null;
        if (root != null)
        {
            if (root is not YamlMappingNode mapping) errors.Add(root, "a recipe must be a mapping (key: value lines)");
            else
            {
                var file = new RecipeFile();
                new ValueReader(errors).SetFields(file, RecipeFile.GeneratedMetadata.Fields, RecipeFile.GeneratedMetadata.Name, mapping, "");
                if (!errors.Any) recipe = file.Recipe(new ContentProblems(errors, root));
            }
        }
        return errors.Any ? null : recipe;
    }
}

// A recipe as the file writes it, read by the content value reader; the records above are what renders.

[Serializable]
internal sealed partial class RecipeFile
{
    [ValueRange(0.001, 600)] public float? length;
    public bool loop;
    [ValueRange(0.01, 1)] public float volume = 0.8f;
    [ValueRange(0, int.MaxValue)] public uint seed = 1;
    public List<LayerFile> layers = new();

    public SynthRecipe? Recipe(ContentProblems problems)
    {
        if (layers.Count == 0)
        {
            problems.At("layers", "the recipe needs a 'layers' list with at least one layer");
            return null;
        }
        if (loop && length == null)
        {
            problems.At("loop", "a loop needs a 'length' in seconds");
            return null;
        }
        // Every layer is checked, so that one run of the content check names every mistake.
        var result = new List<SynthLayer>();
        for (var i = 0; i < layers.Count; i++)
        {
            List<SynthNote> notes;
            try { notes = NoteSequence.Parse(layers[i].notes!, layers[i].step, layers[i].repeat); }
            catch (FormatException ex)
            {
                problems.At($"layers[{i}].notes", ex.Message);
                continue;
            }
            var notesEnd = notes.Max(n => n.Start + n.Duration);
            if (loop && notesEnd > length!.Value + 1e-6)
            {
                problems.At($"layers[{i}]", $"the layer's notes run {notesEnd:0.###} s, past the loop's length of {length:0.###} s");
                continue;
            }
            result.Add(layers[i].Layer(notes));
        }
        return result.Count == layers.Count ? new SynthRecipe(length, loop, volume, seed, result) : null;
    }
}

[Serializable]
internal sealed partial class LayerFile
{
    [Required] public SynthWave? wave;
    [ValueRange(0, 10)] public float gain = 1f;
    [ValueRange(0.01, 0.99)] public float duty = 0.5f;
    [ValueRange(0.001, 60)] public float step = 0.25f;
    [ValueRange(1, 1000)] public int repeat = 1;
    [Required] public string? notes;
    public EnvelopeFile? envelope;
    public SweepFile? sweep;
    public LowPassFile? lowPass;
    public VibratoFile? vibrato;
    public EchoFile? echo;

    public SynthLayer Layer(List<SynthNote> notesRead) => new(
        wave!.Value, gain, duty, notesRead,
        envelope == null ? SynthEnvelope.Default : new SynthEnvelope(envelope.attack, envelope.decay, envelope.sustain, envelope.release),
        sweep == null ? null : new SynthSweep(sweep.to!.Value, sweep.time!.Value),
        lowPass == null ? null : new SynthLowPass(lowPass.cutoff!.Value, lowPass.to ?? lowPass.cutoff.Value, lowPass.time),
        vibrato == null ? null : new SynthVibrato(vibrato.rate!.Value, vibrato.depth!.Value),
        echo == null ? null : new SynthEcho(echo.delay!.Value, echo.feedback!.Value, echo.repeats));
}

[Serializable]
internal sealed partial class EnvelopeFile
{
    [ValueRange(0, 60)] public float attack = SynthEnvelope.Default.Attack;
    [ValueRange(0, 60)] public float decay = SynthEnvelope.Default.Decay;
    [ValueRange(0, 1)] public float sustain = SynthEnvelope.Default.Sustain;
    [ValueRange(0, 60)] public float release = SynthEnvelope.Default.Release;
}

[Serializable]
internal sealed partial class SweepFile
{
    [Required, ValueRange(0.01, 100)] public float? to;
    [Required, ValueRange(0.0001, 60)] public float? time;
}

[Serializable]
internal sealed partial class LowPassFile
{
    [Required, ValueRange(10, 22000)] public float? cutoff;
    [ValueRange(10, 22000)] public float? to;
    [ValueRange(0.0001, 60)] public float time = 1f;
}

[Serializable]
internal sealed partial class VibratoFile
{
    [Required, ValueRange(0.01, 100)] public float? rate;
    [Required, ValueRange(0, 12)] public float? depth;
}

[Serializable]
internal sealed partial class EchoFile
{
    [Required, ValueRange(0.001, 10)] public float? delay;
    [Required, ValueRange(0, 0.95)] public float? feedback;
    [ValueRange(1, 16)] public int repeats = 3;
}
