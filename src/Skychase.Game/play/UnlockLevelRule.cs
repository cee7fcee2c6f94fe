using Skychase.Platform.Storage;

namespace Skychase.Game.Play;

/// <summary>
/// Which levels are open, and opening the level after a completed one: when the completed level L is the highest one unlocked
/// ("UnlockLevel" = L) and L lies in the writer's range, "UnlockLevel" becomes L + 1. Each writer
/// (the finish gate, the scene events, the self-filling bar) has its own upper limit.
/// </summary>
public static class UnlockLevelRule
{
    public const string Key = "UnlockLevel";

    /// <summary>Whether level <paramref name="level"/> is open on the level grid: levels 0 up to "UnlockLevel" are.</summary>
    public static bool IsOpen(Preferences prefs, int level) => level >= 0 && level <= prefs.GetInt(Key);

    /// <summary>Raises "UnlockLevel" for level <paramref name="level"/> when 0 ≤ level ≤ <paramref name="highest"/>.</summary>
    public static void Raise(Preferences prefs, int level, int highest)
    {
        if (prefs.GetInt(Key) == level && level >= 0 && level <= highest) prefs.SetInt(Key, level + 1);
    }
}
