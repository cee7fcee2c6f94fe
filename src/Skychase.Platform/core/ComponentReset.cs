using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skychase.Platform.Core;

/// <summary>
/// Puts a used component back into the state a fresh copy of a source component would have: the
/// fields scene data sets (and copies carry) are copied from the source again, references into the
/// copied hierarchy pointing at the copy's own objects; runtime state (<see cref="RuntimeOnlyAttribute"/>
/// fields, auto-property backing fields) takes the value the type's constructor gives it.
/// <para>A type can be reset only when that can be done in place, without allocating: runtime state
/// of value types, strings, references that start null, or collections that start empty (cleared);
/// [Serializable] records (a material, and lists of them: an animator's states) copied into the
/// copy's own records; no field typed as an object, an interface or a delegate, which might hold
/// anything. Other types are never pooled.</para>
/// </summary>
internal sealed class ComponentReset
{
    private static readonly Dictionary<Type, ComponentReset?> Cache = new();

    private readonly ResetSteps<Component> steps;

    private ComponentReset(ResetSteps<Component> steps) => this.steps = steps;

    /// <summary>The reset of a component type, or null when the type can't be reset in place.</summary>
    public static ComponentReset? For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var reset)) Cache[type] = reset = Build(type);
            return reset;
        }
    }

    public void Restore(Component source, Component copy, CopyMap map) => steps.Run(source, copy, map);

    private static ComponentReset? Build(Type type)
    {
        object prototype;
        try { prototype = Activator.CreateInstance(type)!; }
        catch (Exception) { return null; }

        var sceneFields = new HashSet<FieldInfo>(ComponentFields.Of(type));
        var steps = ResetSteps<Component>.Build(type, typeof(Component), (f, from, to, map) =>
            sceneFields.Contains(f) ? SceneFieldStep(f, from, to, map) : RuntimeFieldStep(f, prototype, to));
        return steps == null ? null : new ComponentReset(steps);
    }

    /// <summary>A field scene data sets: copied from the source, remapped into the copy. Null when it can't be done in place.</summary>
    private static Expression? SceneFieldStep(FieldInfo f, Expression from, Expression to, Expression map)
    {
        if (f.IsInitOnly) return null;
        var type = f.FieldType;
        var source = Expression.Field(from, f);
        var target = Expression.Field(to, f);
        switch (FieldKinds.Of(type))
        {
            case FieldKind.Plain:
                return Expression.Assign(target, source);
            case FieldKind.Hierarchy:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.Map), new[] { type }, source));
            case FieldKind.Array when FieldKinds.Of(type.GetElementType()!) is FieldKind.Plain or FieldKind.Hierarchy:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.Array), new[] { type.GetElementType()! }, source, target));
            case FieldKind.List when FieldKinds.Of(type.GetGenericArguments()[0]) is FieldKind.Plain or FieldKind.Hierarchy:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.List), new[] { type.GetGenericArguments()[0] }, source, target));
            // An animator's states, a button's bindings: each record copied into the copy's own at its place.
            case FieldKind.List when type.GetGenericArguments()[0] is var record && FieldKinds.Of(record) == FieldKind.Record && RecordReset.For(record) != null:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.RecordList), new[] { record }, source, target));
            case FieldKind.Record when RecordReset.For(type) != null:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.Record), new[] { type }, source, target));
            default:
                return null;
        }
    }

    /// <summary>A runtime field: back to the constructor's value. Null when that can't be done without allocating.</summary>
    private static Expression? RuntimeFieldStep(FieldInfo f, object prototype, Expression to)
    {
        var fresh = f.GetValue(prototype);
        var target = Expression.Field(to, f);
        // An empty array holds nothing to change: the constructor's own can be shared.
        if (f.FieldType.IsValueType || fresh is null or string or Array { Length: 0 })
            return f.IsInitOnly ? Expression.Default(typeof(void)) : Expression.Assign(target, Expression.Constant(fresh, f.FieldType));
        if (fresh is ICollection { Count: 0 } && f.IsInitOnly && f.FieldType.GetMethod("Clear", Type.EmptyTypes) is { } clear)
            return Expression.Call(target, clear);
        return null;
    }

    internal static Expression? FieldCopy(FieldInfo f, Expression from, Expression to, Expression map) => SceneFieldStep(f, from, to, map);
}

/// <summary>How a field's value is copied: as it is, mapped into the copy, element by element, or as a record of the copy's own.</summary>
internal enum FieldKind { Plain, Hierarchy, Array, List, Record, Unknown }

internal static class FieldKinds
{
    public static FieldKind Of(Type type)
    {
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return FieldKind.Hierarchy;
        if (type.IsArray) return FieldKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        if (type.IsValueType || type == typeof(string)) return FieldKind.Plain;
        if (type.IsDefined(typeof(SerializableAttribute), false)) return type.IsSealed ? FieldKind.Record : FieldKind.Unknown;
        // Anything that might hold a part of the hierarchy or a record.
        if (type == typeof(object) || type.IsInterface || typeof(Delegate).IsAssignableFrom(type)) return FieldKind.Unknown;
        return FieldKind.Plain;
    }
}

/// <summary>Copies a [Serializable] record's fields into another record of its type, as a copy's own record gets them.</summary>
internal sealed class RecordReset
{
    private static readonly Dictionary<Type, RecordReset?> Cache = new();

    private readonly ResetSteps<object> steps;

    private RecordReset(ResetSteps<object> steps) => this.steps = steps;

    public void Restore(object source, object copy, CopyMap map) => steps.Run(source, copy, map);

    public static RecordReset? For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var reset)) return reset;
            Cache[type] = null; // a record that holds itself is not reset in place
            return Cache[type] = Build(type);
        }
    }

    private static RecordReset? Build(Type type)
    {
        var steps = ResetSteps<object>.Build(type, typeof(object), (f, from, to, map) =>
            f.IsInitOnly ? null
            // A record's runtime state is shared by its copies, as the cloner shares it.
            : f.IsDefined(typeof(RuntimeOnlyAttribute)) ? Expression.Assign(Expression.Field(to, f), Expression.Field(from, f))
            : ComponentReset.FieldCopy(f, from, to, map));
        return steps == null ? null : new RecordReset(steps);
    }
}

/// <summary>
/// The steps of a reset, one per field of a type (its own and its bases' below <c>stopAt</c>), as an
/// expression compiled on first use (or by the warm-up, on its thread): whether a type can be reset
/// is known from its fields alone, and a scene's load asks that of every pooled type.
/// </summary>
internal sealed class ResetSteps<TBase> where TBase : class
{
    /// <summary>A field's step, given the typed source and copy and the map; null when the field can't be reset in place.</summary>
    public delegate Expression? FieldStep(FieldInfo field, Expression source, Expression copy, Expression map);

    private readonly Expression<Action<TBase, TBase, CopyMap>> steps;
    private Action<TBase, TBase, CopyMap>? run;

    private ResetSteps(Expression<Action<TBase, TBase, CopyMap>> steps) => this.steps = steps;

    public void Run(TBase source, TBase copy, CopyMap map) =>
        (run ?? LazyInitializer.EnsureInitialized(ref run, steps.Compile))(source, copy, map);

    /// <summary>The steps of <paramref name="type"/>'s fields, or null when one of them has none.</summary>
    public static ResetSteps<TBase>? Build(Type type, Type stopAt, FieldStep stepOf)
    {
        var from = Expression.Parameter(typeof(TBase), "from");
        var to = Expression.Parameter(typeof(TBase), "to");
        var map = Expression.Parameter(typeof(CopyMap), "map");
        var typedFrom = Expression.Variable(type, "source");
        var typedTo = Expression.Variable(type, "copy");
        var body = new List<Expression>
        {
            Expression.Assign(typedFrom, Expression.Convert(from, type)),
            Expression.Assign(typedTo, Expression.Convert(to, type)),
        };
        for (var t = type; t != null && t != stopAt; t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var step = stepOf(f, typedFrom, typedTo, map);
                if (step == null) return null;
                if (step is not DefaultExpression) body.Add(step);
            }
        body.Add(Expression.Empty());
        return new ResetSteps<TBase>(Expression.Lambda<Action<TBase, TBase, CopyMap>>(Expression.Block(new[] { typedFrom, typedTo }, body), from, to, map));
    }
}

/// <summary>Source objects to their copies, for one reset; reused, so a reset allocates nothing once grown.</summary>
internal sealed class CopyMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Clear() => map.Clear();

    public void EnsureCapacity(int entries) => map.EnsureCapacity(entries);

    public void Add(object source, object copy) => map[source] = copy;

    public bool TryGet(object source, out object copy) => map.TryGetValue(source, out copy!);

    public T? Map<T>(T? value) where T : class =>
        value != null && map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    /// <summary>The source's elements in the copy's own array (a new one only when the length differs).</summary>
    public T[]? Array<T>(T[]? source, T[]? copy)
    {
        if (source == null) return null;
        if (copy == null || copy.Length != source.Length || ReferenceEquals(copy, source)) copy = new T[source.Length];
        for (var i = 0; i < source.Length; i++) copy[i] = MapElement(source[i]);
        return copy;
    }

    /// <summary>The source record's values in the copy's own record (a new one only when it has none of its own).</summary>
    public T? Record<T>(T? source, T? copy) where T : class
    {
        if (source == null) return null;
        if (copy == null || ReferenceEquals(copy, source)) copy = (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
        RecordReset.For(typeof(T))!.Restore(source, copy, this);
        return copy;
    }

    /// <summary>The source's records copied into the copy's own records at the same places (new ones only where it has none of its own).</summary>
    public List<T?>? RecordList<T>(List<T?>? source, List<T?>? copy) where T : class
    {
        if (source == null) return null;
        if (copy == null || ReferenceEquals(copy, source)) copy = new List<T?>(source.Count);
        if (copy.Count > source.Count) copy.RemoveRange(source.Count, copy.Count - source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            var own = i < copy.Count && !ReferenceEquals(copy[i], source[i]) ? copy[i] : null;
            var record = Record(source[i], own);
            if (i < copy.Count) copy[i] = record;
            else copy.Add(record);
        }
        return copy;
    }

    public List<T>? List<T>(List<T>? source, List<T>? copy)
    {
        if (source == null) return null;
        if (copy == null || ReferenceEquals(copy, source)) copy = new List<T>(source.Count);
        copy.Clear();
        for (var i = 0; i < source.Count; i++) copy.Add(MapElement(source[i]));
        return copy;
    }

    private T MapElement<T>(T value) =>
        !typeof(T).IsValueType && value != null && map.TryGetValue(value, out var mapped) ? (T)mapped : value;
}
