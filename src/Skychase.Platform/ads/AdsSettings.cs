using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Skychase.Platform.Ads;

public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>One configured ad network of the offline mediation layer, as content/settings/ads.yaml gives it.</summary>
public sealed class AdNetworkSettings
{
    public string Id { get; set; } = "";
    /// <summary>Chance, 0..1, that a load of an ad fills.</summary>
    public float FillRate { get; set; } = 1f;
    /// <summary>Seconds a load takes before the ad is ready (or found unfilled).</summary>
    public float LoadSeconds { get; set; } = 2f;
    /// <summary>Seconds the first load takes when the layer starts; 0 for ads kept from the last run.</summary>
    public float FirstLoadSeconds { get; set; }
    /// <summary>Seconds before an unfilled load is tried again.</summary>
    public float RetrySeconds { get; set; } = 15f;
    public List<AdKind> Kinds { get; set; } = new() { AdKind.Banner, AdKind.Interstitial, AdKind.RewardedVideo };
    /// <summary>What the house ad says.</summary>
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string Color { get; set; } = "#1f6feb";
}

/// <summary>The mediation layer's configuration. Networks are asked in the order listed (a waterfall).</summary>
public sealed class AdsSettings
{
    public const string FileName = "settings/ads.yaml";

    /// <summary>
    /// Seconds of play before the first interstitial and between two, so play stays pleasant: a
    /// pause or a game over asks for one, and it shows only when this much play has passed.
    /// </summary>
    public float InterstitialCooldownSeconds { get; set; } = 180f;
    /// <summary>Seconds an interstitial stays before it can be closed.</summary>
    public float CloseAfterSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded video.</summary>
    public float RewardedVideoSeconds { get; set; } = 6f;
    public List<AdNetworkSettings> Networks { get; set; } = new();

    /// <summary>Reads the settings; a broken file gives its path, line and column.</summary>
    public static AdsSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) throw new InvalidDataException($"{FileName}: the ads settings file is missing.");
        try
        {
            var settings = new DeserializerBuilder().WithNamingConvention(CamelCaseNamingConvention.Instance).Build()
                .Deserialize<AdsSettings>(File.ReadAllText(path)) ?? new AdsSettings();
            settings.Validate();
            return settings;
        }
        catch (YamlException ex)
        {
            var reason = ex.InnerException?.Message ?? ex.Message;
            throw new InvalidDataException($"{FileName}:{ex.Start.Line}:{ex.Start.Column}: {reason}", ex);
        }
    }

    private void Validate()
    {
        var ids = new HashSet<string>();
        foreach (var n in Networks)
        {
            if (string.IsNullOrWhiteSpace(n.Id)) throw new InvalidDataException($"{FileName}: every network needs an id.");
            if (!ids.Add(n.Id)) throw new InvalidDataException($"{FileName}: the network id '{n.Id}' is used twice.");
            if (n.FillRate is < 0f or > 1f) throw new InvalidDataException($"{FileName}: network '{n.Id}' has a fill rate outside 0..1.");
            if (n.LoadSeconds < 0f || n.RetrySeconds <= 0f) throw new InvalidDataException($"{FileName}: network '{n.Id}' needs a load time of 0 or more and a retry time above 0.");
        }
    }
}
