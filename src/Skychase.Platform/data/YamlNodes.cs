using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>Parsing content files and reading the shapes of their nodes, with errors that name the node.</summary>
internal static class YamlNodes
{
    /// <summary>The file's single document, or null with the syntax error recorded.</summary>
    public static YamlNode? ParseFile(string fullPath, ErrorList errors) =>
        ReadText(fullPath, errors) is { } text ? Parse(text, errors) : null;

    /// <summary>The file's text, or null with the reason it can't be read recorded (<see cref="ContentFileReader"/>).</summary>
    public static string? ReadText(string fullPath, ErrorList errors) => ContentFileReader.ReadText(fullPath, errors);

    public static YamlNode? Parse(string text, ErrorList errors)
    {
        var stream = new YamlStream();
        try
        {
            // Nesting and aliases are bounded event by event, before the tree builder takes each.
            stream.Load(new YamlLimits(new Parser(new StringReader(text))));
        }
        catch (YamlException ex)
        {
            var (line, column, message) = YamlLimits.Locate(ex, text);
            errors.Add(line, column, message);
            return null;
        }
        if (stream.Documents.Count == 0) { errors.AddAtStart("the file is empty"); return null; }
        if (stream.Documents.Count > 1) { errors.Add(stream.Documents[1].RootNode, "the file holds more than one YAML document"); return null; }
        return stream.Documents[0].RootNode;
    }

    /// <summary>A plain ~, null or nothing: YAML's null.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    public static bool IsQuoted(YamlScalarNode node) => node.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted;

    public static YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw new InvalidNodeException(node, $"{what} must be a mapping (key: value lines)");

    public static YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw new InvalidNodeException(node, $"{what} must be a sequence (a list)");

    public static string Text(YamlNode node, string what) =>
        node is YamlScalarNode scalar && !IsNull(node)
            ? scalar.Value ?? ""
            : throw new InvalidNodeException(node, $"{what} must be a single value");

    /// <summary>A mapping's key as text; content files only use plain keys.</summary>
    public static string Key(YamlNode key) =>
        key is YamlScalarNode { Value: { } text } ? text : throw new InvalidNodeException(key, "a key must be a single value");

    /// <summary>The value under a key, or null when the key is absent.</summary>
    public static YamlNode? Find(YamlMappingNode mapping, string key)
    {
        foreach (var (k, v) in mapping.Children)
            if (k is YamlScalarNode { Value: { } text } && text == key) return v;
        return null;
    }

    public static bool Bool(YamlNode node, string what)
    {
        if (node is YamlScalarNode { Value: { } text })
        {
            if (text is "true" or "True" or "TRUE") return true;
            if (text is "false" or "False" or "FALSE") return false;
        }
        throw new InvalidNodeException(node, $"{what}: expected true or false, got {Describe(node)}");
    }

    /// <summary>How a node looks, for messages: its text when a scalar, else its shape.</summary>
    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode when IsNull(node) => "nothing (~)",
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a sequence",
        YamlMappingNode => "a mapping",
        _ => "an alias",
    };
}
