using System.Collections;
using System.Reflection;
using Skychase.Platform.Core;

// The game's singletons are static, as its components expect: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Skychase.Generators.Tests;

/// <summary>
/// Walks a reused hierarchy and a fresh one side by side and writes down every field that differs.
/// It reads the fields by reflection, on its own, so it holds the engine's copy and reset against
/// the types as they are declared, not against the generated tables the engine itself uses. A
/// reference into one hierarchy must point at the same place in the other; one outside both must
/// be the very same object, an asset too; records, and objects a component keeps for itself, are
/// compared by their values.
/// </summary>
internal sealed class FieldByField(string subject, List<string> mismatches)
{
    /// <summary>Engine bookkeeping that counts rather than states: an object's lives (a reused one has had more).</summary>
    private static readonly HashSet<string> Counters = new(StringComparer.Ordinal) { "Life" };

    private readonly Dictionary<object, object> pairs = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the object a copy was spawned from is compared (a copy taken from a pool names it; a fresh copy doesn't yet).</summary>
    public bool ComparePoolSource { get; init; } = true;

    /// <summary>Compares several roots as one hierarchy (a scene's), after pairing all their objects.</summary>
    public void Roots(IReadOnlyList<GameObject> reused, IReadOnlyList<GameObject> fresh)
    {
        Same("", "roots", reused.Count, fresh.Count);
        var n = Math.Min(reused.Count, fresh.Count);
        for (var i = 0; i < n; i++) Pair(reused[i], fresh[i]);
        for (var i = 0; i < n; i++) Values(reused[i], fresh[i], "");
    }

    public void Objects(GameObject reused, GameObject fresh) => Roots(new[] { reused }, new[] { fresh });

    /// <summary>Matches the two hierarchies' objects, transforms and components first, so references between them can be followed.</summary>
    private void Pair(GameObject reused, GameObject fresh)
    {
        pairs[reused] = fresh;
        pairs[reused.Transform] = fresh.Transform;
        for (var i = 0; i < Math.Min(reused.Components.Count, fresh.Components.Count); i++) pairs[reused.Components[i]] = fresh.Components[i];
        for (var i = 0; i < Math.Min(reused.Transform.Children.Count, fresh.Transform.Children.Count); i++)
            Pair(reused.Transform.Children[i].GameObject, fresh.Transform.Children[i].GameObject);
    }

    private void Values(GameObject reused, GameObject fresh, string path)
    {
        var at = path.Length == 0 ? reused.Name : path;
        // The object's own state, the engine's bookkeeping included (alive, pooled, active in the hierarchy).
        foreach (var field in typeof(GameObject).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.Name == "components" || Counters.Contains(field.Name)) continue;
            if (!ComparePoolSource && field.Name == nameof(GameObject.PoolSource)) continue;
            Value(at, Member(field), field.GetValue(reused), field.GetValue(fresh), depth: 0);
        }
        Transforms(at, reused.Transform, fresh.Transform);
        var types = (Types(reused), Types(fresh));
        if (types.Item1 != types.Item2) Report(at, "components", types.Item1, types.Item2);
        else
            for (var i = 0; i < reused.Components.Count; i++)
            {
                var (r, f) = (reused.Components[i], fresh.Components[i]);
                Fields(r, f, $"{at} {r.GetType().Name}");
            }
        var children = Math.Min(reused.Transform.Children.Count, fresh.Transform.Children.Count);
        for (var i = 0; i < children; i++)
        {
            var child = reused.Transform.Children[i].GameObject;
            Values(child, fresh.Transform.Children[i].GameObject, $"{at}/{child.Name}");
        }
    }

    /// <summary>What a transform states, locally and in the world (read through its caches), its parent, children and room kept for spawns.</summary>
    private void Transforms(string at, Transform reused, Transform fresh)
    {
        Same(at, "position", reused.LocalPosition, fresh.LocalPosition);
        Same(at, "rotation", reused.LocalRotation, fresh.LocalRotation);
        Same(at, "scale", reused.LocalScale, fresh.LocalScale);
        Same(at, "world position", reused.Position, fresh.Position);
        Same(at, "world rotation", reused.Rotation, fresh.Rotation);
        Value(at, "parent", reused.Parent, fresh.Parent, depth: 0);
        Value(at, "children", reused.Children, fresh.Children, depth: 0);
        var room = typeof(Transform).GetField("roomForSpawns", BindingFlags.Instance | BindingFlags.NonPublic)!;
        Same(at, "roomForSpawns", room.GetValue(reused), room.GetValue(fresh));
    }

    private static string Types(GameObject go) => string.Join(", ", go.Components.Select(c => c.GetType().Name));

    /// <summary>
    /// Every instance field of a component or record: its own, its bases', and for a component the
    /// engine's state of it (enabled, created, registered, its hook slots), content and runtime alike.
    /// </summary>
    private void Fields(object reused, object fresh, string owner)
    {
        for (var t = reused.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var (r, f) = (field.GetValue(reused), field.GetValue(fresh));
                // The engine keeps a list of a component's routines once it has had one: empty is none.
                if (t == typeof(Component) && IsEmpty(r) && IsEmpty(f)) continue;
                Value(owner, Member(field), r, f, depth: 0);
            }
    }

    /// <summary>Loaded once per content path and shared by every copy (a mesh, a sound).</summary>
    private static bool IsAsset(Type type) =>
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IContentAsset<>));

    private static bool IsEmpty(object? value) => value == null || value is ICollection { Count: 0 };

    /// <summary>A field's name as its declaration writes it (an auto-property's, not its backing field's).</summary>
    private static string Member(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>') is > 1 and var end ? field.Name[1..end] : field.Name;

    private void Value(string owner, string field, object? reused, object? fresh, int depth)
    {
        switch (reused, fresh)
        {
            case (null, null):
                return;
            case (null, _) or (_, null):
                Report(owner, field, reused, fresh);
                return;
            case (GameObject or Transform or Component, _):
                // Into the copy's own hierarchy: the same place in the fresh one; outside it: the very same object.
                var expected = pairs.TryGetValue(reused, out var mapped) ? mapped : reused;
                if (!ReferenceEquals(expected, fresh)) Report(owner, field, reused, fresh);
                return;
            case (string or ValueType, _):
                Same(owner, field, reused, fresh);
                return;
            case (Delegate r, Delegate f):
                // The same method, on the same place of the other hierarchy.
                if (r.Method != f.Method) Report(owner, field, r.Method, f.Method);
                else Value(owner, $"{field}.Target", r.Target, f.Target, depth + 1);
                return;
            case (IDictionary r, IDictionary f):
                Same(owner, $"{field}.Count", r.Count, f.Count);
                foreach (DictionaryEntry entry in r)
                    if (f.Contains(entry.Key)) Value(owner, $"{field}[{entry.Key}]", entry.Value, f[entry.Key], depth + 1);
                    else Report(owner, $"{field}[{entry.Key}]", entry.Value, "(missing)");
                return;
            case (IEnumerable r, IEnumerable f) when reused.GetType() == fresh.GetType():
                var (rs, fs) = (r.Cast<object?>().ToList(), f.Cast<object?>().ToList());
                Same(owner, $"{field}.Count", rs.Count, fs.Count);
                for (var i = 0; i < Math.Min(rs.Count, fs.Count); i++) Value(owner, $"{field}[{i}]", rs[i], fs[i], depth + 1);
                return;
        }
        if (ReferenceEquals(reused, fresh)) return;
        if (reused.GetType() != fresh.GetType() || IsAsset(reused.GetType())) Report(owner, field, reused, fresh);
        // A record of the copy's own, or an object a component keeps for itself (a text's layout), is compared by its values; an asset is shared.
        else if (depth < 8) Fields(reused, fresh, $"{owner}.{field}");
        else Report(owner, field, reused, fresh);
    }

    private void Same(string owner, string field, object? reused, object? fresh)
    {
        if (!Equals(reused, fresh)) Report(owner, field, reused, fresh);
    }

    private void Report(string owner, string field, object? reused, object? fresh) =>
        mismatches.Add($"{subject}: {owner}.{field}: reused {reused ?? "null"}, fresh {fresh ?? "null"}");
}
