using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skychase.Platform.Core;

/// <summary>The game's version, as the build stamps it on every assembly (Directory.Build.props), and the form of the build.</summary>
public static class GameVersion
{
    /// <summary>"1.0.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"native" for a Native AOT build, "jit" for one whose code the JIT compiles (the development build, ReadyToRun).</summary>
    public static string Build => RuntimeFeature.IsDynamicCodeSupported ? "jit" : "native";
}
