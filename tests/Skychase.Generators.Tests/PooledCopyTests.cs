using System.Collections;
using System.Numerics;
using System.Reflection;
using Skychase.Game;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Generators.Tests;

/// <summary>
/// The guard that a copy taken back from a spawn pool is what a fresh copy of its template would
/// be: every template of the real content is spawned into the city, played for a while, removed,
/// and the copy its next spawn gets is compared, field by field, with a fresh copy of the template.
/// The comparison reads the fields by reflection, on its own, so it checks the pool's copy and reset
/// against the types as they are declared, not against the tables the pool itself uses.
/// </summary>
public sealed class PooledCopyTests
{
    private const int FramesInPlay = 40;

    [Fact]
    public void EveryPooledTemplateComesBackAsAFreshCopy()
    {
        using var world = new TestEngine(fatal: false);
        var library = new ContentLibrary(TestContent.Root, new[] { GameAssembly.Assembly });
        library.Register(world.Engine);
        world.Engine.StartScene("Gameplay");
        world.Frames(2);

        var pooled = new List<string>();
        var mismatches = new List<string>();
        foreach (var name in TemplateNames())
        {
            var template = library.Template(name);
            var first = world.Engine.Spawn(template, new Vector3(40f, 30f, 40f), Quaternion.Identity);
            world.Frames(FramesInPlay);
            if (first.IsAlive) world.Engine.Remove(first);
            world.Frames(1);

            var reused = world.Engine.Graph.Copy(template);
            if (!ReferenceEquals(reused, first))
            {
                Assert.True(template.PoolSize == 0, $"{name} keeps {template.PoolSize} copies ready, yet a removed copy of it wasn't reused");
                continue;
            }
            pooled.Add(name);
            var fresh = Engine.Copy(template);
            new Comparison(name, mismatches).Objects(reused, fresh);
        }

        Assert.True(pooled.Count >= 10, $"only {pooled.Count} templates were pooled: {string.Join(", ", pooled)}");
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    private static IEnumerable<string> TemplateNames()
    {
        var folder = Path.Combine(TestContent.Root, "templates");
        return Directory.GetFiles(folder, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f)[..^".yaml".Length].Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>Walks a reused copy and a fresh one side by side; a reference into one hierarchy must point at the same place in the other.</summary>
    private sealed class Comparison(string template, List<string> mismatches)
    {
        private readonly Dictionary<object, object> pairs = new(ReferenceEqualityComparer.Instance);

        public void Objects(GameObject reused, GameObject fresh)
        {
            Pair(reused, fresh);
            Values(reused, fresh, "");
        }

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
            Same(at, "name", reused.Name, fresh.Name);
            Same(at, "tag", reused.Tag, fresh.Tag);
            Same(at, "layer", reused.Layer, fresh.Layer);
            Same(at, "active", reused.ActiveSelf, fresh.ActiveSelf);
            Same(at, "position", reused.Transform.LocalPosition, fresh.Transform.LocalPosition);
            Same(at, "rotation", reused.Transform.LocalRotation, fresh.Transform.LocalRotation);
            Same(at, "scale", reused.Transform.LocalScale, fresh.Transform.LocalScale);
            var types = (Types(reused), Types(fresh));
            if (types.Item1 != types.Item2) Report(at, "components", types.Item1, types.Item2);
            else
                for (var i = 0; i < reused.Components.Count; i++)
                {
                    var (r, f) = (reused.Components[i], fresh.Components[i]);
                    Same($"{at} {r.GetType().Name}", "enabled", r.Enabled, f.Enabled);
                    Fields(r, f, $"{at} {r.GetType().Name}", typeof(Component));
                }
            Same(at, "children", reused.Transform.Children.Count, fresh.Transform.Children.Count);
            for (var i = 0; i < Math.Min(reused.Transform.Children.Count, fresh.Transform.Children.Count); i++)
            {
                var child = reused.Transform.Children[i].GameObject;
                Values(child, fresh.Transform.Children[i].GameObject, $"{at}/{child.Name}");
            }
        }

        private static string Types(GameObject go) => string.Join(", ", go.Components.Select(c => c.GetType().Name));

        /// <summary>Every instance field declared below <paramref name="stopAt"/>: content's, runtime state, backing fields.</summary>
        private void Fields(object reused, object fresh, string owner, Type stopAt)
        {
            for (var t = reused.GetType(); t != null && t != stopAt && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    Value(owner, field.Name, field.GetValue(reused), field.GetValue(fresh), depth: 0);
        }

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
            if (reused.GetType() != fresh.GetType()) Report(owner, field, reused, fresh);
            // A record of the copy's own is compared by its values; anything else (an asset, a mesh) is shared.
            else if (reused.GetType().IsDefined(typeof(SerializableAttribute), false) && depth < 8)
                Fields(reused, fresh, $"{owner}.{field}", typeof(object));
            else if (!ReferenceEquals(reused, fresh)) Report(owner, field, reused, fresh);
        }

        private void Same(string owner, string field, object? reused, object? fresh)
        {
            if (!Equals(reused, fresh)) Report(owner, field, reused, fresh);
        }

        private void Report(string owner, string field, object? reused, object? fresh) =>
            mismatches.Add($"{template}: {owner}.{field}: reused {reused ?? "null"}, fresh {fresh ?? "null"}");
    }
}
