/*
 * Checks by reflection that the floats, doubles and vectors a content file can set declare a
 * ValueRangeAttribute, and that the values the classes start with fall inside the declared ranges;
 * a last test runs the game's own content check on the repository's content. Both reflection tests
 * take their types from ContentTypes and their members from SettableMembers, so a change to either
 * helper moves both. ContentTypes itself calls SettableMembers to reach nested records. Faults are
 * gathered as text and asserted empty at the end, so one run names them together.
 */
using System.Numerics;
using System.Reflection;
using Skychase.Game;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Desktop.Tests;

/// <summary>Every number a content file can set is kept to a range that can work, and what ships keeps to them.</summary>
public sealed class ContentRangeTests
{
    /// <summary>
    /// These are searched for components and settings files; a record type from elsewhere still
    /// counts once a settable member leads to it.
    /// </summary>
    private static readonly Assembly[] Assemblies = [typeof(Component).Assembly, typeof(GameAssembly).Assembly];

    [Fact]
    public void Every_real_number_a_content_file_can_set_declares_its_range()
    {
        // The types come out of a hash set, which promises no order, so the names are sorted to
        // keep a failure's list steady between runs.
        var unbounded = ContentTypes()
            .SelectMany(type => SettableMembers(type).Where(m => IsReal(TypeOf(m)) && m.GetCustomAttribute<ValueRangeAttribute>() == null)
                .Select(m => $"{type.Name}.{m.Name}"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Empty(unbounded);
    }

    [Fact]
    public void Every_declared_range_holds_the_value_the_class_gives_its_field()
    {
        var outside = new List<string>();
        foreach (var type in ContentTypes())
        {
            // Activator needs a concrete type with a parameterless constructor, so others are
            // passed over. An abstract component's fields are still checked through its concrete
            // subclasses, since SettableMembers climbs to the base classes.
            if (type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
            var made = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var member in SettableMembers(type))
            {
                // Any ranged member is checked, an int too, although the test above demands ranges
                // only of real numbers.
                if (member.GetCustomAttribute<ValueRangeAttribute>() is not { } range) continue;
                var value = member is FieldInfo f ? f.GetValue(made) : ((PropertyInfo)member).GetValue(made);
                // A value the class leaves empty or unset (an empty list, 0 where 0 is refused) is the scene's to give.
                if (Numbers(value).Any(n => n != 0 && !range.Allows(n))) outside.Add($"{type.Name}.{member.Name} = {value}: {range.Describe()}");
            }
        }
        Assert.Empty(outside);
    }

    [Fact]
    public void The_shipped_content_checks_clean()
    {
        // The trimmed output must equal the one line, so an extra message on standard output fails
        // the test even when the exit code is 0.
        var run = GameProcess.RunWithoutDisplay(["--check-content", "--content", TestContent.Repository]);
        Assert.Equal("content is fine", run.Output.Trim());
        Assert.Equal(0, run.ExitCode);
    }

    /// <summary>Components, settings files and the records a file can write inside them.</summary>
    private static IEnumerable<Type> ContentTypes()
    {
        var found = new HashSet<Type>(Assemblies.SelectMany(a => a.GetTypes()).Where(t =>
            typeof(Component).IsAssignableFrom(t) || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISettingsFile<>))));
        // A separate queue lets the set grow during the walk. A type is queued only when found.Add
        // says it is new, so records that refer to each other don't loop for ever.
        var waiting = new Queue<Type>(found);
        while (waiting.TryDequeue(out var type))
            foreach (var inner in SettableMembers(type).Select(TypeOf).Select(Inner))
                if (inner.IsDefined(typeof(SerializableAttribute), false) && !inner.IsEnum && inner.Namespace?.StartsWith("System", StringComparison.Ordinal) != true && found.Add(inner))
                    waiting.Enqueue(inner);
        return found;
    }

    /// <summary>The type of the values inside a nullable, an array, a list or a map.</summary>
    private static Type Inner(Type t)
    {
        // The nullable comes off first, then one container: float? gives float, Vector3[] gives
        // Vector3, and a Dictionary<string, Vector2> gives Vector2, because [^1] picks the last
        // type argument, the value rather than the key.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsArray) return t.GetElementType()!;
        return t.IsGenericType && t.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(Dictionary<,>)) ? t.GetGenericArguments()[^1] : t;
    }

    private static IEnumerable<MemberInfo> SettableMembers(Type type)
    {
        // DeclaredOnly keeps a type to its own members. For components Bases supplies the parents
        // one by one, which also reaches their private fields; GetFields on the subclass wouldn't
        // return those.
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // A component's content is its fields, its base classes' too, that aren't runtime state.
        if (typeof(Component).IsAssignableFrom(type))
            return Bases(type).SelectMany(t => t.GetFields(Instance)).Where(f => !f.IsDefined(typeof(RuntimeOnlyAttribute)) && !f.Name.Contains('<'));
        // An auto-property's backing field has '<' in its name and is left out, so the property
        // isn't counted twice. Properties need a public setter, which includes init, and indexers
        // are skipped because they can't be read without an argument.
        return type.GetFields(Instance).Where(f => !f.IsDefined(typeof(RuntimeOnlyAttribute)) && !f.Name.Contains('<')).Cast<MemberInfo>()
            .Concat(type.GetProperties(Instance).Where(p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0));
    }

    private static IEnumerable<Type> Bases(Type type)
    {
        // Stops short of Component, so the fields it declares itself aren't treated as content.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) yield return t;
    }

    private static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static bool IsReal(Type t) =>
        Inner(t) is var inner && (inner == typeof(float) || inner == typeof(double) || inner == typeof(Vector2) || inner == typeof(Vector3) || inner == typeof(Vector4));

    /// <summary>
    /// Flattens a value to its numbers, going into lists and arrays by recursion: a list of two
    /// Vector2 gives four. Null and unlisted types give none, so they can't fail a range.
    /// </summary>
    private static IEnumerable<double> Numbers(object? value) => value switch
    {
        float or double or int or uint or long => [Convert.ToDouble(value)],
        Vector2 v => [v.X, v.Y],
        Vector3 v => [v.X, v.Y, v.Z],
        Vector4 v => [v.X, v.Y, v.Z, v.W],
        System.Collections.IEnumerable items and not string => items.Cast<object?>().SelectMany(Numbers),
        _ => [],
    };
}
