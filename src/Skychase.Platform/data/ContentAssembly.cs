using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// The content types of one assembly, as the build lists them (its generated <c>GeneratedContent</c>):
/// the component classes scene files may name, and the settings files it reads. The game hands its
/// own to the <see cref="ContentLibrary"/>; the engine's are always included.
/// </summary>
public sealed class ContentAssembly(string name, ComponentType[] components, SettingsFileEntry[] settingsFiles)
{
    public string Name { get; } = name;
    public IReadOnlyList<ComponentType> Components { get; } = components;
    public IReadOnlyList<SettingsFileEntry> SettingsFiles { get; } = settingsFiles;

    /// <summary>The engine's own content types.</summary>
    public static ContentAssembly Engine => Skychase.Platform.GeneratedContent.Assembly;

    /// <summary>The given assemblies and the engine's, each once.</summary>
    internal static IEnumerable<ContentAssembly> WithEngine(IEnumerable<ContentAssembly> assemblies) =>
        assemblies.Prepend(Engine).Distinct();

    public override string ToString() => Name;
}
