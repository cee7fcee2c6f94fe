using System.Globalization;
using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>Sets the time scale and writes the line that follows every change: "TimeScale " + call site + "=  " + the new value.</summary>
public static class TimeScaleLog
{
    public static void Set(Engine engine, float scale, int site)
    {
        engine.Time.TimeScale = scale;
        engine.Log.Write("TimeScale " + site + "=  " + engine.Time.TimeScale.ToString(CultureInfo.InvariantCulture));
    }
}
