using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>The errors found in one file while reading it; reading goes on after each so one pass reports many.</summary>
internal sealed class ErrorList
{
    private readonly List<ContentError> errors = new();
    private readonly HashSet<YamlNode> nodesWithErrors = new(ReferenceEqualityComparer.Instance);

    public ErrorList(string file) => File = file;

    /// <summary>The file's path relative to the content root, with '/' separators.</summary>
    public string File { get; }

    public IReadOnlyList<ContentError> Errors => errors;
    public bool Any => errors.Count > 0;

    public void Add(YamlNode at, string message)
    {
        nodesWithErrors.Add(at);
        Add(at.Start, message);
    }

    public void Add(Mark at, string message) => Add((int)at.Line, (int)at.Column, message);

    public void Add(int line, int column, string message) => errors.Add(new ContentError(File, line, column, message));

    /// <summary>Whether an error is recorded at this very node (a value refused), not at one that merely starts in the same place.</summary>
    public bool HasErrorAt(YamlNode node) => nodesWithErrors.Contains(node);

    /// <summary>A whole-file problem (a missing file) is reported at its first character.</summary>
    public void AddAtStart(string message) => errors.Add(new ContentError(File, 1, 1, message));

    /// <summary>Errors of another file this one depends on (a template it uses), kept with their own locations.</summary>
    public void AddFrom(IEnumerable<ContentError> others)
    {
        foreach (var e in others)
            if (!errors.Contains(e)) errors.Add(e);
    }

    /// <summary>Runs one step of reading; a bad node is recorded and the caller goes on with the next step.</summary>
    public void Catch(Action step)
    {
        try { step(); }
        catch (InvalidNodeException ex) { Add(ex.Node, ex.Message); }
    }

    public void ThrowIfAny()
    {
        if (errors.Count > 0) throw new ContentException(errors.ToArray());
    }
}

/// <summary>A value that can't be read, at its node; caught by the reader, which records it and moves on.</summary>
internal sealed class InvalidNodeException : Exception
{
    public InvalidNodeException(YamlNode node, string message) : base(message) => Node = node;

    public YamlNode Node { get; }
}
