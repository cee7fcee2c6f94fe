using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Platform.Ads;

public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>One configured ad network of the offline mediation layer, as content/settings/ads.yaml gives it.</summary>
[Serializable]
public sealed partial class AdNetworkSettings
{
    public string Id { get; set; } = "";
    /// <summary>Chance, 0..1, that a load of an ad fills.</summary>
    [ValueRange(0, 1)] public float FillRate { get; set; } = 1f;
    /// <summary>Seconds a load takes before the ad is ready (or found unfilled).</summary>
    [ValueRange(0, 600)] public float LoadSeconds { get; set; } = 2f;
    /// <summary>Seconds the first load takes when the layer starts; 0 for ads kept from the last run.</summary>
    [ValueRange(0, 600)] public float FirstLoadSeconds { get; set; }
    /// <summary>Seconds before an unfilled load is tried again.</summary>
    [ValueRange(0, 3600, aboveMin: true)] public float RetrySeconds { get; set; } = 15f;
    public List<AdKind> Kinds { get; set; } = new() { AdKind.Banner, AdKind.Interstitial, AdKind.RewardedVideo };
    /// <summary>What the house ad says.</summary>
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string Color { get; set; } = "#1f6feb";
}

/// <summary>
/// The mediation layer's configuration, from content/settings/ads.yaml. Networks are asked in the
/// order listed (a waterfall). A bad value keeps its default; a network without an id, or with an
/// id used before, is left out.
/// </summary>
public sealed partial class AdsSettings : ISettingsFile<AdsSettings>
{
    public const string FileName = "settings/ads.yaml";

    static string ISettingsFile<AdsSettings>.ContentPath => FileName;

    /// <summary>
    /// Seconds of play before the first interstitial and between two, so play stays pleasant: a
    /// pause or a game over asks for one, and it shows only when this much play has passed.
    /// </summary>
    [ValueRange(0, 86400)] public float InterstitialCooldownSeconds { get; set; } = 180f;
    /// <summary>Seconds an interstitial stays before it can be closed.</summary>
    [ValueRange(0, 600)] public float CloseAfterSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded video.</summary>
    [ValueRange(0, 600, aboveMin: true)] public float RewardedVideoSeconds { get; set; } = 6f;
    public List<AdNetworkSettings> Networks { get; set; } = new();

    /// <summary>
    /// Reads the settings; each mistake goes to <paramref name="log"/> with its file, line and column.
    /// Without the file the layer has nothing to offer and fails to start.
    /// </summary>
    public static AdsSettings Load(string contentRoot, Action<string> log)
    {
        if (!File.Exists(Path.Combine(contentRoot, FileName))) throw new InvalidDataException($"{FileName}: the ads settings file is missing.");
        return SettingsFiles.Read<AdsSettings>(contentRoot, log);
    }

    void ISettingsFile<AdsSettings>.CheckSettings(ContentProblems problems)
    {
        var kept = new List<AdNetworkSettings>();
        for (var i = 0; i < Networks.Count; i++)
        {
            var id = Networks[i].Id;
            if (string.IsNullOrWhiteSpace(id)) problems.At($"networks[{i}]", "every network needs an id");
            else if (kept.Exists(n => n.Id == id)) problems.At($"networks[{i}].id", $"the network id '{id}' is used twice");
            else kept.Add(Networks[i]);
        }
        Networks = kept;
    }
}
