using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// A file of content/settings/ read into a type of its own: the file's keys are the type's members
/// (fields by name, properties in camel case), read by the same value reader as scenes, so every
/// mistake is "file:line:column: what". Implementing this interface (on a partial class: the build
/// writes its table into it) is all it takes for <c>--check-content</c> to check the file.
/// </summary>
public interface ISettingsFile<TSelf> where TSelf : class, ISettingsFile<TSelf>, new()
{
    /// <summary>The members the file sets, written by the build.</summary>
    static abstract RecordType GeneratedMetadata { get; }

    /// <summary>The file's path in the content folder, "settings/NAME.yaml".</summary>
    static abstract string ContentPath { get; }

    /// <summary>The game does without the file (it has built-in defaults), so the content check doesn't ask for it.</summary>
    static virtual bool IsOptional => false;

    /// <summary>Rules across members, run after the values are read: report each problem and mend it (leave the entry out, keep a default).</summary>
    void CheckSettings(ContentProblems problems) { }
}

/// <summary>Where a content type reports a problem found across its members, by the key path the file writes ("levels[2].name").</summary>
public sealed class ContentProblems
{
    private readonly ErrorList errors;
    private readonly YamlNode root;

    internal ContentProblems(ErrorList errors, YamlNode root, string? contentRoot = null)
    {
        this.errors = errors;
        this.root = root;
        ContentRoot = contentRoot;
    }

    /// <summary>The content folder the file was read from, for entries that name other content files; null when read from text alone.</summary>
    public string? ContentRoot { get; }

    /// <summary>
    /// Records a problem at the value of <paramref name="path"/>, or at the nearest part of it the
    /// file writes; a value the reader refused already has its error, which says what is wrong.
    /// </summary>
    public void At(string path, string message)
    {
        var node = Walk(path);
        if (!errors.HasErrorAt(node)) errors.Add(node, message);
    }

    private YamlNode Walk(string path)
    {
        var node = root;
        foreach (var part in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var bracket = part.IndexOf('[');
            var key = bracket < 0 ? part : part[..bracket];
            if (key.Length > 0)
            {
                if (node is not YamlMappingNode m || YamlNodes.Find(m, key) is not { } next) return node;
                node = next;
            }
            if (bracket >= 0 && int.TryParse(part[(bracket + 1)..^1], out var index))
            {
                if (node is not YamlSequenceNode s || index < 0 || index >= s.Children.Count) return node;
                node = s.Children[index];
            }
        }
        return node;
    }
}

/// <summary>Reading settings files, and finding the settings types of the game's assemblies.</summary>
public static class SettingsFiles
{
    public const string Folder = "settings";

    /// <summary>
    /// Reads a settings file. A bad entry costs that entry only: it keeps its default and is in
    /// <paramref name="errors"/>; a file that is missing or not YAML gives the type's defaults.
    /// </summary>
    public static T Read<T>(string contentRoot, out IReadOnlyList<ContentError> errors) where T : class, ISettingsFile<T>, new()
    {
        var list = new ErrorList(T.ContentPath);
        var path = Path.Combine(contentRoot, T.ContentPath);
        if (!File.Exists(path))
        {
            list.AddAtStart("the file is missing");
            errors = list.Errors;
            return new T();
        }
        var node = YamlNodes.ParseFile(path, list);
        var settings = node == null ? new T() : ReadNode<T>(node, list, contentRoot);
        errors = list.Errors;
        return settings;
    }

    /// <summary>Reads settings from text, naming <paramref name="fileName"/> in the errors; entries naming content files are checked in <paramref name="contentRoot"/> when given.</summary>
    public static T Parse<T>(string text, string fileName, out IReadOnlyList<ContentError> errors, string? contentRoot = null) where T : class, ISettingsFile<T>, new()
    {
        var list = new ErrorList(fileName);
        var node = YamlNodes.Parse(text, list);
        var settings = node == null ? new T() : ReadNode<T>(node, list, contentRoot);
        errors = list.Errors;
        return settings;
    }

    /// <summary>Reads a settings file and writes each of its errors to <paramref name="log"/>, saying what became of the entry.</summary>
    public static T Read<T>(string contentRoot, Action<string> log) where T : class, ISettingsFile<T>, new()
    {
        var settings = Read<T>(contentRoot, out var errors);
        foreach (var e in errors) log($"Settings: {e} (left out; the default applies)");
        return settings;
    }

    private static T ReadNode<T>(YamlNode node, ErrorList errors, string? contentRoot) where T : class, ISettingsFile<T>, new()
    {
        var settings = new T();
        if (YamlNodes.IsNull(node)) return settings;
        if (node is not YamlMappingNode mapping)
        {
            errors.Add(node, "a settings file must be a mapping (key: value lines)");
            return settings;
        }
        new ValueReader(errors).SetFields(settings, T.GeneratedMetadata.Fields, T.GeneratedMetadata.Name, mapping, "");
        settings.CheckSettings(new ContentProblems(errors, node, contentRoot));
        return settings;
    }

    /// <summary>
    /// Every file in settings/ checked by its type, and every file the game needs there that is
    /// missing; a file no type reads is an error, as it would be ignored.
    /// </summary>
    internal static IEnumerable<ContentError> CheckAll(string contentRoot, IEnumerable<ContentAssembly> assemblies)
    {
        var readers = Readers(assemblies);
        var folder = Path.Combine(contentRoot, Folder);
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.yaml", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(contentRoot, f).Replace(Path.DirectorySeparatorChar, '/')).ToList()
            : new List<string>();
        // The files the game needs are read whether they are there or not: a missing one is its error.
        files.AddRange(readers.Where(r => !r.Value.IsOptional && !files.Contains(r.Key)).Select(r => r.Key));
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (readers.TryGetValue(file, out var reader))
                foreach (var e in reader.Check(contentRoot)) yield return e;
            else
                yield return new ContentError(file, 1, 1, $"nothing in the game reads this file; the settings files are {string.Join(", ", readers.Keys.Order(StringComparer.Ordinal))}");
        }
    }

    private static Dictionary<string, SettingsFileEntry> Readers(IEnumerable<ContentAssembly> assemblies)
    {
        var readers = new Dictionary<string, SettingsFileEntry>(StringComparer.Ordinal);
        foreach (var assembly in ContentAssembly.WithEngine(assemblies))
            foreach (var entry in assembly.SettingsFiles)
                // A file kept elsewhere (the player's window settings in the data folder) is no content to check.
                if (entry.Path.StartsWith(Folder + "/", StringComparison.Ordinal)) readers[entry.Path] = entry;
        return readers;
    }

    /// <summary>A settings type as the build lists it in its assembly's catalog.</summary>
    public static SettingsFileEntry Entry<T>() where T : class, ISettingsFile<T>, new() =>
        new(T.ContentPath, T.IsOptional, contentRoot =>
        {
            Read<T>(contentRoot, out var errors);
            return errors;
        });
}

/// <summary>One settings file the game reads: its path in the content folder, whether the game does without it, and its check.</summary>
public sealed class SettingsFileEntry
{
    internal SettingsFileEntry(string path, bool isOptional, Func<string, IReadOnlyList<ContentError>> check)
    {
        Path = path;
        IsOptional = isOptional;
        Check = check;
    }

    public string Path { get; }
    public bool IsOptional { get; }
    internal Func<string, IReadOnlyList<ContentError>> Check { get; }
}
