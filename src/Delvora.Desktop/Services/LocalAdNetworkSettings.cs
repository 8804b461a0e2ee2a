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

    /// <summary>Longest duration taken from the file: ten minutes is already far beyond any ad.</summary>
    public const float MAX_SECONDS = 600f;

    /// <summary>A banner refreshing faster than this would pay an impression every few frames.</summary>
    public const float MIN_BANNER_REFRESH_SECONDS = 1f;

    /// <summary>Brings every value into the range it can have (a share within 0 to 1, durations within 0 to
    /// <see cref="MAX_SECONDS"/>, revenues not below 0 with the maximum not below the minimum); tells
    /// <paramref name="report"/> once what changed, when anything did.</summary>
    public void Clamp(Action<string> report)
    {
        var changes = new List<string>();
        float Bound(string name, float value, float min, float max, float fallback)
        {
            var bounded = float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
            if (!bounded.Equals(value))
            {
                changes.Add(FormattableString.Invariant($"{name} {value} -> {bounded}"));
            }

            return bounded;
        }

        fillRate = Bound(nameof(fillRate), fillRate, 0f, 1f, 1f);
        initDelaySeconds = Bound(nameof(initDelaySeconds), initDelaySeconds, 0f, MAX_SECONDS, 1f);
        loadLatencySeconds = Bound(nameof(loadLatencySeconds), loadLatencySeconds, 0f, MAX_SECONDS, 1.5f);
        rewardedSeconds = Bound(nameof(rewardedSeconds), rewardedSeconds, 0f, MAX_SECONDS, 5f);
        interstitialSeconds = Bound(nameof(interstitialSeconds), interstitialSeconds, 0f, MAX_SECONDS, 5f);
        interstitialCloseAfterSeconds = Bound(nameof(interstitialCloseAfterSeconds), interstitialCloseAfterSeconds, 0f,
            interstitialSeconds, Math.Min(2f, interstitialSeconds));
        bannerRefreshSeconds = Bound(nameof(bannerRefreshSeconds), bannerRefreshSeconds, MIN_BANNER_REFRESH_SECONDS,
            MAX_SECONDS, 30f);

        var min = double.IsFinite(minRevenue) ? Math.Max(0, minRevenue) : 0;
        var max = double.IsFinite(maxRevenue) ? Math.Max(min, maxRevenue) : min;
        if (!min.Equals(minRevenue) || !max.Equals(maxRevenue))
        {
            changes.Add(FormattableString.Invariant($"revenue {minRevenue}..{maxRevenue} -> {min}..{max}"));
            (minRevenue, maxRevenue) = (min, max);
        }

        if (changes.Count > 0)
        {
            report(string.Join(", ", changes));
        }
    }

    /// <summary>The settings file, or the defaults when it is missing or malformed; impossible values are clamped.</summary>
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
                settings.Clamp(changes => warn($"{file}: impossible values clamped: {changes}"));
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
