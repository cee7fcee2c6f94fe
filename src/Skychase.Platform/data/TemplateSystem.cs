using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// Templates for components at run time: <c>Engine.GetSystem&lt;TemplateSystem&gt;().Template("Coin")</c>
/// gives the detached template to spawn copies of. Set up by <see cref="ContentLibrary.Register"/>.
/// </summary>
public sealed class TemplateSystem : EngineSystem
{
    private ContentLibrary? library;

    public GameObject Template(string name) =>
        (library ?? throw new InvalidOperationException("No content is registered with this engine: call ContentLibrary.Register first.")).Template(name);

    internal void Use(ContentLibrary content) => library = content;
}
