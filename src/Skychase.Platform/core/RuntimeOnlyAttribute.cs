namespace Skychase.Platform.Core;

/// <summary>
/// Marks a field as runtime state: scene data can't set it and a copy of the object starts it
/// fresh from the constructor instead of carrying the original's value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }
