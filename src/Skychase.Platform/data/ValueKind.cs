/*
 * Sorts a field's type into the one kind that decides how its value is written in scene data.
 * Lookups go through a cache shared by the process, and a type not yet in it is classified by a
 * chain of tests where the first match wins. The kind names only the outer shape, so for an array,
 * list, map or nullable the caller still has to look at the element type itself.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>How scene data writes a value of a field's type; worked out once per type.</summary>
internal enum ValueKind
{
    Text, Boolean, Integer, Real, Enum, Vector2, Vector3, Vector4, Rotation, Color,
    Array, List, Map, Object, Transform, Component, Asset, Binding, Record, Nullable, Unsupported,
}

internal static class ValueKinds
{
    /// <summary>
    /// Concurrent because ReadAhead asks for kinds from thread pool tasks while the reader may be
    /// asking too. Threads racing on a new type may each run Classify, but one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueKind> Cache = new();

    public static ValueKind Of(Type type) => Cache.GetOrAdd(type, Classify);

    /// <summary>Kinds written as a value of their own that a plain ~ may leave empty.</summary>
    public static bool AllowsNull(ValueKind kind) =>
        kind is ValueKind.Text or ValueKind.Array or ValueKind.List or ValueKind.Map or ValueKind.Object or ValueKind.Transform
            or ValueKind.Component or ValueKind.Asset or ValueKind.Binding or ValueKind.Record or ValueKind.Nullable;

    private static ValueKind Classify(Type t)
    {
        if (t == typeof(string)) return ValueKind.Text;
        if (t == typeof(bool)) return ValueKind.Boolean;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Real;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Rotation;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t.IsArray && t.GetArrayRank() == 1) return ValueKind.Array;
        // Matches the exact generic definition: List<int> is a List, while IList<int> or a class
        // derived from List<int> falls through to the later tests.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        // Only string keys make a Map; Dictionary<int, string> goes on down the chain.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string)) return ValueKind.Map;
        if (Nullable.GetUnderlyingType(t) != null) return ValueKind.Nullable;
        if (t == typeof(GameObject)) return ValueKind.Object;
        if (t == typeof(Transform)) return ValueKind.Transform;
        // Takes in derived types, and stands before the Record test so that a component marked
        // [Serializable] stays a Component.
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (t == typeof(OperationBinding)) return ValueKind.Binding;
        if (AssetCache.IsAsset(t)) return ValueKind.Asset;
        // The runtime's own types are [Serializable] too, but they are not records a scene file writes.
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
            return ValueKind.Record;
        // Reached by char and DateTime, for example, and by a plain class whose base alone is
        // [Serializable], since the attribute must be on the type itself.
        return ValueKind.Unsupported;
    }
}
