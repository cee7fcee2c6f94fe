/*
 * Lists the component fields that may explain why ComponentReset.For gives null for a type. Run
 * builds every scene in the library's build order, gathers the component types found there, and
 * checks each field of those types without a reset. Fields in ComponentFields.Of are tested
 * through ComponentReset.FieldCopy, the others by their value in a new instance.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using Skychase.Game;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Bench;

public sealed class ProbeBenchmark : IBenchmark
{
    public string Name => "probe";
    public int Run(string[] args)
    {
        var library = new ContentLibrary(BenchEnvironment.ContentRoot, new[] { GameAssembly.Assembly });
        var types = new HashSet<Type>();
        foreach (var scene in library.BuildOrder)
        {
            // Recurses through the children; the set keeps one entry per type however often it
            // occurs.
            void Walk(GameObject go) { foreach (var c in go.Components) types.Add(c.GetType()); foreach (var ch in go.Transform.Children) Walk(ch.GameObject); }
            foreach (var r in library.BuildScene(scene)) Walk(r);
        }
        foreach (var t in types.Where(t => ComponentReset.For(t) == null).OrderBy(t => t.Name))
        {
            var proto = Activator.CreateInstance(t)!;
            var scene = new HashSet<FieldInfo>(ComponentFields.Of(t));
            var p = Expression.Parameter(t); var m = Expression.Parameter(typeof(CopyMap));
            // Climbs the base types because reflection on a derived type leaves out inherited
            // private fields; DeclaredOnly stops repeats.
            for (var bt = t; bt != null && bt != typeof(Component); bt = bt.BaseType)
                foreach (var f in bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    string? why = null;
                    if (scene.Contains(f)) { if (ComponentReset.FieldCopy(f, p, p, m) == null) why = $"scene field {f.FieldType.Name}{(f.IsInitOnly ? " readonly" : "")}"; }
                    else
                    {
                        var fresh = f.GetValue(proto);
                        // A runtime field passes if it is a value type, null, a string, or an
                        // empty readonly collection with a parameterless Clear. An empty List
                        // passes when readonly and is reported otherwise.
                        var ok = f.FieldType.IsValueType || fresh is null or string || (fresh is ICollection { Count: 0 } && f.IsInitOnly && f.FieldType.GetMethod("Clear", Type.EmptyTypes) != null);
                        if (!ok) why = $"runtime field {f.FieldType.Name} = {fresh}{(f.IsInitOnly ? " readonly" : "")}";
                    }
                    if (why != null) Console.WriteLine($"{t.Name}.{f.Name}: {why}");
                }
        }
        return 0;
    }
}
