using System.Collections;
using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// How scene data writes a value of a field's type. The build classifies every content field once,
/// at compile time, and both the value reader and the generated copy code go by that one kind.
/// </summary>
public enum ValueKind
{
    Text, Boolean, Integer, Real, Enum, Vector2, Vector3, Vector4, Rotation, Color,
    Array, List, Map, Object, Transform, Component, Asset, Binding, Record, Nullable, Unsupported,
}

/// <summary>
/// A field type as the value reader reads it: its kind, and what it takes to make a value of it (a
/// list of its elements, an enum's names, an asset's loader, a record's table), written by the build
/// with the type named, so nothing is made by reflection.
/// </summary>
public abstract class ValueShape
{
    private protected ValueShape(ValueKind kind, Type type)
    {
        Kind = kind;
        Type = type;
    }

    public ValueKind Kind { get; }
    public Type Type { get; }

    /// <summary>Names an object, or holds objects: what a spawn source can be written in.</summary>
    internal bool NamesObjects => Kind == ValueKind.Object || (this is ContainerShape { Element.Kind: ValueKind.Object } && Kind != ValueKind.Map);

    /// <summary>Kinds written as a value of their own that a plain ~ may leave empty.</summary>
    internal bool AllowsNull =>
        Kind is ValueKind.Text or ValueKind.Array or ValueKind.List or ValueKind.Map or ValueKind.Object or ValueKind.Transform
            or ValueKind.Component or ValueKind.Asset or ValueKind.Binding or ValueKind.Record or ValueKind.Nullable;

    public static ValueShape Text { get; } = new Plain(ValueKind.Text, typeof(string));
    public static ValueShape Boolean { get; } = new Plain(ValueKind.Boolean, typeof(bool));
    public static ValueShape Vector2 { get; } = new Plain(ValueKind.Vector2, typeof(System.Numerics.Vector2));
    public static ValueShape Vector3 { get; } = new Plain(ValueKind.Vector3, typeof(System.Numerics.Vector3));
    public static ValueShape Vector4 { get; } = new Plain(ValueKind.Vector4, typeof(System.Numerics.Vector4));
    public static ValueShape Rotation { get; } = new Plain(ValueKind.Rotation, typeof(System.Numerics.Quaternion));
    public static ValueShape Color { get; } = new Plain(ValueKind.Color, typeof(Color));
    public static ValueShape Object { get; } = new Plain(ValueKind.Object, typeof(GameObject));
    public static ValueShape Transform { get; } = new Plain(ValueKind.Transform, typeof(Transform));
    public static ValueShape Binding { get; } = new Plain(ValueKind.Binding, typeof(OperationBinding));
    /// <summary>A float, as settings and numbers written bare are read.</summary>
    internal static ValueShape Single { get; } = Real(typeof(float));

    public static ValueShape Integer(Type type) => new Plain(ValueKind.Integer, type);
    public static ValueShape Real(Type type) => new Plain(ValueKind.Real, type);
    public static ValueShape Component(Type type) => new Plain(ValueKind.Component, type);
    public static ValueShape Unsupported(Type type) => new Plain(ValueKind.Unsupported, type);
    public static ValueShape Nullable(Type type, ValueShape value) => new NullableShape(type, value);
    public static ValueShape Enum<T>(bool flags) where T : struct, System.Enum => new EnumShape<T>(flags);
    public static ValueShape Array<T>(ValueShape element) => new ArrayShape<T>(element);
    public static ValueShape List<T>(ValueShape element) => new ListShape<T>(element);
    public static ValueShape Map<T>(ValueShape element) => new MapShape<T>(element);
    public static ValueShape Asset<T>() where T : class, IContentAsset<T> => new AssetShape<T>();
    public static ValueShape Record(Type type, Func<RecordType> record) => new RecordShape(type, record);

    private sealed class Plain(ValueKind kind, Type type) : ValueShape(kind, type);
}

internal sealed class NullableShape(Type type, ValueShape value) : ValueShape(ValueKind.Nullable, type)
{
    public ValueShape Value { get; } = value;
}

/// <summary>An enum's names and values, in declaration order.</summary>
internal abstract class EnumShape(Type type, bool flags) : ValueShape(ValueKind.Enum, type)
{
    public bool IsFlags { get; } = flags;
    public abstract string[] Names { get; }
    /// <summary>The value of the name at <paramref name="index"/> of <see cref="Names"/>.</summary>
    public abstract object ValueAt(int index);
    public abstract object FromBits(ulong bits);
}

internal sealed class EnumShape<T>(bool flags) : EnumShape(typeof(T), flags) where T : struct, System.Enum
{
    private readonly T[] values = System.Enum.GetValues<T>();

    public override string[] Names { get; } = System.Enum.GetNames<T>();
    public override object ValueAt(int index) => values[index];
    public override object FromBits(ulong bits) => System.Enum.ToObject(typeof(T), bits);
}

/// <summary>An array, list or map: its elements' shape, and a container of its own type to read them into.</summary>
internal abstract class ContainerShape(ValueKind kind, Type type, ValueShape element) : ValueShape(kind, type)
{
    public ValueShape Element { get; } = element;
}

internal abstract class SequenceShape(ValueKind kind, Type type, ValueShape element) : ContainerShape(kind, type, element)
{
    /// <summary>A list of the element type to read into.</summary>
    public abstract IList NewList(int capacity);
    /// <summary>The field's value from the list read: the list itself, or an array of it.</summary>
    public abstract object Finish(IList items);
}

internal sealed class ListShape<T>(ValueShape element) : SequenceShape(ValueKind.List, typeof(List<T>), element)
{
    public override IList NewList(int capacity) => new List<T>(capacity);
    public override object Finish(IList items) => items;
}

internal sealed class ArrayShape<T>(ValueShape element) : SequenceShape(ValueKind.Array, typeof(T[]), element)
{
    public override IList NewList(int capacity) => new List<T>(capacity);
    public override object Finish(IList items) => ((List<T>)items).ToArray();
}

internal abstract class MapShape(Type type, ValueShape element) : ContainerShape(ValueKind.Map, type, element)
{
    public abstract IDictionary NewMap();
}

internal sealed class MapShape<T>(ValueShape element) : MapShape(typeof(Dictionary<string, T>), element)
{
    public override IDictionary NewMap() => new Dictionary<string, T>(StringComparer.Ordinal);
}

/// <summary>An asset type: loaded once per content path by its own loader.</summary>
internal abstract class AssetShape(Type type) : ValueShape(ValueKind.Asset, type)
{
    public abstract object Load(string contentRoot, string reference);
}

internal sealed class AssetShape<T>() : AssetShape(typeof(T)) where T : class, IContentAsset<T>
{
    public override object Load(string contentRoot, string reference) => T.Load(contentRoot, reference);
}

/// <summary>A record a field holds: its members, read from a mapping.</summary>
internal sealed class RecordShape(Type type, Func<RecordType> record) : ValueShape(ValueKind.Record, type)
{
    // Asked for when first read, as a record's table may name the record itself (a tree of them).
    public RecordType Table => record();
}
