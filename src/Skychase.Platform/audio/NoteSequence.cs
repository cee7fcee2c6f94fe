using System.Globalization;

namespace Skychase.Platform.Audio;

/// <summary>
/// Reads a layer's notes: tokens separated by spaces, one step each. A token is a note name
/// ("A4", "C#5", "Eb3"), a frequency in Hz ("440") or a chord of them joined by '+';
/// '-' holds the previous note one more step, '.' is a rest and '|' a bar line that takes no time.
/// </summary>
internal static class NoteSequence
{
    /// <summary>The notes, repeated; a token that is not a note throws a <see cref="FormatException"/> saying which.</summary>
    public static List<SynthNote> Parse(string text, float step, int repeat)
    {
        var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var pattern = new List<SynthNote>();
        var steps = 0;
        foreach (var token in tokens)
        {
            switch (token)
            {
                case "|":
                    continue;
                case "-":
                    if (pattern.Count == 0 || pattern[^1].Start + pattern[^1].Duration < steps * (double)step - 1e-9)
                        throw new FormatException($"'-' at step {steps + 1} holds nothing: it must follow a note or another '-'.");
                    pattern[^1] = pattern[^1] with { Duration = pattern[^1].Duration + step };
                    break;
                case ".":
                    break;
                default:
                    pattern.Add(new SynthNote(steps * (double)step, step, ParseChord(token)));
                    break;
            }
            steps++;
        }
        if (pattern.Count == 0) throw new FormatException("'notes' has no note to play");

        var notes = new List<SynthNote>(pattern.Count * repeat);
        var span = steps * (double)step;
        for (var r = 0; r < repeat; r++)
            foreach (var n in pattern) notes.Add(n with { Start = n.Start + r * span });
        return notes;
    }

    private static float[] ParseChord(string token)
    {
        var parts = token.Split('+');
        var frequencies = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            frequencies[i] = Frequency(parts[i]) ?? throw new FormatException(
                $"'{parts[i]}' in notes is neither a note name (such as A4, C#5, Eb3) nor a frequency in Hz");
        return frequencies;
    }

    /// <summary>The frequency of a note name in equal temperament (A4 = 440 Hz), or of a number of Hz.</summary>
    public static float? Frequency(string name)
    {
        if (float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out var hz))
            return hz is > 0f and <= 22000f ? hz : null;
        if (name.Length < 2) return null;
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return null;
        var at = 1;
        if (name[at] == '#') { semitone++; at++; }
        else if (name[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(name.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
            return null;
        var midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
