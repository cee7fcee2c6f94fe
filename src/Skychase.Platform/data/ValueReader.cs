using System.Collections;
using System.Globalization;
using System.Numerics;
using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// Turns a YAML node into a value of a field's C# type. All of the file's objects exist by the
/// time values are read, so object paths resolve wherever the object is written (forward too).
/// A wrong value throws <see cref="InvalidNodeException"/> at its node.
/// </summary>
internal sealed class ValueReader
{
    private readonly ContentLibrary library;
    private readonly ObjectScope scope;
    private readonly ErrorList errors;
    private readonly BindingReader bindings;

    public ValueReader(ContentLibrary library, ObjectScope scope, ErrorList errors)
    {
        this.library = library;
        this.scope = scope;
        this.errors = errors;
        bindings = new BindingReader(library, scope);
    }

    /// <summary>
    /// The value for a field of <paramref name="type"/>; <paramref name="what"/> names the field in
    /// messages ("Car.speed"). A record written as a mapping changes <paramref name="current"/> in place
    /// when there is one, so fields it leaves out keep their value.
    /// </summary>
    public object? Read(YamlNode node, Type type, string what, object? current = null)
    {
        var kind = ValueKinds.Of(type);
        if (YamlNodes.IsNull(node))
            return ValueKinds.AllowsNull(kind) ? null : throw Expected(node, what, Describe(kind, type));
        return kind switch
        {
            ValueKind.Text => YamlNodes.Text(node, what),
            ValueKind.Boolean => YamlNodes.Bool(node, what),
            ValueKind.Integer => Integer(node, type, what),
            ValueKind.Real => Real(node, type, what),
            ValueKind.Enum => EnumValue(node, type, what),
            ValueKind.Vector2 => ToVector2(Numbers(node, 2, 2, what, "[x, y]")),
            ValueKind.Vector3 => Vector3Value(node, what),
            ValueKind.Vector4 => ToVector4(Numbers(node, 4, 4, what, "[x, y, z, w]")),
            ValueKind.Rotation => EulerValue(node, what),
            ValueKind.Color => ColorValue(node, what),
            ValueKind.Array => ArrayValue(node, type.GetElementType()!, what),
            ValueKind.List => ListValue(node, type, what),
            ValueKind.Nullable => Read(node, Nullable.GetUnderlyingType(type)!, what),
            ValueKind.Object => ObjectValue(node, what),
            ValueKind.Transform => scope.Resolve(YamlNodes.Text(node, what), node).Transform,
            ValueKind.Component => ComponentValue(node, type, what),
            ValueKind.Asset => AssetValue(node, type, what),
            ValueKind.Binding => bindings.Read(node, what),
            ValueKind.Record => RecordValue(node, type, what, current),
            _ => throw new InvalidNodeException(node, $"{what} is a {type.Name}, which scene files can't set"),
        };
    }

    /// <summary>Sets the fields written in a mapping onto a component or record, recording each bad one and going on.</summary>
    public void SetFields(object target, YamlMappingNode mapping, string owner, IReadOnlySet<string>? skipKeys = null)
    {
        var table = FieldTable.Of(target.GetType());
        foreach (var (keyNode, valueNode) in mapping.Children)
            errors.Catch(() =>
            {
                var key = YamlNodes.Key(keyNode);
                if (skipKeys != null && skipKeys.Contains(key)) return;
                var field = table.Find(key, target.GetType(), keyNode);
                field.SetValue(target, Read(valueNode, field.FieldType, $"{owner}.{key}", field.GetValue(target)));
            });
    }

    private static object Integer(YamlNode node, Type type, string what)
    {
        var text = YamlNodes.Text(node, what);
        if (!decimal.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw Expected(node, what, "a whole number");
        try { return Convert.ChangeType(value, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new InvalidNodeException(node, $"{what}: {text} is out of range for a {type.Name}"); }
    }

    private static object Real(YamlNode node, Type type, string what)
    {
        var text = YamlNodes.Text(node, what);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw Expected(node, what, "a number");
        return type == typeof(float) ? (float)value : type == typeof(double) ? value : (object)(decimal)value;
    }

    private static object EnumValue(YamlNode node, Type type, string what)
    {
        var names = Enum.GetNames(type);
        if (node is YamlSequenceNode flags && type.IsDefined(typeof(FlagsAttribute), false))
        {
            ulong bits = 0;
            foreach (var item in flags.Children) bits |= Convert.ToUInt64(EnumValue(item, type, what), CultureInfo.InvariantCulture);
            return Enum.ToObject(type, bits);
        }
        var text = YamlNodes.Text(node, what);
        if (Array.IndexOf(names, text) < 0)
            throw new InvalidNodeException(node, $"{what}: '{text}' is not a {type.Name}; expected one of {string.Join(", ", names)}{NameSuggestions.Hint(text, names)}");
        return Enum.Parse(type, text);
    }

    private static float[] Numbers(YamlNode node, int min, int max, string what, string shape)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
        {
            var got = node is YamlSequenceNode s ? $"{s.Children.Count} values" : YamlNodes.Describe(node);
            throw new InvalidNodeException(node, $"{what}: expected {shape}, got {got}");
        }
        var values = new float[seq.Children.Count];
        for (var i = 0; i < values.Length; i++) values[i] = (float)Real(seq.Children[i], typeof(float), what);
        return values;
    }

    /// <summary>An object's own position or scale, which needs no scope.</summary>
    public static Vector3 Vector3Value(YamlNode node, string what) => ToVector3(Numbers(node, 3, 3, what, "[x, y, z]"));

    public static Quaternion EulerValue(YamlNode node, string what) => MathX.Euler(ToVector3(Numbers(node, 3, 3, what, "Euler degrees [x, y, z]")));

    private static Vector2 ToVector2(float[] v) => new(v[0], v[1]);
    private static Vector3 ToVector3(float[] v) => new(v[0], v[1], v[2]);
    private static Vector4 ToVector4(float[] v) => new(v[0], v[1], v[2], v[3]);

    private static Color ColorValue(YamlNode node, string what)
    {
        if (node is YamlScalarNode scalar)
            return Color.TryParseHex(scalar.Value ?? "", out var hex) ? hex : throw Expected(node, what, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        var c = Numbers(node, 3, 4, what, "a colour [r, g, b] or [r, g, b, a] in 0..1");
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private Array ArrayValue(YamlNode node, Type element, string what)
    {
        var seq = YamlNodes.Sequence(node, what);
        var array = Array.CreateInstance(element, seq.Children.Count);
        for (var i = 0; i < array.Length; i++) array.SetValue(Read(seq.Children[i], element, $"{what}[{i}]"), i);
        return array;
    }

    private IList ListValue(YamlNode node, Type type, string what)
    {
        var seq = YamlNodes.Sequence(node, what);
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type, seq.Children.Count)!;
        for (var i = 0; i < seq.Children.Count; i++) list.Add(Read(seq.Children[i], element, $"{what}[{i}]"));
        return list;
    }

    private GameObject ObjectValue(YamlNode node, string what)
    {
        if (node is not YamlMappingNode mapping) return scope.Resolve(YamlNodes.Text(node, what), node);
        var nameNode = YamlNodes.Find(mapping, "template");
        if (nameNode == null || mapping.Children.Count != 1)
            throw new InvalidNodeException(node, $"{what}: expected an object path or {{template: NAME}}");
        return library.TemplateFor(YamlNodes.Text(nameNode, "template"), nameNode, errors);
    }

    private Component ComponentValue(YamlNode node, Type type, string what)
    {
        var path = YamlNodes.Text(node, what);
        var target = scope.Resolve(path, node);
        return target.GetComponent(type) ?? throw new InvalidNodeException(node, $"{what}: '{path}' has no {type.Name}");
    }

    private object AssetValue(YamlNode node, Type type, string what)
    {
        var reference = YamlNodes.Text(node, what);
        // Any failure of the asset's own loader is the file's error at this value, with the loader's words.
        try { return library.Assets.Get(type, reference); }
        catch (Exception ex) { throw new InvalidNodeException(node, $"{what}: the {type.Name} '{reference}' couldn't be loaded: {ex.Message}"); }
    }

    private object RecordValue(YamlNode node, Type type, string what, object? current)
    {
        var mapping = YamlNodes.Mapping(node, what);
        object record;
        if (current != null) record = current;
        else
        {
            try { record = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { throw new InvalidNodeException(node, $"{what}: {type.Name} has no parameterless constructor to make it with"); }
        }
        // A bad field inside is recorded and the rest still read, so one pass reports them all.
        SetFields(record, mapping, what);
        return record;
    }

    private static InvalidNodeException Expected(YamlNode node, string what, string expected) =>
        new(node, $"{what}: expected {expected}, got {YamlNodes.Describe(node)}");

    private static string Describe(ValueKind kind, Type type) => kind switch
    {
        ValueKind.Boolean => "true or false",
        ValueKind.Integer => "a whole number",
        ValueKind.Real => "a number",
        ValueKind.Enum => $"a {type.Name} name",
        ValueKind.Vector2 => "[x, y]",
        ValueKind.Vector3 => "[x, y, z]",
        ValueKind.Vector4 => "[x, y, z, w]",
        ValueKind.Rotation => "Euler degrees [x, y, z]",
        ValueKind.Color => "a colour",
        _ => $"a {type.Name}",
    };
}
