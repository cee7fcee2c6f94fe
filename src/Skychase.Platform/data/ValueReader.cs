using System.Collections;
using System.Globalization;
using System.Numerics;
using Skychase.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Skychase.Platform.Data;

/// <summary>
/// Turns a YAML node into a value of a field's C# type: the one reader of every content file, so
/// scenes, templates and settings share one set of rules and messages. All of a scene's objects
/// exist by the time values are read, so object paths resolve wherever the object is written
/// (forward too). A wrong value throws <see cref="InvalidNodeException"/> at its node.
/// </summary>
internal sealed class ValueReader
{
    private const int MaxNamesListed = 16;

    private readonly ContentLibrary? library;
    private readonly ObjectScope? scope;
    private readonly ErrorList errors;
    private readonly BindingReader? bindings;

    public ValueReader(ContentLibrary library, ObjectScope scope, ErrorList errors)
    {
        this.library = library;
        this.scope = scope;
        this.errors = errors;
        bindings = new BindingReader(library, scope);
    }

    /// <summary>A reader for a settings file, which holds values only: no objects, templates or assets.</summary>
    public ValueReader(ErrorList errors) => this.errors = errors;

    /// <summary>
    /// The value for a field of <paramref name="shape"/>; <paramref name="what"/> names the field in
    /// messages ("Car.speed"). A record written as a mapping changes <paramref name="current"/> in place
    /// when there is one, so fields it leaves out keep their value.
    /// </summary>
    public object? Read(YamlNode node, ValueShape shape, string what, object? current = null)
    {
        var type = shape.Type;
        if (YamlNodes.IsNull(node))
            return shape.AllowsNull ? null : throw Expected(node, what, Describe(shape.Kind, type));
        return shape.Kind switch
        {
            ValueKind.Text => YamlNodes.Text(node, what),
            ValueKind.Boolean => YamlNodes.Bool(node, what),
            ValueKind.Integer => Integer(node, type, what),
            ValueKind.Real => Real(node, type, what),
            ValueKind.Enum => EnumValue(node, (EnumShape)shape, what),
            ValueKind.Vector2 => ToVector2(Numbers(node, 2, 2, what, "[x, y]")),
            ValueKind.Vector3 => Vector3Value(node, what),
            ValueKind.Vector4 => ToVector4(Numbers(node, 4, 4, what, "[x, y, z, w]")),
            ValueKind.Rotation => EulerValue(node, what),
            ValueKind.Color => ColorValue(node, what),
            ValueKind.Array or ValueKind.List => ListValue(node, (SequenceShape)shape, what),
            ValueKind.Map => MapValue(node, (MapShape)shape, what),
            ValueKind.Nullable => Read(node, ((NullableShape)shape).Value, what),
            ValueKind.Object => ObjectValue(node, what),
            ValueKind.Transform => Scope(node, what).Resolve(YamlNodes.Text(node, what), node).Transform,
            ValueKind.Component => ComponentValue(node, type, what),
            ValueKind.Asset => AssetValue(node, (AssetShape)shape, what),
            ValueKind.Binding => (bindings ?? throw ObjectsOnly(node, what)).Read(node, what),
            ValueKind.Record => RecordValue(node, ((RecordShape)shape).Table, what, current),
            _ => throw new InvalidNodeException(node, $"{what} is a {type.Name}, which scene files can't set"),
        };
    }

    /// <summary>
    /// Sets the fields written in a mapping onto a component or record, recording each bad one and
    /// going on; <paramref name="owner"/> starts the names in messages ("Car" gives "Car.speed"; "" gives "speed").
    /// </summary>
    public void SetFields(object target, FieldTable table, string typeName, YamlMappingNode mapping, string owner, IReadOnlySet<string>? skipKeys = null)
    {
        foreach (var (keyNode, valueNode) in mapping.Children)
            errors.Catch(() =>
            {
                var key = YamlNodes.Key(keyNode);
                if (skipKeys != null && skipKeys.Contains(key)) return;
                SetMember(target, table.Find(key, typeName, keyNode), valueNode, owner.Length == 0 ? key : $"{owner}.{key}");
            });
        // A component's required references are checked on the whole scene, as a template may leave them to it.
        if (target is Component) return;
        foreach (var member in table.MustBeGiven)
        {
            if (member.Unmet(member.GetValue(target)) is not { } unmet) continue;
            var written = YamlNodes.Find(mapping, member.Key);
            // A value written but refused has its own error already.
            if (written == null || YamlNodes.IsNull(written))
                errors.Add(written ?? mapping, $"{(owner.Length == 0 ? "" : owner + ".")}{member.Key} {unmet}");
        }
    }

    /// <summary>Reads one member's value, keeps it to the member's declared range, length and required entries, and sets it.</summary>
    public void SetMember(object target, ContentMember member, YamlNode value, string what)
    {
        var read = Read(value, member.Shape, what, member.GetValue(target));
        if (member.Range is { } range) CheckRange(read, range, value, what);
        if (member.Length is { } length && read != null) CheckLength(read, length, value, what);
        if (member.IsRequired && read is IList entries) CheckEntries(entries, value, what);
        member.SetValue(target, read);
    }

    /// <summary>A text's characters, or the entries as written (a bad entry has its own error and still counts here).</summary>
    private static void CheckLength(object value, LengthAttribute length, YamlNode node, string what)
    {
        var text = value as string;
        var count = text?.Length ?? node switch
        {
            YamlSequenceNode items => items.Children.Count,
            YamlMappingNode entries => entries.Children.Count,
            _ => 1,
        };
        if (!length.Allows(count))
            throw new InvalidNodeException(node, $"{what}: expected {length.Describe(text != null)}, got {count.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Each entry of a required list names something: a ~ among them is an error at the entry.</summary>
    private void CheckEntries(IList entries, YamlNode node, string what)
    {
        var items = Items(node, what);
        // A bad entry is left out of the list; only a complete list lines up with what is written.
        if (entries.Count != items.Count) return;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i] == null) errors.Add(items[i], $"{what}[{i}] is required");
    }

    private static void CheckRange(object? value, ValueRangeAttribute range, YamlNode node, string what)
    {
        // Floats (and vectors, which hold floats) are held to the bounds as floats.
        void Check(double number, YamlNode at, bool single)
        {
            if (!range.Allows(number, single))
                throw new InvalidNodeException(at, $"{what}: expected {(node == at ? "a number" : "every value")} {range.Describe()}, got {YamlNodes.Describe(at)}");
        }
        var items = node as YamlSequenceNode;
        switch (value)
        {
            case null: return;
            case float f:
                Check(f, node, single: true);
                return;
            case double or decimal or int or long or short or byte or uint or ulong or ushort or sbyte:
                Check(Convert.ToDouble(value, CultureInfo.InvariantCulture), node, single: false);
                return;
            case Vector2 v2: Components(new[] { v2.X, v2.Y }); return;
            case Vector3 v3: Components(new[] { v3.X, v3.Y, v3.Z }); return;
            case Vector4 v4: Components(new[] { v4.X, v4.Y, v4.Z, v4.W }); return;
            // Each entry as written; a list whose bad entries were left out no longer lines up with its nodes.
            case IList entries when items != null && entries.Count == items.Children.Count:
                for (var i = 0; i < entries.Count; i++) CheckRange(entries[i], range, items.Children[i], $"{what}[{i}]");
                return;
            case IList one when items == null && one.Count == 1:
                CheckRange(one[0], range, node, what);
                return;
        }

        void Components(float[] values)
        {
            for (var i = 0; i < values.Length; i++) Check(values[i], items?.Children[i] ?? node, single: true);
        }
    }

    public static int IntValue(YamlNode node, string what) => (int)Integer(node, typeof(int), what);

    private static object Integer(YamlNode node, Type type, string what)
    {
        var text = YamlNodes.Text(node, what);
        if (!decimal.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw Expected(node, what, "a whole number");
        try { return Convert.ChangeType(value, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new InvalidNodeException(node, $"{what}: {text} is out of range for a {type.Name}"); }
    }

    /// <summary>A finite number that fits its type: NaN and infinities, in any spelling, and values past a float's range are refused.</summary>
    internal static object Real(YamlNode node, Type type, string what)
    {
        var text = YamlNodes.Text(node, what);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw Expected(node, what, IsYamlSpecialNumber(text) ? "a finite number" : "a number");
        if (!double.IsFinite(value)) throw Expected(node, what, "a finite number");
        if (type == typeof(float))
        {
            var single = (float)value;
            return float.IsFinite(single) ? single : throw new InvalidNodeException(node, $"{what}: {text} is out of range for a Single");
        }
        if (type == typeof(decimal))
        {
            try { return (decimal)value; }
            catch (OverflowException) { throw new InvalidNodeException(node, $"{what}: {text} is out of range for a Decimal"); }
        }
        return value;
    }

    // YAML's own spellings of infinity and not-a-number (.inf, -.Inf, .NAN ...).
    private static bool IsYamlSpecialNumber(string text) =>
        text.TrimStart('+', '-').ToLowerInvariant() is ".inf" or ".nan";

    private static object EnumValue(YamlNode node, EnumShape shape, string what)
    {
        var type = shape.Type;
        var names = shape.Names;
        if (node is YamlSequenceNode flags && shape.IsFlags)
        {
            ulong bits = 0;
            foreach (var item in flags.Children) bits |= Convert.ToUInt64(EnumValue(item, shape, what), CultureInfo.InvariantCulture);
            return shape.FromBits(bits);
        }
        var text = YamlNodes.Text(node, what);
        var exact = Array.IndexOf(names, text);
        if (exact >= 0) return shape.ValueAt(exact);
        // Files may write a name in another case ("wave: square") where only one name matches.
        var matches = Enumerable.Range(0, names.Length).Where(i => string.Equals(names[i], text, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (matches.Length == 1) return shape.ValueAt(matches[0]);
        // A long list of names (every key of a keyboard) says less than the nearest one.
        var expected = names.Length <= MaxNamesListed ? $"; expected one of {string.Join(", ", names)}" : "";
        var article = "AEIOU".Contains(type.Name[0]) ? "an" : "a";
        throw new InvalidNodeException(node, $"{what}: '{text}' is not {article} {type.Name}{expected}{NameSuggestions.Hint(text, names)}");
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
    public static Vector3 Vector3Value(YamlNode node, string what, ValueRangeAttribute? range = null)
    {
        var value = ToVector3(Numbers(node, 3, 3, what, "[x, y, z]"));
        if (range != null) CheckRange(value, range, node, what);
        return value;
    }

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

    /// <summary>The items of a list; a single value may stand for a list of one ("keys: Space").</summary>
    private static IList<YamlNode> Items(YamlNode node, string what) =>
        node is YamlScalarNode ? new[] { node } : YamlNodes.Sequence(node, what).Children;

    /// <summary>The items of a list or array; a bad item is recorded and left out, so the others still count.</summary>
    private object ListValue(YamlNode node, SequenceShape shape, string what)
    {
        var items = Items(node, what);
        var list = shape.NewList(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var index = i;
            errors.Catch(() => list.Add(Read(items[index], shape.Element, $"{what}[{index}]")));
        }
        return shape.Finish(list);
    }

    /// <summary>
    /// Entries by name ("Horizontal: {...}"). A bad entry is recorded and left out, so the others
    /// still count; a record that has a <c>name</c> of its own takes the key it is written under.
    /// </summary>
    private IDictionary MapValue(YamlNode node, MapShape shape, string what)
    {
        var mapping = YamlNodes.Mapping(node, what);
        var element = shape.Element;
        var map = shape.NewMap();
        var nameMember = element is RecordShape record ? record.Table.Fields.TryFind("name") : null;
        foreach (var (keyNode, valueNode) in mapping.Children)
            errors.Catch(() =>
            {
                var key = YamlNodes.Key(keyNode);
                var value = Read(valueNode, element, $"{what}.{key}");
                if (value != null && nameMember?.Type == typeof(string)) nameMember.SetValue(value, key);
                map[key] = value;
            });
        return map;
    }

    private ObjectScope Scope(YamlNode node, string what) => scope ?? throw ObjectsOnly(node, what);

    private static InvalidNodeException ObjectsOnly(YamlNode node, string what) =>
        new(node, $"{what}: a settings file holds values only, not objects, templates or assets");

    private GameObject ObjectValue(YamlNode node, string what)
    {
        if (node is not YamlMappingNode mapping) return Scope(node, what).Resolve(YamlNodes.Text(node, what), node);
        var nameNode = YamlNodes.Find(mapping, "template");
        if (nameNode == null || mapping.Children.Count != 1)
            throw new InvalidNodeException(node, $"{what}: expected an object path or {{template: NAME}}");
        if (library == null) throw ObjectsOnly(node, what);
        return library.TemplateFor(YamlNodes.Text(nameNode, "template"), nameNode, errors);
    }

    private Component ComponentValue(YamlNode node, Type type, string what)
    {
        var path = YamlNodes.Text(node, what);
        var target = Scope(node, what).Resolve(path, node);
        return target.GetComponent(type) ?? throw new InvalidNodeException(node, $"{what}: '{path}' has no {type.Name}");
    }

    private object AssetValue(YamlNode node, AssetShape shape, string what)
    {
        var reference = YamlNodes.Text(node, what);
        if (library == null) throw ObjectsOnly(node, what);
        // Any failure of the asset's own loader is the file's error at this value, with the loader's words.
        try { return library.Assets.Get(shape, reference); }
        catch (Exception ex) { throw new InvalidNodeException(node, $"{what}: the {shape.Type.Name} '{reference}' couldn't be loaded: {ex.Message}"); }
    }

    private object RecordValue(YamlNode node, RecordType type, string what, object? current)
    {
        var mapping = YamlNodes.Mapping(node, what);
        var record = current ?? type.Create();
        // A bad field inside is recorded and the rest still read, so one pass reports them all.
        SetFields(record, type.Fields, type.Name, mapping, what);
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
