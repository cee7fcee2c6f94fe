using System.Runtime.CompilerServices;

namespace Skychase.Platform.Core;

/// <summary>
/// Source objects to their copies, for one copy of a hierarchy: a spawn's new copy, or a pooled
/// copy's reset. The generated copy code of each component and record goes through it, so both
/// carry a value the same way. A new copy (<see cref="Fresh"/>) gets containers and records of its
/// own; a reset refills the ones the copy already has, so it allocates nothing once they have grown.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>Making a new copy: nothing the copy holds yet is its own (a constructor's array may be shared by every instance).</summary>
    internal bool Fresh { get; init; }

    internal void Clear() => map.Clear();

    /// <summary>The objects, transforms, components and records paired so far: what a reset of the same copy pairs again.</summary>
    internal int Count => map.Count;

    internal void EnsureCapacity(int entries) => map.EnsureCapacity(entries);

    internal void Add(object source, object copy) => map[source] = copy;

    internal bool TryGet(object source, out object copy) => map.TryGetValue(source, out copy!);

    /// <summary>An object, transform or component of the copied hierarchy as the copy's own; anything else as it is.</summary>
    public T? Map<T>(T? value) where T : class =>
        value != null && map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    /// <summary>A value declared as an object, interface or delegate: remapped when it is part of the hierarchy, else shared.</summary>
    public object? Any(object? value) => value is GameObject or Transform or Component ? Map(value) : value;

    // A container's elements are copied by a function of the source's element and the copy's own at
    // its place (default where it has none), so a reset refills the records and containers it holds.

    /// <summary>The source's elements in the copy's own array (a new one only when it has none of that length).</summary>
    public T[]? Array<T>(T[]? source, T[]? own, Func<T, T, CopyMap, T>? element = null)
    {
        if (source == null) return null;
        if (Fresh || own == null || own.Length != source.Length || ReferenceEquals(own, source)) own = new T[source.Length];
        if (element == null) source.AsSpan().CopyTo(own);
        else for (var i = 0; i < source.Length; i++) own[i] = element(source[i], own[i], this);
        return own;
    }

    /// <summary>The source's elements in the copy's own list: as many as the source's, those it had refilled in place.</summary>
    public List<T>? List<T>(List<T>? source, List<T>? own, Func<T, T, CopyMap, T>? element = null)
    {
        if (source == null) return null;
        if (Fresh || own == null || ReferenceEquals(own, source)) own = new List<T>(source.Count);
        if (own.Count > source.Count) own.RemoveRange(source.Count, own.Count - source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            var had = i < own.Count;
            var value = element == null ? source[i] : element(source[i], had ? own[i] : default!, this);
            if (had) own[i] = value;
            else own.Add(value);
        }
        return own;
    }

    /// <summary>The source's entries in a dictionary of the copy's own (its values made anew: a map never copies in place).</summary>
    public Dictionary<string, T>? Dictionary<T>(Dictionary<string, T>? source, Dictionary<string, T>? own, Func<T, T, CopyMap, T>? element = null)
    {
        if (source == null) return null;
        if (Fresh || own == null || ReferenceEquals(own, source)) own = new Dictionary<string, T>(source.Count, source.Comparer);
        own.Clear();
        foreach (var (key, value) in source) own[key] = element == null ? value : element(value, default!, this);
        return own;
    }

    /// <summary>
    /// The source record's values in a record of the copy's own. A record that two fields share is
    /// one record in the copy too.
    /// </summary>
    public T? Record<T>(T? source, T? own, RecordType type) where T : class
    {
        if (source == null) return null;
        if (map.TryGetValue(source, out var done)) return (T)done;
        if (Fresh || own == null || ReferenceEquals(own, source)) own = (T)type.Create();
        map[source] = own;
        type.CopyInto(source, own, this);
        return own;
    }
}
