using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Skychase.Platform.Data;

/// <summary>
/// Bounds on what a content file may ask of the YAML reader, checked on the file's events as they
/// are read, each before the tree builder takes it: nesting deeper than <see cref="MaxDepth"/> would
/// overflow the stack of the recursive tree builder and readers, and aliases that expand the file
/// past <see cref="MaxExpandedValues"/> values (a "billion laughs" file) would make every reader walk
/// and allocate without end. Each is refused with the place it happens.
/// </summary>
internal sealed class YamlLimits : IParser
{
    public const int MaxDepth = 200;
    public const long MaxExpandedValues = 1_000_000;

    private readonly IParser parser;
    // The values inside each open collection so far (aliases counted expanded), with its anchor; in
    // plain arrays, as deep as the limit (a stack of tuples would be compiled in the middle of a load).
    private readonly string?[] openAnchors = new string?[MaxDepth];
    private readonly long[] openValues = new long[MaxDepth];
    private int depth;
    private readonly Dictionary<string, long> anchors = new(StringComparer.Ordinal);
    private long total;

    /// <summary>The events of <paramref name="parser"/>, a <see cref="YamlException"/> thrown at the first past a limit or at an alias with no anchor before it.</summary>
    public YamlLimits(IParser parser) => this.parser = parser;

    public ParsingEvent? Current => parser.Current;

    public bool MoveNext()
    {
        if (!parser.MoveNext()) return false;
        switch (parser.Current)
        {
            case DocumentStart:
                anchors.Clear();
                break;
            case SequenceStart or MappingStart:
                var start = (NodeEvent)parser.Current;
                if (depth >= MaxDepth)
                    throw new YamlException(start.Start, start.End, $"the values nest more than {MaxDepth} deep");
                openAnchors[depth] = start.Anchor.IsEmpty ? null : start.Anchor.Value;
                openValues[depth++] = 0;
                break;
            case SequenceEnd or MappingEnd:
                depth--;
                Count(openValues[depth] + 1, openAnchors[depth], parser.Current);
                break;
            case Scalar scalar:
                Count(1, scalar.Anchor.IsEmpty ? null : scalar.Anchor.Value, scalar);
                break;
            case AnchorAlias alias:
                if (!anchors.TryGetValue(alias.Value.Value, out var size))
                    throw new YamlException(alias.Start, alias.End,
                        Array.IndexOf(openAnchors, alias.Value.Value, 0, depth) >= 0
                            ? $"the alias '*{alias.Value.Value}' is inside the value it names"
                            : $"the alias '*{alias.Value.Value}' names no anchor '&{alias.Value.Value}' written before it");
                Count(size, null, alias);
                break;
        }
        return true;
    }

    private void Count(long values, string? anchor, ParsingEvent at)
    {
        total += values;
        if (total > MaxExpandedValues)
            throw new YamlException(at.Start, at.End, $"aliases expand the file past {MaxExpandedValues:N0} values");
        if (depth > 0) openValues[depth - 1] += values;
        if (anchor != null) anchors[anchor] = values;
    }

    /// <summary>
    /// The 1-based place and words of a YAML error. The scanner reports a tab in the indentation at
    /// the start of the block it was reading; the tab itself is found on the first line from there
    /// whose indentation holds one.
    /// </summary>
    public static (int Line, int Column, string Message) Locate(YamlException ex, string text)
    {
        var line = Math.Max(1, (int)ex.Start.Line);
        var column = Math.Max(1, (int)ex.Start.Column);
        if (System.Text.RegularExpressions.Regex.IsMatch(ex.Message, @"\btab\b") && TabInIndentation(text, line) is { } tab)
            return (tab.Line, tab.Column, "bad YAML: a tab indents this line; indent with spaces");
        return (line, column, $"bad YAML: {ex.Message}");
    }

    private static (int Line, int Column)? TabInIndentation(string text, int fromLine)
    {
        var lines = text.Split('\n');
        for (var i = fromLine - 1; i < lines.Length; i++)
        {
            var l = lines[i];
            for (var c = 0; c < l.Length && l[c] is ' ' or '\t'; c++)
                if (l[c] == '\t') return (i + 1, c + 1);
        }
        return null;
    }
}
