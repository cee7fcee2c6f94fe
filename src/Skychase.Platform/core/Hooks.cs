using System.Reflection;

namespace Skychase.Platform.Core;

/// <summary>The hooks a component type can override. Found once per type by <see cref="ComponentTypeInfo"/>.</summary>
[Flags]
public enum Hooks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    FirstFrame = 1 << 3,
    Frame = 1 << 4,
    LateFrame = 1 << 5,
    PhysicsStep = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerStay = 1 << 8,
    TriggerExit = 1 << 9,
    CollisionEnter = 1 << 10,
    Remove = 1 << 11,
    Prepare = 1 << 12,
}

/// <summary>Per-type facts about a component class, computed once and cached.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();

    private static readonly (string Method, Hooks Hook)[] HookMethods =
    {
        (nameof(Component.OnCreate), Hooks.Create),
        (nameof(Component.OnEnable), Hooks.Enable),
        (nameof(Component.OnDisable), Hooks.Disable),
        (nameof(Component.OnFirstFrame), Hooks.FirstFrame),
        (nameof(Component.OnFrame), Hooks.Frame),
        (nameof(Component.OnLateFrame), Hooks.LateFrame),
        (nameof(Component.OnPhysicsStep), Hooks.PhysicsStep),
        (nameof(Component.OnTriggerEnter), Hooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), Hooks.TriggerStay),
        (nameof(Component.OnTriggerExit), Hooks.TriggerExit),
        (nameof(Component.OnCollisionEnter), Hooks.CollisionEnter),
        (nameof(Component.OnRemove), Hooks.Remove),
        (nameof(Component.OnPrepare), Hooks.Prepare),
    };

    private static readonly Dictionary<string, Hooks> HookByName = HookMethods.ToDictionary(m => m.Method, m => m.Hook, StringComparer.Ordinal);

    public Hooks Hooks { get; }

    /// <summary>The type's name, asked for once: bindings name their component by it.</summary>
    public string Name { get; }

    private ComponentTypeInfo(Type type)
    {
        Name = type.Name;
        // PERF: each class below Component is asked once for its own methods (a scene's load meets a
        // hundred types; a look-up by name per hook searched the whole hierarchy thirteen times).
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (method.IsVirtual && HookByName.TryGetValue(method.Name, out var hook) && method.GetBaseDefinition().DeclaringType == typeof(Component))
                    Hooks |= hook;
    }

    public static ComponentTypeInfo Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var info))
                Cache[type] = info = new ComponentTypeInfo(type);
            return info;
        }
    }
}
