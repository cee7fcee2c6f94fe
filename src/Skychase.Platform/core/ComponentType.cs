using Skychase.Platform.Data;

namespace Skychase.Platform.Core;

/// <summary>
/// What the build knows of a component class, written by the source generator into the class itself
/// (its <c>GeneratedMetadata</c>): the content fields scene data sets, the hooks it overrides, the
/// methods delayed calls, messages and buttons may name, and the components it needs beside it. A
/// class's table holds its own members and its base class's, so nothing of it is looked up by
/// reflection at run time.
/// </summary>
public sealed class ComponentType
{
    private readonly Func<Component>? create;
    private readonly Dictionary<string, CallByName> calls;
    private Component? prototype;
    private bool? resetsInPlace;

    /// <summary>Made by the generated code of each component class.</summary>
    public ComponentType(Type type, string name, string fullName, ComponentType? baseType, Hooks hooks, Func<Component>? create,
        ContentMember[] fields, CallByName[] calls, Type[] companions)
    {
        Type = type;
        Name = name;
        FullName = fullName;
        Base = baseType;
        Hooks = hooks | (baseType?.Hooks ?? Hooks.None);
        this.create = create;
        // A class's own members come before its base's, as a look at the class finds them first.
        Fields = new FieldTable(baseType == null ? fields : fields.Concat(baseType.Fields.Members));
        this.calls = new Dictionary<string, CallByName>(StringComparer.Ordinal);
        foreach (var call in calls) this.calls.TryAdd(call.Name, call);
        if (baseType != null)
            foreach (var (key, call) in baseType.calls) this.calls.TryAdd(key, call);
        Companions = baseType == null ? companions : companions.Concat(baseType.Companions).Distinct().ToArray();
    }

    public Type Type { get; }
    /// <summary>The class's simple name, as scene files and bindings name it.</summary>
    public string Name { get; }
    /// <summary>The class's full name ("Skychase.Game.Play.Timer"), for telling apart two of one simple name.</summary>
    public string FullName { get; }
    public ComponentType? Base { get; }
    public Hooks Hooks { get; }
    /// <summary>The fields content sets, by the key a file writes.</summary>
    public FieldTable Fields { get; }
    /// <summary>The components it needs on its own object (<see cref="RequiresComponentAttribute"/>), its base's too.</summary>
    public IReadOnlyList<Type> Companions { get; }

    /// <summary>Whether content and spawns can make one: a concrete class with a public parameterless constructor.</summary>
    public bool CanCreate => create != null;

    /// <summary>A new instance, as its constructor makes it.</summary>
    public Component Create() =>
        (create ?? throw new InvalidOperationException($"{Name} has no public parameterless constructor to make one with."))();

    /// <summary>The method of that name without parameters, or null when the class has none.</summary>
    public Action<Component>? Call(string name) => calls.TryGetValue(name, out var c) ? c.Call : null;

    /// <summary>A method without parameters, or an error naming the class and the method.</summary>
    public Action<Component> RequireCall(string name) =>
        Call(name) ?? throw new MissingMethodException($"{Name} has no method '{name}' without parameters to call.");

    /// <summary>The method of that name that takes a message's one argument, or none; null when the class has none.</summary>
    public Action<Component, object?>? Message(string name) => calls.TryGetValue(name, out var c) ? c.Message : null;

    /// <summary>The names of the methods a message or a button may name.</summary>
    public IEnumerable<string> CallNames => calls.Keys;

    /// <summary>
    /// Whether a used instance can be put back into a fresh one's state without allocating, asked of
    /// a fresh instance once: its runtime state starts as values, nulls or empty collections, and
    /// its content fields copy in place (see <see cref="CopyMap"/>). Only such types are pooled.
    /// </summary>
    internal bool ResetsInPlace
    {
        get
        {
            if (resetsInPlace is { } known) return known;
            lock (calls)
            {
                if (resetsInPlace == null)
                {
                    var fresh = create?.Invoke();
                    if (fresh != null && fresh.CanResetInPlace()) prototype = fresh;
                    resetsInPlace = prototype != null;
                }
                return resetsInPlace.Value;
            }
        }
    }

    /// <summary>Puts a used copy back into the state a fresh copy of <paramref name="source"/> would have.</summary>
    internal void Restore(Component source, Component copy, CopyMap map)
    {
        copy.CopyContent(source, map);
        copy.ResetRuntimeState(prototype!);
    }

    public override string ToString() => FullName;
}

/// <summary>A method a delayed call, a message or a button names: the call without an argument, and the one that takes the message's argument.</summary>
public sealed class CallByName(string name, Action<Component>? call, Action<Component, object?>? message)
{
    public string Name { get; } = name;
    public Action<Component>? Call { get; } = call;
    public Action<Component, object?>? Message { get; } = message ?? (call == null ? null : (c, _) => call(c));
}

/// <summary>A message's or binding's argument as the method's parameter takes it.</summary>
public static class CallArguments
{
    /// <summary>
    /// The argument itself, or converted where it can be (an int for a float parameter); nothing
    /// gives the parameter's default; anything else is an error naming both types.
    /// </summary>
    public static T Convert<T>(object? argument)
    {
        if (argument is T typed) return typed;
        if (argument == null) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (argument is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return (T)System.Convert.ChangeType(argument, target, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException($"A {argument.GetType().Name} can't be passed where a {typeof(T).Name} is taken.");
    }
}
