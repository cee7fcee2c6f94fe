namespace Skychase.Game.Tests.Progress;

/// <summary>A player's gold stored as another kind than the game keeps it: kept, never silently replaced by the starting grant.</summary>
public sealed class StoredKindTests
{
    private static string PreferencesWith(string gold) => $$"""{ "version": 1, "values": { "totalGolds": {{gold}}, "VehicleIndex": { "int": 2 } } }""";

    [Fact]
    public void Gold_stored_as_text_is_kept_in_the_file_set_aside_before_the_grant_is_saved()
    {
        using var folder = new TempFolder("kinds");
        var original = PreferencesWith("""{ "string": "5000" }""");
        File.WriteAllText(Path.Combine(folder.Path, "preferences.json"), original);
        var w = new GameWorld(folder.Path);

        var holder = w.AddHolder();
        w.Frames(1);

        // The game can't read the text as gold: it starts from none and grants 200, as to a new player...
        Assert.Equal(200, holder.GetTotalGolds());
        Assert.Equal(2, w.Prefs.GetInt("VehicleIndex"));
        // ...and the 5000 is kept, in the player's file as it was.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "preferences.corrupt-*.json"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.Contains(w.Log.Lines, l => l.Contains("\"totalGolds\" holds a string where the game keeps an int", StringComparison.Ordinal));
        var next = new GameWorld(folder.Path);
        Assert.Equal((200, 2), (next.Prefs.GetInt("totalGolds"), next.Prefs.GetInt("VehicleIndex")));
    }

    [Fact]
    public void Gold_stored_as_a_whole_float_is_that_gold_and_earns_no_grant()
    {
        using var folder = new TempFolder("kinds");
        File.WriteAllText(Path.Combine(folder.Path, "preferences.json"), PreferencesWith("""{ "float": 5000.0 }"""));
        var w = new GameWorld(folder.Path);

        var holder = w.AddHolder();
        holder.SetTotalGolds(200);
        w.Frames(1);

        Assert.Equal(5200, holder.GetTotalGolds());
        Assert.Empty(Directory.GetFiles(folder.Path, "preferences.corrupt-*"));
        Assert.Equal(5200, new GameWorld(folder.Path).Prefs.GetInt("totalGolds"));
    }
}
