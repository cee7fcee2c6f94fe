using System.Globalization;
using Skychase.Platform.Core;

namespace Skychase.Game.Play;

/// <summary>Sets the time scale and writes the line that follows every change: "TimeScale " + call site + "=  " + the new value.</summary>
public static class TimeScaleLog
{
    private sealed record Line(int Site, float Scale, string Text);

    // PERF: a site that sets the same scale every frame (the countdown while time is up) writes the
    // line it wrote last time instead of building it again; a component that knows its sites makes
    // their lines as its scene loads (Prepare). One slot per site; engines on other threads at most
    // build a line anew.
    private static readonly Line?[] lines = new Line?[32];

    public static void Set(Engine engine, float scale, int site)
    {
        engine.Time.TimeScale = scale;
        engine.Log.Write(LineOf(site, engine.Time.TimeScale));
    }

    /// <summary>Makes the line a later <see cref="Set"/> of this scale at this site writes.</summary>
    public static void Prepare(int site, float scale) => LineOf(site, scale);

    private static string LineOf(int site, float value)
    {
        var known = lines;
        var slot = (uint)site < (uint)known.Length ? known[site] : null;
        if (slot == null || slot.Site != site || !slot.Scale.Equals(value))
        {
            slot = new Line(site, value, "TimeScale " + site + "=  " + value.ToString(CultureInfo.InvariantCulture));
            if ((uint)site < (uint)known.Length) known[site] = slot;
        }
        return slot.Text;
    }
}
