using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skychase.Platform.Core;

/// <summary>
/// The fields of a component type that scene data sets and that copies carry over: every instance
/// field, public or private, declared below <see cref="Component"/>, except those marked
/// <see cref="RuntimeOnlyAttribute"/> (runtime state, which a copy gets fresh from its constructor).
/// </summary>
public static class ComponentFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            var seen = new HashSet<string>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(RuntimeOnlyAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute)) || !seen.Add(f.Name)) continue;
                    list.Add(f);
                }
            return Cache[type] = list.ToArray();
        }
    }

    /// <summary>The field by its exact name, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }
}

/// <summary>
/// Copies an object hierarchy, as spawning a template does. Field values that point into the copied
/// hierarchy (objects, transforms, components, also inside arrays, lists and [Serializable] records)
/// are pointed at the copies; references outside it, assets and strings are shared; arrays and lists
/// are new.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObjects(source, map, pairs);
        foreach (var (from, to) in pairs)
            foreach (var f in ComponentFields.Of(from.GetType()))
                f.SetValue(to, Remap(f.GetValue(from), f.FieldType, map));
        return root;
    }

    private static GameObject CopyObjects(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.Dead) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.SetEnabledSilently(c.Enabled);
            dst.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            CopyObjects(child.GameObject, map, pairs).Transform.SetParent(dst.Transform, keepWorld: false);
        return dst;
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                if (element.IsValueType) Array.Copy(array, copy, array.Length);
                else for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), element, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var element = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, element, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false)) return value;
        if (map.TryGetValue(value, out var done)) return done;
        var record = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = record;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(record, f.IsDefined(typeof(RuntimeOnlyAttribute)) ? f.GetValue(value) : Remap(f.GetValue(value), f.FieldType, map));
        return record;
    }
}
