using System.Linq;
using Microsoft.CodeAnalysis;

namespace Skychase.Generators;

/// <summary>
/// How scene data writes a value of a field's type, and so how a copy carries it: the one table of
/// field kinds. The value reader dispatches on the kind written into the tables; the copy and reset
/// code is written from the same kind, so reading and copying can't disagree about a type.
/// The names match <c>Skychase.Platform.Data.ValueKind</c>.
/// </summary>
internal enum ValueKind
{
    Text, Boolean, Integer, Real, Enum, Vector2, Vector3, Vector4, Rotation, Color,
    Array, List, Map, Object, Transform, Component, Asset, Binding, Record, Nullable, Unsupported,
}

/// <summary>How a copy of an object carries a field of a kind.</summary>
internal enum CopyKind
{
    /// <summary>The value itself: numbers, texts, structs, and shared references (assets, outside objects).</summary>
    Plain,
    /// <summary>A reference into the copied hierarchy points at the copy's own object.</summary>
    Hierarchy,
    /// <summary>A container of the copy's own, its elements copied by their kind.</summary>
    Container,
    /// <summary>A record of the copy's own, its fields copied by their kinds.</summary>
    Record,
    /// <summary>Declared as an object, an interface or a delegate: whatever it holds at run time is remapped if it is part of the hierarchy, else shared.</summary>
    Unknown,
}

/// <summary>How a reset puts back a piece of runtime state ([RuntimeOnly] fields, auto-properties, events) as a fresh instance holds it.</summary>
internal enum ResetKind
{
    /// <summary>Given the fresh instance's value: a number, a struct, a text, or a reference that starts null.</summary>
    Assign,
    /// <summary>An array that starts empty or null: given the fresh instance's (an empty array is never written to).</summary>
    EmptyArray,
    /// <summary>Set once by the constructor, a collection or an object with a Clear() (a text's layout): cleared, its room kept.</summary>
    Clear,
    /// <summary>Set once by the constructor and never again: a value, or a reference that stays null; nothing to do.</summary>
    Keep,
}

/// <summary>A field's type as the tables see it: its kind, and the kinds of what it holds.</summary>
internal sealed class FieldType
{
    public FieldType(ITypeSymbol symbol, ValueKind kind, FieldType? element = null)
    {
        Symbol = symbol;
        Kind = kind;
        Element = element;
    }

    public ITypeSymbol Symbol { get; }
    public ValueKind Kind { get; }
    /// <summary>An array's, list's or map's values, or a nullable's underlying value.</summary>
    public FieldType? Element { get; }

    public string Name => Symbol.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    public CopyKind Copy
    {
        get
        {
            switch (Kind)
            {
                case ValueKind.Object:
                case ValueKind.Transform:
                case ValueKind.Component:
                    return CopyKind.Hierarchy;
                case ValueKind.Array:
                case ValueKind.List:
                case ValueKind.Map:
                    return CopyKind.Container;
                case ValueKind.Binding:
                    return CopyKind.Record;
                case ValueKind.Record:
                    // A record struct is copied with its holder; a record whose class may be derived from could hold more than its declared type copies.
                    return Symbol.IsValueType ? CopyKind.Plain : Symbol.IsSealed ? CopyKind.Record : CopyKind.Unknown;
                case ValueKind.Unsupported:
                    return MightHoldAnything(Symbol) ? CopyKind.Unknown : CopyKind.Plain;
                default:
                    return CopyKind.Plain;
            }
        }
    }

    /// <summary>
    /// Whether a reset can put the source's value into a reused copy without allocating: plain
    /// values, hierarchy references, records (into the copy's own), arrays and lists of those (the
    /// copy's own refilled, each element into the copy's element at its place), and a value declared
    /// as an object, interface or delegate (shared or remapped, as a new copy takes it). Records are
    /// also asked at run time (<see cref="RecordsInPlace"/>), as they may live in another assembly.
    /// </summary>
    public bool CopiesInPlace => Copy switch
    {
        CopyKind.Plain or CopyKind.Hierarchy or CopyKind.Record => true,
        CopyKind.Container => Kind != ValueKind.Map && Element!.CopiesInPlace,
        // A record whose class may be derived from is no value a copy can carry at all.
        CopyKind.Unknown => Kind != ValueKind.Record,
        _ => false,
    };

    /// <summary>The run-time questions whether the records it holds, itself or as a container's elements, copy in place.</summary>
    public System.Collections.Generic.IEnumerable<string> RecordsInPlace
    {
        get
        {
            if (Copy == CopyKind.Record) yield return $"{Name}.GeneratedMetadata.CopiesInPlace";
            else if (Copy == CopyKind.Container)
                foreach (var inner in Element!.RecordsInPlace) yield return inner;
        }
    }

    private static bool MightHoldAnything(ITypeSymbol type) =>
        type.SpecialType == SpecialType.System_Object || type.TypeKind is TypeKind.Interface or TypeKind.Delegate or TypeKind.TypeParameter;
}

/// <summary>Classifies field types against the engine's own types, found once per compilation.</summary>
internal sealed class KindTable
{
    private readonly Compilation compilation;
    private readonly INamedTypeSymbol? vector2, vector3, vector4, quaternion, list, dictionary;

    public KindTable(Compilation compilation, KnownTypes known)
    {
        this.compilation = compilation;
        Known = known;
        vector2 = compilation.GetTypeByMetadataName("System.Numerics.Vector2");
        vector3 = compilation.GetTypeByMetadataName("System.Numerics.Vector3");
        vector4 = compilation.GetTypeByMetadataName("System.Numerics.Vector4");
        quaternion = compilation.GetTypeByMetadataName("System.Numerics.Quaternion");
        list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        dictionary = compilation.GetTypeByMetadataName("System.Collections.Generic.Dictionary`2");
    }

    public KnownTypes Known { get; }

    public FieldType Of(ITypeSymbol type)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
        switch (type.SpecialType)
        {
            case SpecialType.System_String: return new FieldType(type, ValueKind.Text);
            case SpecialType.System_Boolean: return new FieldType(type, ValueKind.Boolean);
            case SpecialType.System_Int32:
            case SpecialType.System_Int64:
            case SpecialType.System_Int16:
            case SpecialType.System_Byte:
            case SpecialType.System_UInt32:
            case SpecialType.System_UInt64:
            case SpecialType.System_UInt16:
            case SpecialType.System_SByte:
                return new FieldType(type, ValueKind.Integer);
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal:
                return new FieldType(type, ValueKind.Real);
        }
        if (type.TypeKind == TypeKind.Enum) return new FieldType(type, ValueKind.Enum);
        if (Same(type, vector2)) return new FieldType(type, ValueKind.Vector2);
        if (Same(type, vector3)) return new FieldType(type, ValueKind.Vector3);
        if (Same(type, vector4)) return new FieldType(type, ValueKind.Vector4);
        if (Same(type, quaternion)) return new FieldType(type, ValueKind.Rotation);
        if (Same(type, Known.Color)) return new FieldType(type, ValueKind.Color);
        if (type is IArrayTypeSymbol { Rank: 1 } array) return new FieldType(type, ValueKind.Array, Of(array.ElementType));
        if (type is INamedTypeSymbol named && named.IsGenericType)
        {
            var definition = named.ConstructedFrom;
            if (Same(definition, list)) return new FieldType(type, ValueKind.List, Of(named.TypeArguments[0]));
            if (Same(definition, dictionary) && named.TypeArguments[0].SpecialType == SpecialType.System_String)
                return new FieldType(type, ValueKind.Map, Of(named.TypeArguments[1]));
            if (definition.SpecialType == SpecialType.System_Nullable_T) return new FieldType(type, ValueKind.Nullable, Of(named.TypeArguments[0]));
        }
        if (Same(type, Known.GameObject)) return new FieldType(type, ValueKind.Object);
        if (Same(type, Known.Transform)) return new FieldType(type, ValueKind.Transform);
        if (Known.IsComponent(type)) return new FieldType(type, ValueKind.Component);
        if (Same(type, Known.OperationBinding)) return new FieldType(type, ValueKind.Binding);
        if (Known.IsAsset(type)) return new FieldType(type, ValueKind.Asset);
        if (IsRecord(type)) return new FieldType(type, ValueKind.Record);
        return new FieldType(type, ValueKind.Unsupported);
    }

    /// <summary>A [Serializable] class or struct of the game's own (the runtime's serializable types are no records a file writes).</summary>
    public static bool IsRecord(ITypeSymbol type) =>
        type is INamedTypeSymbol { TypeKind: TypeKind.Class or TypeKind.Struct, IsSerializable: true } named && !InSystem(named);

    private static bool InSystem(INamedTypeSymbol type)
    {
        var ns = type.ContainingNamespace;
        while (ns is { ContainingNamespace.IsGlobalNamespace: false }) ns = ns.ContainingNamespace;
        return ns is { Name: "System" or "Microsoft" };
    }

    private static bool Same(ITypeSymbol a, ITypeSymbol? b) => b != null && SymbolEqualityComparer.Default.Equals(a.OriginalDefinition, b);

    /// <summary>A type with a public parameterless Clear(), which puts one back as its constructor makes it (a collection emptied, a text's layout).</summary>
    public bool IsClearable(ITypeSymbol type) =>
        type.TypeKind != TypeKind.Array
        && Members(type, "Clear").OfType<IMethodSymbol>().Any(m => m.Parameters.Length == 0 && !m.IsStatic && m.DeclaredAccessibility == Accessibility.Public);

    /// <summary>A clearable type that counts what it holds: a fresh one can be seen to hold nothing.</summary>
    public bool IsCollection(ITypeSymbol type) =>
        IsClearable(type) && Members(type, "Count").OfType<IPropertySymbol>().Any(p => p.Type.SpecialType == SpecialType.System_Int32 && !p.IsStatic);

    /// <summary>How a reset puts back runtime state of this type, set again after construction (<paramref name="settable"/>) or not.</summary>
    public ResetKind ResetOf(ITypeSymbol type, bool settable)
    {
        var value = type.IsValueType || type.SpecialType == SpecialType.System_String;
        if (settable) return !value && type.TypeKind == TypeKind.Array ? ResetKind.EmptyArray : ResetKind.Assign;
        return !value && IsClearable(type) ? ResetKind.Clear : ResetKind.Keep;
    }

    private static System.Collections.Generic.IEnumerable<ISymbol> Members(ITypeSymbol type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMembers(name)) yield return m;
    }

    public Compilation Compilation => compilation;
}

/// <summary>The engine's types the generator needs, or null where the compilation doesn't see the engine.</summary>
internal sealed class KnownTypes
{
    private KnownTypes(Compilation c)
    {
        Component = c.GetTypeByMetadataName("Skychase.Platform.Core.Component")!;
        GameObject = c.GetTypeByMetadataName("Skychase.Platform.Core.GameObject");
        Transform = c.GetTypeByMetadataName("Skychase.Platform.Core.Transform");
        Color = c.GetTypeByMetadataName("Skychase.Platform.Core.Color");
        OperationBinding = c.GetTypeByMetadataName("Skychase.Platform.Core.OperationBinding");
        RuntimeOnly = c.GetTypeByMetadataName("Skychase.Platform.Core.RuntimeOnlyAttribute");
        Required = c.GetTypeByMetadataName("Skychase.Platform.Core.RequiredAttribute");
        ValueRange = c.GetTypeByMetadataName("Skychase.Platform.Core.ValueRangeAttribute");
        Length = c.GetTypeByMetadataName("Skychase.Platform.Core.LengthAttribute");
        RequiresComponent = c.GetTypeByMetadataName("Skychase.Platform.Core.RequiresComponentAttribute");
        ContentKey = c.GetTypeByMetadataName("Skychase.Platform.Data.ContentKeyAttribute");
        ContentAsset = c.GetTypeByMetadataName("Skychase.Platform.Core.IContentAsset`1");
        SettingsFile = c.GetTypeByMetadataName("Skychase.Platform.Data.ISettingsFile`1");
        SeesEngineInternals = Component.ContainingAssembly.GivesAccessTo(c.Assembly);
    }

    public static KnownTypes? For(Compilation c) =>
        c.GetTypeByMetadataName("Skychase.Platform.Core.Component") == null ? null : new KnownTypes(c);

    public INamedTypeSymbol Component { get; }
    public INamedTypeSymbol? GameObject { get; }
    public INamedTypeSymbol? Transform { get; }
    public INamedTypeSymbol? Color { get; }
    public INamedTypeSymbol? OperationBinding { get; }
    public INamedTypeSymbol? RuntimeOnly { get; }
    public INamedTypeSymbol? Required { get; }
    public INamedTypeSymbol? ValueRange { get; }
    public INamedTypeSymbol? Length { get; }
    public INamedTypeSymbol? RequiresComponent { get; }
    public INamedTypeSymbol? ContentKey { get; }
    public INamedTypeSymbol? ContentAsset { get; }
    public INamedTypeSymbol? SettingsFile { get; }
    /// <summary>The compilation is the engine's own or sees its internals: its overrides of the engine's members are "protected internal".</summary>
    public bool SeesEngineInternals { get; }

    public bool IsComponent(ITypeSymbol type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, Component)) return true;
        return false;
    }

    /// <summary>A class that implements IContentAsset of itself: loaded once per content path and shared.</summary>
    public bool IsAsset(ITypeSymbol type) => type.TypeKind == TypeKind.Class && ImplementsOfSelf(type, ContentAsset);

    /// <summary>A class that implements ISettingsFile of itself: one file of content/settings/.</summary>
    public bool IsSettingsFile(ITypeSymbol type) => type.TypeKind == TypeKind.Class && ImplementsOfSelf(type, SettingsFile);

    private static bool ImplementsOfSelf(ITypeSymbol type, INamedTypeSymbol? generic) =>
        generic != null && type.AllInterfaces.Any(i =>
            SymbolEqualityComparer.Default.Equals(i.OriginalDefinition, generic)
            && SymbolEqualityComparer.Default.Equals(i.TypeArguments[0], type));

    public bool Has(ISymbol symbol, INamedTypeSymbol? attribute) =>
        attribute != null && symbol.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute));

    public AttributeData? Find(ISymbol symbol, INamedTypeSymbol? attribute)
    {
        if (attribute == null) return null;
        foreach (var a in symbol.GetAttributes())
            for (var t = a.AttributeClass; t != null; t = t.BaseType)
                if (SymbolEqualityComparer.Default.Equals(t, attribute)) return a;
        return null;
    }
}
