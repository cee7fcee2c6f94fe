using Skychase.Platform.Core;
using Skychase.Platform.Services;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Game.Frontend;

/// <summary>
/// The game's web addresses from content/settings/web.yaml: the publisher's page, this game's
/// page, the privacy policy and the terms of use. Read once per engine; a missing or broken file
/// is logged with its line and column and leaves every address empty, which opens nothing.
/// </summary>
public sealed class WebLinks : EngineSystem
{
    public const string FilePath = "settings/web.yaml";
    private static readonly string[] Keys = { "publisherPage", "gamePage", "privacyPolicy", "termsOfUse" };

    public string PublisherPage { get; private set; } = "";
    public string GamePage { get; private set; } = "";
    public string PrivacyPolicy { get; private set; } = "";
    public string TermsOfUse { get; private set; } = "";

    public static WebLinks Of(Engine engine) => engine.GetSystem<WebLinks>();

    protected override void OnAttach()
    {
        var errors = Check(Engine.Options.ContentRoot, out var values);
        foreach (var e in errors) Engine.Log.Write("Web addresses: " + e);
        if (errors.Count > 0) return;
        PublisherPage = values["publisherPage"];
        GamePage = values["gamePage"];
        PrivacyPolicy = values["privacyPolicy"];
        TermsOfUse = values["termsOfUse"];
    }

    /// <summary>Reads the file; every mistake comes back as "settings/web.yaml:line:column: what" (for the content check too).</summary>
    public static List<string> Check(string contentRoot, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>();
        var errors = new List<string>();
        var path = Path.Combine(contentRoot, FilePath);
        if (!File.Exists(path)) return new List<string> { $"{FilePath}:1:1: the web addresses file is missing" };
        var stream = new YamlStream();
        try { stream.Load(new StringReader(File.ReadAllText(path))); }
        catch (YamlException ex) { return new List<string> { $"{FilePath}:{ex.Start.Line}:{ex.Start.Column}: bad YAML: {ex.Message}" }; }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            return new List<string> { $"{FilePath}:1:1: expected a mapping of {string.Join(", ", Keys)}" };
        foreach (var (keyNode, valueNode) in root.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            if (Array.IndexOf(Keys, key) < 0)
            {
                errors.Add($"{At(keyNode)}: unknown key '{key}' (expected one of {string.Join(", ", Keys)})");
                continue;
            }
            var text = (valueNode as YamlScalarNode)?.Value ?? "";
            if (!WebAddresses.TryNormalize(text, out var url))
                errors.Add($"{At(valueNode)}: {key} must be an http or https address, not '{text}'");
            else values[key] = url;
        }
        foreach (var key in Keys)
            if (!values.ContainsKey(key) && !errors.Exists(e => e.Contains($" {key} ")))
                errors.Add($"{FilePath}:1:1: {key} is missing");
        return errors;
    }

    private static string At(YamlNode node) => $"{FilePath}:{node.Start.Line}:{node.Start.Column}";
}
