using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Skychase.Platform.Core;

/// <summary>
/// Puts a used component back into the state a fresh copy of a source component would have: the
/// fields scene data sets (and copies carry) are copied from the source again, references into the
/// copied hierarchy pointing at the copy's own objects; runtime state (<see cref="RuntimeOnlyAttribute"/>
/// fields, auto-property backing fields) takes the value the type's constructor gives it.
/// <para>A type can be reset only when that can be done in place, without allocating: runtime state
/// of value types, strings, references that start null, or collections that start empty (cleared);
/// no field holding [Serializable] records. Other types are never pooled.</para>
/// </summary>
internal sealed class ComponentReset
{
    private static readonly Dictionary<Type, ComponentReset?> Cache = new();

    private readonly Action<Component, Component, CopyMap> restore;

    private ComponentReset(Action<Component, Component, CopyMap> restore) => this.restore = restore;

    /// <summary>The reset of a component type, or null when the type can't be reset in place.</summary>
    public static ComponentReset? For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var reset)) Cache[type] = reset = Build(type);
            return reset;
        }
    }

    public void Restore(Component source, Component copy, CopyMap map) => restore(source, copy, map);

    private static ComponentReset? Build(Type type)
    {
        object prototype;
        try { prototype = Activator.CreateInstance(type)!; }
        catch (Exception) { return null; }

        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(CopyMap), "map");
        var typedFrom = Expression.Variable(type, "source");
        var typedTo = Expression.Variable(type, "copy");
        var body = new List<Expression>
        {
            Expression.Assign(typedFrom, Expression.Convert(from, type)),
            Expression.Assign(typedTo, Expression.Convert(to, type)),
        };
        var sceneFields = new HashSet<FieldInfo>(ComponentFields.Of(type));
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var step = sceneFields.Contains(f)
                    ? SceneFieldStep(f, typedFrom, typedTo, map)
                    : RuntimeFieldStep(f, prototype, typedTo);
                if (step == null) return null;
                if (step is not DefaultExpression) body.Add(step);
            }
        }
        body.Add(Expression.Empty());
        var lambda = Expression.Lambda<Action<Component, Component, CopyMap>>(Expression.Block(new[] { typedFrom, typedTo }, body), from, to, map);
        return new ComponentReset(lambda.Compile());
    }

    /// <summary>A field scene data sets: copied from the source, remapped into the copy. Null when it can't be done in place.</summary>
    private static Expression? SceneFieldStep(FieldInfo f, Expression from, Expression to, Expression map)
    {
        if (f.IsInitOnly) return null;
        var type = f.FieldType;
        var source = Expression.Field(from, f);
        var target = Expression.Field(to, f);
        switch (Kind(type))
        {
            case FieldKind.Plain:
                return Expression.Assign(target, source);
            case FieldKind.Hierarchy:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.Map), new[] { type }, source));
            case FieldKind.Array when Kind(type.GetElementType()!) is FieldKind.Plain or FieldKind.Hierarchy:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.Array), new[] { type.GetElementType()! }, source, target));
            case FieldKind.List when Kind(type.GetGenericArguments()[0]) is FieldKind.Plain or FieldKind.Hierarchy:
                return Expression.Assign(target, Expression.Call(map, nameof(CopyMap.List), new[] { type.GetGenericArguments()[0] }, source, target));
            default:
                return null;
        }
    }

    /// <summary>A runtime field: back to the constructor's value. Null when that can't be done without allocating.</summary>
    private static Expression? RuntimeFieldStep(FieldInfo f, object prototype, Expression to)
    {
        var fresh = f.GetValue(prototype);
        var target = Expression.Field(to, f);
        if (f.FieldType.IsValueType || fresh is null or string)
            return f.IsInitOnly ? Expression.Default(typeof(void)) : Expression.Assign(target, Expression.Constant(fresh, f.FieldType));
        if (fresh is ICollection { Count: 0 } && f.IsInitOnly && f.FieldType.GetMethod("Clear", Type.EmptyTypes) is { } clear)
            return Expression.Call(target, clear);
        return null;
    }

    private enum FieldKind { Plain, Hierarchy, Array, List, Record }

    private static FieldKind Kind(Type type)
    {
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return FieldKind.Hierarchy;
        if (type.IsArray) return FieldKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        if (type.IsValueType || type == typeof(string) || type.IsEnum) return FieldKind.Plain;
        // Anything that might hold a part of the hierarchy, or a record that copies carry their own of.
        if (type == typeof(object) || type.IsInterface || type.IsDefined(typeof(SerializableAttribute), false) || typeof(Delegate).IsAssignableFrom(type))
            return FieldKind.Record;
        return FieldKind.Plain;
    }
}

/// <summary>Source objects to their copies, for one reset; reused, so a reset allocates nothing once grown.</summary>
internal sealed class CopyMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Clear() => map.Clear();

    public void Add(object source, object copy) => map[source] = copy;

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
