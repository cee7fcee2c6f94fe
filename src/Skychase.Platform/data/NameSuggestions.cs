namespace Skychase.Platform.Data;

/// <summary>"Did you mean" hints for misspelt names: the closest known name within a few edits.</summary>
internal static class NameSuggestions
{
    /// <summary>" (did you mean 'x'?)" for the nearest candidate, or "" when none is near.</summary>
    public static string Hint(string wrong, IEnumerable<string> candidates)
    {
        var best = Closest(wrong, candidates);
        return best == null ? "" : $" (did you mean '{best}'?)";
    }

    public static string? Closest(string wrong, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        // Allow about one edit in three characters, at least two: close enough to be a typo.
        var limit = Math.Max(2, wrong.Length / 3);
        foreach (var c in candidates)
        {
            var d = string.Equals(c, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, c);
            if (d <= limit && d < bestDistance) { best = c; bestDistance = d; }
        }
        return best;
    }

    /// <summary>Edit distance (insertions, deletions, substitutions), ignoring case.</summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var same = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]);
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + (same ? 0 : 1));
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
