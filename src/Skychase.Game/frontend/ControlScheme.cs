namespace Skychase.Game.Frontend;

public enum ControlSchemeKind { Steering, Touch, Gyro }

/// <summary>The control scheme chosen in the settings; it lasts as long as the run and starts as "Steering".</summary>
public static class ControlScheme
{
    public static ControlSchemeKind Current { get; set; } = ControlSchemeKind.Steering;

    public static bool TryParse(string? name, out ControlSchemeKind scheme) =>
        Enum.TryParse(name, ignoreCase: false, out scheme) && Enum.IsDefined(scheme);
}
