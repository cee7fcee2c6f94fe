namespace Skychase.Platform.Core;

/// <summary>The hooks a component type can override. The build lists each class's in its <see cref="ComponentType"/>.</summary>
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
