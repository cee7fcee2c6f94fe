using Skychase.Platform.Data;

namespace Skychase.Platform.Core;

/// <summary>
/// What the build knows of a content record (a [Serializable] class a field holds, such as a wheel
/// or a material) or a settings file: the members content sets, how to make one, and how a copy of
/// its holder carries its values into a record of the copy's own. Written by the source generator
/// into the type (its <c>GeneratedMetadata</c>).
/// </summary>
public sealed class RecordType
{
    private readonly Func<object>? create;
    private readonly Action<object, object, CopyMap> copyInto;
    private readonly Func<bool> copiesInPlace;
    private bool? inPlace;
    private bool asking;

    /// <summary>Made by the generated code of each record.</summary>
    public RecordType(Type type, string name, RecordType? baseType, Func<object>? create, ContentMember[] members,
        Action<object, object, CopyMap> copyInto, Func<bool> copiesInPlace)
    {
        Type = type;
        Name = name;
        Base = baseType;
        this.create = create;
        this.copyInto = copyInto;
        this.copiesInPlace = copiesInPlace;
        Fields = new FieldTable(baseType == null ? members : members.Concat(baseType.Fields.Members));
    }

    public Type Type { get; }
    public string Name { get; }
    public RecordType? Base { get; }
    public FieldTable Fields { get; }

    /// <summary>A new record as its constructor makes it (or, for a type without one, with nothing set).</summary>
    public object Create() => (create ?? throw new InvalidOperationException($"{Name} is abstract: there is no record of it to make."))();

    /// <summary>Every field of <paramref name="source"/> into <paramref name="copy"/>: content by its kind, runtime state as it is.</summary>
    internal void CopyInto(object source, object copy, CopyMap map)
    {
        Base?.CopyInto(source, copy, map);
        copyInto(source, copy, map);
    }

    /// <summary>Whether a copy's own record can take the source's values without allocating; a record that holds itself can't.</summary>
    public bool CopiesInPlace
    {
        get
        {
            if (inPlace is { } known) return known;
            lock (copyInto)
            {
                if (inPlace != null) return inPlace.Value;
                if (asking) return false;
                asking = true;
                try { inPlace = copiesInPlace() && (Base?.CopiesInPlace ?? true); }
                finally { asking = false; }
                return inPlace.Value;
            }
        }
    }

    public override string ToString() => Name;
}
