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
    public static GameObject Clone(GameObject source) => Clone(new[] { source }, new CopyMap())[0];

    /// <summary>
    /// Copies several roots as one hierarchy: a reference from one into another points at the other's
    /// copy. <paramref name="map"/> gets every source object, transform and component with its copy.
    /// </summary>
    public static GameObject[] Clone(IReadOnlyList<GameObject> sources, CopyMap map)
    {
        var pairs = new List<(Component From, Component To)>();
        var roots = new GameObject[sources.Count];
        for (var i = 0; i < sources.Count; i++) roots[i] = CopyObjects(sources[i], map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return roots;
    }

    /// <summary>The scene fields of <paramref name="from"/> into <paramref name="to"/> (a new component of its type), remapped by <paramref name="map"/>.</summary>
    public static void CopyFields(Component from, Component to, CopyMap map)
    {
        foreach (var f in ComponentFields.Of(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), f.FieldType, map));
    }

    private static GameObject CopyObjects(GameObject src, CopyMap map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.Components)
        {
            if (c.Dead) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.SetEnabledSilently(c.Enabled);
            dst.AddComponent(copy);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            CopyObjects(child.GameObject, map, pairs).Transform.SetParent(dst.Transform, keepWorld: false);
        return dst;
    }

    private static object? Remap(object? value, Type declared, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGet(value, out var mapped) ? mapped : value;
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
        if (map.TryGet(value, out var done)) return done;
        var record = RuntimeHelpers.GetUninitializedObject(type);
        map.Add(value, record);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(record, f.IsDefined(typeof(RuntimeOnlyAttribute)) ? f.GetValue(value) : Remap(f.GetValue(value), f.FieldType, map));
        return record;
    }
}
