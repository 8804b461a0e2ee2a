using System.Text.Json;
using System.Text.Json.Serialization;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>The local ad network's behaviour ("Config/LocalAdNetwork.json" in the resources).</summary>
public sealed class LocalAdNetworkSettings
{
    public float initDelaySeconds { get; set; } = 1f;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float fillRate { get; set; } = 1f;

    public float loadLatencySeconds { get; set; } = 1.5f;

    /// <summary>How long a rewarded video runs before its reward is earned.</summary>
    public float rewardedSeconds { get; set; } = 5f;

    public float interstitialSeconds { get; set; } = 5f;

    /// <summary>After how long an interstitial's close button works.</summary>
    public float interstitialCloseAfterSeconds { get; set; } = 2f;

    /// <summary>Seconds between banner refreshes (each one a paid impression).</summary>
    public float bannerRefreshSeconds { get; set; } = 30f;

    /// <summary>Revenue range of one impression, US dollars.</summary>
    public double minRevenue { get; set; } = 0.00002;

    public double maxRevenue { get; set; } = 0.0004;

    public string countryCode { get; set; } = "FR";

    [JsonConverter(typeof(JsonStringEnumConverter<AdSdkConfiguration.ConsentFlowUserGeography>))]
    public AdSdkConfiguration.ConsentFlowUserGeography userGeography { get; set; } =
        AdSdkConfiguration.ConsentFlowUserGeography.Gdpr;

    public List<string> networks { get; set; } = ["Lantern Network", "Meadow Media", "Quarry Ads"];

    /// <summary>The settings file, or the defaults when it is missing or malformed.</summary>
    public static LocalAdNetworkSettings Load(string file, Action<string> warn)
    {
        try
        {
            if (File.Exists(file))
            {
                var settings = JsonSerializer.Deserialize<LocalAdNetworkSettings>(File.ReadAllText(file),
                    new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                    ?? new LocalAdNetworkSettings();

                // Explicit nulls in the file read as empty values, not as holes that fail at the first ad.
                settings.networks ??= [];
                settings.countryCode ??= "";
                return settings;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            warn($"{file}: {e.Message}; using the default ad network settings");
        }

        return new LocalAdNetworkSettings();
    }
}
