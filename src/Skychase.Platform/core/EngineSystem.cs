namespace Skychase.Platform.Core;

/// <summary>
/// A part of the platform that runs alongside the components: physics, input, drawing,
/// preferences. One instance per engine, made on first use by <see cref="Engine.GetSystem{T}"/>.
/// Systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Called once, when the system joins its engine.</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>At the start of a frame, before any hook (input is read here).</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>In each physics step, after the physics-step hooks (the world steps here and reports contacts).</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>After the after-all-others hooks, before removals and scene loads.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>At the very end of a frame, after removals and scene loads (drawing, saving).</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>After a scene was loaded and its objects created.</summary>
    protected internal virtual void OnSceneLoaded() { }

    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void OnShutdown() { }
}
