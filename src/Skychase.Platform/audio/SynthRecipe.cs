using System.Globalization;
using YamlDotNet.Core;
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
    /// <summary>Reads a recipe; a mistake throws an <see cref="InvalidDataException"/> "file:line:column: what is wrong".</summary>
    public static SynthRecipe Parse(string text, string fileName)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException ex)
        {
            throw new InvalidDataException($"{fileName}:{ex.Start.Line}:{ex.Start.Column}: {ex.InnerException?.Message ?? ex.Message}", ex);
        }
        if (stream.Documents.Count == 0) throw new InvalidDataException($"{fileName}:1:1: the recipe is empty.");
        var reader = new RecipeReader(fileName);
        var root = reader.Mapping(stream.Documents[0].RootNode, "the recipe", "length", "loop", "volume", "seed", "layers");

        var loop = reader.Bool(root, "loop", false);
        var length = reader.OptionalFloat(root, "length", 0.001f, 600f);
        var volume = reader.Float(root, "volume", 0.8f, 0.01f, 1f);
        var seed = (uint)reader.Int(root, "seed", 1, 0, int.MaxValue);
        if (!root.Children.TryGetValue(new YamlScalarNode("layers"), out var layersNode) || layersNode is not YamlSequenceNode layersSeq || layersSeq.Children.Count == 0)
            throw reader.Error(layersNode ?? root, "the recipe needs a 'layers' list with at least one layer.");

        var layers = new List<SynthLayer>();
        foreach (var node in layersSeq.Children) layers.Add(ReadLayer(reader, node));

        if (loop && length == null) throw reader.Error(root, "a loop needs a 'length' in seconds.");
        if (length is { } limit && loop)
            for (var i = 0; i < layers.Count; i++)
            {
                var notesEnd = 0.0;
                foreach (var n in layers[i].Notes) notesEnd = Math.Max(notesEnd, n.Start + n.Duration);
                if (notesEnd > limit + 1e-6)
                    throw reader.Error(layersSeq.Children[i], $"the layer's notes run {notesEnd:0.###} s, past the loop's length of {limit:0.###} s.");
            }
        return new SynthRecipe(length, loop, volume, seed, layers);
    }

    private static SynthLayer ReadLayer(RecipeReader r, YamlNode node)
    {
        var m = r.Mapping(node, "a layer", "wave", "gain", "duty", "step", "repeat", "notes", "envelope", "sweep", "lowPass", "vibrato", "echo");
        var wave = r.Enum<SynthWave>(m, "wave");
        var gain = r.Float(m, "gain", 1f, 0f, 10f);
        var duty = r.Float(m, "duty", 0.5f, 0.01f, 0.99f);
        var step = r.Float(m, "step", 0.25f, 0.001f, 60f);
        var repeat = r.Int(m, "repeat", 1, 1, 1000);
        var notesNode = r.Required(m, "notes");
        var notes = NoteSequence.Parse(r, notesNode, step, repeat);

        var envelope = SynthEnvelope.Default;
        if (r.Optional(m, "envelope") is { } envNode)
        {
            var e = r.Mapping(envNode, "envelope", "attack", "decay", "sustain", "release");
            envelope = new SynthEnvelope(
                r.Float(e, "attack", SynthEnvelope.Default.Attack, 0f, 60f), r.Float(e, "decay", SynthEnvelope.Default.Decay, 0f, 60f),
                r.Float(e, "sustain", SynthEnvelope.Default.Sustain, 0f, 1f), r.Float(e, "release", SynthEnvelope.Default.Release, 0f, 60f));
        }
        SynthSweep? sweep = null;
        if (r.Optional(m, "sweep") is { } sweepNode)
        {
            var s = r.Mapping(sweepNode, "sweep", "to", "time");
            sweep = new SynthSweep(r.RequiredFloat(s, "to", 0.01f, 100f), r.RequiredFloat(s, "time", 0.0001f, 60f));
        }
        SynthLowPass? lowPass = null;
        if (r.Optional(m, "lowPass") is { } lpNode)
        {
            var l = r.Mapping(lpNode, "lowPass", "cutoff", "to", "time");
            var cutoff = r.RequiredFloat(l, "cutoff", 10f, 22000f);
            lowPass = new SynthLowPass(cutoff, r.Float(l, "to", cutoff, 10f, 22000f), r.Float(l, "time", 1f, 0.0001f, 60f));
        }
        SynthVibrato? vibrato = null;
        if (r.Optional(m, "vibrato") is { } vNode)
        {
            var v = r.Mapping(vNode, "vibrato", "rate", "depth");
            vibrato = new SynthVibrato(r.RequiredFloat(v, "rate", 0.01f, 100f), r.RequiredFloat(v, "depth", 0f, 12f));
        }
        SynthEcho? echo = null;
        if (r.Optional(m, "echo") is { } eNode)
        {
            var e = r.Mapping(eNode, "echo", "delay", "feedback", "repeats");
            echo = new SynthEcho(r.RequiredFloat(e, "delay", 0.001f, 10f), r.RequiredFloat(e, "feedback", 0f, 0.95f), r.Int(e, "repeats", 3, 1, 16));
        }
        return new SynthLayer(wave, gain, duty, notes, envelope, sweep, lowPass, vibrato, echo);
    }
}

/// <summary>Reads typed values from recipe nodes and names the place of every mistake.</summary>
internal sealed class RecipeReader(string fileName)
{
    public InvalidDataException Error(YamlNode node, string message) =>
        new($"{fileName}:{node.Start.Line}:{node.Start.Column}: {message}");

    public YamlMappingNode Mapping(YamlNode node, string what, params string[] keys)
    {
        if (node is not YamlMappingNode m) throw Error(node, $"{what} should be a mapping of keys and values.");
        foreach (var key in m.Children.Keys)
        {
            var name = (key as YamlScalarNode)?.Value;
            if (name == null || Array.IndexOf(keys, name) < 0)
                throw Error(key, $"'{name}' is not a key of {what} (expected one of: {string.Join(", ", keys)}).");
        }
        return m;
    }

    public YamlNode? Optional(YamlMappingNode m, string key) =>
        m.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

    public YamlNode Required(YamlMappingNode m, string key) =>
        Optional(m, key) ?? throw Error(m, $"'{key}' is missing.");

    public string Scalar(YamlNode node, string key) =>
        (node as YamlScalarNode)?.Value ?? throw Error(node, $"'{key}' should be a single value.");

    public float Float(YamlMappingNode m, string key, float fallback, float min, float max) =>
        Optional(m, key) is { } node ? ParseFloat(node, key, min, max) : fallback;

    public float? OptionalFloat(YamlMappingNode m, string key, float min, float max) =>
        Optional(m, key) is { } node ? ParseFloat(node, key, min, max) : null;

    public float RequiredFloat(YamlMappingNode m, string key, float min, float max) => ParseFloat(Required(m, key), key, min, max);

    public int Int(YamlMappingNode m, string key, int fallback, int min, int max)
    {
        if (Optional(m, key) is not { } node) return fallback;
        var text = Scalar(node, key);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw Error(node, $"'{key}' should be a whole number from {min} to {max}, not '{text}'.");
        return v;
    }

    public bool Bool(YamlMappingNode m, string key, bool fallback)
    {
        if (Optional(m, key) is not { } node) return fallback;
        var text = Scalar(node, key);
        return text switch
        {
            "true" => true,
            "false" => false,
            _ => throw Error(node, $"'{key}' should be true or false, not '{text}'."),
        };
    }

    public T Enum<T>(YamlMappingNode m, string key) where T : struct, Enum
    {
        var node = Required(m, key);
        var text = Scalar(node, key);
        foreach (var name in System.Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return System.Enum.Parse<T>(name);
        throw Error(node, $"'{text}' is not a {key} (expected {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}).");
    }

    private float ParseFloat(YamlNode node, string key, float min, float max)
    {
        var text = Scalar(node, key);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= min && v <= max))
            throw Error(node, $"'{key}' should be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
        return v;
    }
}
