using System.Collections.Concurrent;
using System.Reflection;

namespace Skychase.Platform.Core;

/// <summary>
/// Methods named by string (delayed calls, messages, button bindings), resolved once per type and
/// name to open delegates, so a call costs a dictionary look-up and no reflection.
/// </summary>
public static class MethodCache
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArgument = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, object?>?> Messages = new();

    /// <summary>A method without parameters, or null when the type has none of that name.</summary>
    public static Action<Component>? Parameterless(Type type, string name)
    {
        // PERF: a lock-free read on the hot path; a miss builds the delegate once per type and name.
        if (NoArgument.TryGetValue((type, name), out var cached)) return cached;
        {
            var method = FindMethod(type, name, m => m.GetParameters().Length == 0);
            Action<Component>? made = null;
            if (method != null)
            {
                var factory = typeof(MethodCache).GetMethod(nameof(MakeAction), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(method.DeclaringType!);
                made = (Action<Component>)factory.Invoke(null, new object[] { method })!;
            }
            return NoArgument.GetOrAdd((type, name), made);
        }
    }

    /// <summary>A parameterless method, or an error naming the class and the method.</summary>
    public static Action<Component> RequireParameterless(Type type, string name) =>
        Parameterless(type, name) ?? throw new MissingMethodException($"{type.Name} has no method '{name}' without parameters to call.");

    /// <summary>
    /// A method that takes the message's one argument (or none), or null when the type has none of
    /// that name. An argument of another type than the parameter's is converted where it can be
    /// (an int for a float parameter).
    /// </summary>
    public static Action<Component, object?>? Message(Type type, string name)
    {
        if (Messages.TryGetValue((type, name), out var cached)) return cached;
        {
            var method = FindMethod(type, name, m => m.GetParameters().Length <= 1);
            Action<Component, object?>? made = null;
            if (method != null)
            {
                var ps = method.GetParameters();
                if (ps.Length == 0)
                {
                    var call = Parameterless(type, name)!;
                    made = (c, _) => call(c);
                }
                else
                {
                    var factory = typeof(MethodCache).GetMethod(nameof(MakeMessage), BindingFlags.Static | BindingFlags.NonPublic)!
                        .MakeGenericMethod(method.DeclaringType!, ps[0].ParameterType);
                    made = (Action<Component, object?>)factory.Invoke(null, new object[] { method })!;
                }
            }
            return Messages.GetOrAdd((type, name), made);
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && accept(m)) return m;
        return null;
    }

    private static Action<Component> MakeAction<T>(MethodInfo method) where T : class
    {
        var open = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return c => open((T)(object)c);
    }

    private static Action<Component, object?> MakeMessage<T, TArg>(MethodInfo method) where T : class
    {
        var open = (Action<T, TArg>)Delegate.CreateDelegate(typeof(Action<T, TArg>), method);
        return (c, arg) => open((T)(object)c, ConvertArgument<TArg>(arg));
    }

    private static TArg ConvertArgument<TArg>(object? arg)
    {
        if (arg is TArg typed) return typed;
        if (arg == null) return default!;
        var target = Nullable.GetUnderlyingType(typeof(TArg)) ?? typeof(TArg);
        if (arg is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return (TArg)Convert.ChangeType(arg, target, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException($"A {arg.GetType().Name} can't be passed where a {typeof(TArg).Name} is taken.");
    }
}
