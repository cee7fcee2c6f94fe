using System.Numerics;
using Skychase.Game;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Generators.Tests;

/// <summary>
/// The guard that a copy taken back from a spawn pool is what a fresh copy of its template would
/// be: every template of the real content is spawned into the city, played for a while, removed,
/// and the copy its next spawn gets is compared, field by field, with a fresh copy of the template.
/// The comparison (<see cref="FieldByField"/>) reads the fields by reflection, on its own.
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
            // A copy taken back names its pool's source; a fresh one is given it as it is tracked.
            new FieldByField(name, mismatches) { ComparePoolSource = false }.Objects(reused, fresh);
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
}
