using System.Diagnostics;
using System.Globalization;
using Skychase.Platform.Core;

namespace Skychase.Desktop;

/// <summary>
/// Writes, once the first frame is done (shown, in a window), how long the player waited for it from
/// the process's start: the runtime's start, the content, the first scene, the window and the frame.
/// </summary>
public static class FirstFrame
{
    /// <summary>The line's start, which the start-up benchmark looks for.</summary>
    public const string LinePrefix = "First frame after ";

    public static void Log(Engine engine)
    {
        using var self = Process.GetCurrentProcess();
        var waited = DateTime.Now - self.StartTime;
        // The form of the build, as the benchmarks name it: the same start is not the same wait in both.
        var form = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "jit" : "native";
        engine.Log.Write(LinePrefix + waited.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms (" + form + ")");
    }
}
