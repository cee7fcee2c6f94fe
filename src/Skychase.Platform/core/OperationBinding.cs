namespace Skychase.Platform.Core;

/// <summary>
/// A button's or slider's bound operation: a method of a component on a target object, with an
/// optional int, float or string argument. A slider passes its value when the binding has none.
/// </summary>
[Serializable]
public sealed partial class OperationBinding
{
    public GameObject? Target;
    public string Component = "";
    public string Method = "";
    /// <summary>The bound argument (int, float or string), or null.</summary>
    public object? Argument;

    /// <summary>Calls the operation with a number (a hit's damage, say) when the binding has no argument of its own.</summary>
    public void Invoke(float value) => Invoke(Argument == null ? Boxed(value) : null);

    // PERF: a number passed on every hit is boxed once; the few a game passes are kept, per thread
    // (each engine runs on its own), up to a bound past which they are boxed each time.
    [ThreadStatic] private static Dictionary<float, object>? boxes;
    private const int MaxBoxes = 256;

    private static object Boxed(float value)
    {
        var known = boxes ??= new Dictionary<float, object>();
        if (known.TryGetValue(value, out var box)) return box;
        box = value;
        if (known.Count < MaxBoxes) known[value] = box;
        return box;
    }

    /// <summary>Calls the operation. <paramref name="value"/> is passed when the binding has no argument of its own.</summary>
    public void Invoke(object? value = null)
    {
        if (Target == null || !Target.IsAlive) return;
        var list = Target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive || c.TypeInfo.Name != Component) continue;
            var call = c.TypeInfo.Message(Method)
                ?? throw new MissingMethodException($"{Component} has no method '{Method}' for the binding on '{Target.Path}'.");
            call(c, Argument ?? value);
            return;
        }
        throw new InvalidOperationException($"'{Target.Path}' has no {Component} for the binding to {Method}.");
    }

    public override string ToString() => $"{Target?.Path}/{Component}.{Method}({Argument})";
}
