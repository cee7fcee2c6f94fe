using System.Globalization;
using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// Reads a button's or slider's operation: {target: "Path", component: GameManager, method: ClickEvents, argument: 3},
/// checking that the target carries the component and that it has a method of that name to call.
/// </summary>
internal sealed class BindingReader
{
    private static readonly string[] Keys = { "target", "component", "method", "argument" };

    private readonly ContentLibrary library;
    private readonly ObjectScope scope;

    public BindingReader(ContentLibrary library, ObjectScope scope)
    {
        this.library = library;
        this.scope = scope;
    }

    public OperationBinding Read(YamlNode node, string what)
    {
        var mapping = YamlNodes.Mapping(node, what);
        foreach (var (key, _) in mapping.Children)
        {
            var name = YamlNodes.Key(key);
            if (Array.IndexOf(Keys, name) < 0)
                throw new InvalidNodeException(key, $"{what}: a binding has no key '{name}'; it takes target, component, method and argument{NameSuggestions.Hint(name, Keys)}");
        }
        var targetNode = Required(mapping, "target", what);
        var componentNode = Required(mapping, "component", what);
        var methodNode = Required(mapping, "method", what);

        var path = YamlNodes.Text(targetNode, $"{what}.target");
        var target = scope.Resolve(path, targetNode);
        var componentName = YamlNodes.Text(componentNode, $"{what}.component");
        var type = library.ComponentTypes.Find(componentName, componentNode);
        var method = YamlNodes.Text(methodNode, $"{what}.method");
        // The same look-up the click makes, so what loads is what runs.
        if (type.Message(method) == null)
            throw new InvalidNodeException(methodNode, $"{what}: {componentName} has no method '{method}' taking zero or one parameter{NameSuggestions.Hint(method, type.CallNames)}");
        if (!Carries(target, componentName))
            throw new InvalidNodeException(targetNode, $"{what}: '{path}' has no {componentName} to call {method} on");

        var argumentNode = YamlNodes.Find(mapping, "argument");
        return new OperationBinding
        {
            Target = target,
            Component = componentName,
            Method = method,
            Argument = argumentNode == null ? null : Argument(argumentNode, $"{what}.argument"),
        };
    }

    /// <summary>A plain whole number is an int, a plain number with '.' or an exponent a float, anything else (or quoted) a string.</summary>
    private static object? Argument(YamlNode node, string what)
    {
        if (YamlNodes.IsNull(node)) return null;
        if (node is not YamlScalarNode scalar) throw new InvalidNodeException(node, $"{what} must be a single int, float or string");
        var text = scalar.Value ?? "";
        if (YamlNodes.IsQuoted(scalar)) return text;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
        // A number is read by the one number rule, so it is finite and fits a float.
        if (text.IndexOfAny(new[] { '.', 'e', 'E' }) >= 0 && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            return ValueReader.Real(node, typeof(float), what);
        return text;
    }

    private static YamlNode Required(YamlMappingNode mapping, string key, string what) =>
        YamlNodes.Find(mapping, key) ?? throw new InvalidNodeException(mapping, $"{what}: a binding needs '{key}'");

    private static bool Carries(GameObject target, string componentName)
    {
        foreach (var c in target.Components)
            if (c.TypeInfo.Name == componentName) return true;
        return false;
    }
}
