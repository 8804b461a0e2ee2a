using System.Globalization;
using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The publisher services' stored switches, counters and one-time milestone flags.</summary>
public class OMDataManager : BaseManager
{
    /// <summary>
    /// These strings are the keys of values already stored on players' devices; changing one makes
    /// its old value unreachable and the default apply again.
    /// </summary>
    public const string PLAYER_LAUNCH_COUNT = "OM_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "OM_PLAYER_GAME_COUNT";
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string IOS_CONSENT_SHOWN = "IOS_CONSENT_SHOWN";
    public const string VIBRATION = "VIBRATION";
    public const string SOUNDEFFECT = "SOUNDEFFECT";
    public const string SOUNDMUSIC = "SOUNDMUSIC";
    public const string AB_PLAYER_SAMPLE = "OM_PLAYER_SAMPLE";
    public const string KESTREL_REVENUE = "KESTREL_REVENUE";
    public const string LANGUAGE = "LANGUAGE";
    public const string GDPR_ADS = "GDPR_ADS";
    public const string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    /// <summary>
    /// A prefix, completed by the milestone's name.
    /// </summary>
    public const string MMP_EVENT = "MMP_EVENT_";

    /// <summary>The install's own random identifier, the device key of every report.</summary>
    public const string DEVICE_KEY = "DEVICE_KEY";

    public const int DEFAULT_VIBRATION = 1;
    public const int DEFAULT_SOUNDEFFECT = 1;
    public const int DEFAULT_SOUNDMUSIC = 1;

    /// <summary>
    /// Compared by equality in CheckMmpEvent, so their order does not matter. A number added here
    /// is not sent for a count that has already passed it.
    /// </summary>
    private readonly int[] _interstitialsWatchedMilestones = [10, 15, 20];
    private readonly int[] _rewardedsWatchedMilestones = [2, 5, 7];
    private readonly int[] _levelsReachedMilestones =
        [3, 5, 7, 10, 15, 20, 25, 30, 40, 50, 100, 150, 200, 250, 300, 400, 500];

    protected override void Awake()
    {
        OMMANAGER.dataManager = this;

        if (!ADataManager.HasKey(TIMESTAMP))
        {
            ADataManager.SetInt(TIMESTAMP, GetTimestamp());
        }
    }

    /// <summary>Seconds since 1970-01-01 UTC, kept within the stored 32 bits: past 2038-01-19 it stays at the
    /// last second they can hold rather than wrap to a date before 1970.</summary>
    public int GetTimestamp() =>
        (int)Math.Clamp(RunContext.Current.Platform.UtcNow.ToUnixTimeMilliseconds() / 1000, 0, int.MaxValue);

    /// <summary>
    /// Seconds since the stored first start: 1000 stored and 1600 now give 600. The result is
    /// negative if the clock was set back. The subtraction is done in long and then clamped, so an
    /// extreme stored value cannot wrap it.
    /// </summary>
    public int GetDiffTimestamp() =>
        (int)Math.Clamp((long)GetTimestamp() - ADataManager.GetInt(TIMESTAMP, 0), int.MinValue, int.MaxValue);

    /// <summary>The install's device key: a random version-4 UUID made and stored at its first use, so that it is the
    /// same for every report of the install and tells nothing about the machine or its user. A stored value that is
    /// not such a UUID is replaced.</summary>
    public static string GetDeviceKey()
    {
        var key = ADataManager.GetString(DEVICE_KEY, "");
        if (Guid.TryParseExact(key, "D", out _) && key == key.ToLowerInvariant())
        {
            return key;
        }

        key = RandomUuid.New();
        ADataManager.SetString(DEVICE_KEY, key);
        return key;
    }

    public void SetPlayerLaunchCount(int amount) => ADataManager.SetInt(PLAYER_LAUNCH_COUNT, amount);

    public void IncrementPlayerLaunchCount() => ADataManager.IncrementInt(PLAYER_LAUNCH_COUNT, 0);

    public int GetPlayerLaunchCount() => ADataManager.GetInt(PLAYER_LAUNCH_COUNT, 0);

    public void SetPlayerGameCount(int amount) => ADataManager.SetInt(PLAYER_GAME_COUNT, amount);

    public void IncrementPlayerGameCount() => ADataManager.IncrementInt(PLAYER_GAME_COUNT, 0);

    public int GetPlayerGameCount() => ADataManager.GetInt(PLAYER_GAME_COUNT, 0);

    public string GetAdvertisingId() => ADataManager.GetString(ADVERTISING_ID, "");

    public void SetAdvertisingId(string id) => ADataManager.SetString(ADVERTISING_ID, id);

    public bool GetIosConsentFlowShown() => ADataManager.GetBool(IOS_CONSENT_SHOWN, false);

    public void SetIosConsentFlowShown() => ADataManager.SetBool(IOS_CONSENT_SHOWN, true);

    /// <summary>
    /// Stored as a number, and only 1 means on; any other value reads as off. The sound and music
    /// switches follow the same rule.
    /// </summary>
    public bool GetVibration() => ADataManager.GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;

    /// <summary>
    /// Goes through the getter so that the default counts: with nothing stored the switch reads as
    /// on, and the first toggle stores 0.
    /// </summary>
    public void ToggleVibration() => ADataManager.SetInt(VIBRATION, GetVibration() ? 0 : 1);

    public void SetVibration(bool enable) => ADataManager.SetInt(VIBRATION, enable ? 1 : 0);

    public bool GetSoundEffect() => ADataManager.GetInt(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) == 1;

    public void ToggleSoundEffect() => ADataManager.SetInt(SOUNDEFFECT, GetSoundEffect() ? 0 : 1);

    public void SetSoundEffect(bool enable) => ADataManager.SetInt(SOUNDEFFECT, enable ? 1 : 0);

    public bool GetSoundMusic() => ADataManager.GetInt(SOUNDMUSIC, DEFAULT_SOUNDMUSIC) == 1;

    public void ToggleSoundMusic() => ADataManager.SetInt(SOUNDMUSIC, GetSoundMusic() ? 0 : 1);

    public void SetSoundMusic(bool enable) => ADataManager.SetInt(SOUNDMUSIC, enable ? 1 : 0);

    public void SetPlayerSample(string sample) => ADataManager.SetString(AB_PLAYER_SAMPLE, sample);

    public string GetPlayerSample() => ADataManager.GetString(AB_PLAYER_SAMPLE, "");

    public bool HasPlayerSample() => ADataManager.HasKey(AB_PLAYER_SAMPLE);

    public void DeletePlayerSample() => ADataManager.DeleteKey(AB_PLAYER_SAMPLE);

    /// <summary>The small-revenue accumulator; empty when absent or when the stored text is not a valid map. An
    /// entry that is not a finite amount (text such as 1e400 reads as infinity) is dropped and logged once.</summary>
    public Dictionary<string, double> GetKestrelRevenue()
    {
        var text = ADataManager.GetString(KESTREL_REVENUE, "{}");
        Dictionary<string, double> map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, double>>(text) ?? [];
        }
        catch (JsonException)
        {
            RunContext.Current.Log.Warning("Services", "[Tessera] stored revenue map is not valid JSON: starting empty");
            return [];
        }

        var bad = map.Where(p => !double.IsFinite(p.Value)).Select(p => p.Key).ToArray();
        foreach (var key in bad)
        {
            map.Remove(key);
        }

        if (bad.Length > 0 && RunContext.Current.FirstReport("Services:" + KESTREL_REVENUE))
        {
            RunContext.Current.Log.Warning("Services", "[Tessera] stored revenue map holds amounts that are not finite, " +
                $"dropped: {string.Join(", ", bad)}");
        }

        return map;
    }

    /// <summary>Stores the whole map. Amounts are kept finite: a sum past the largest double stays at it, and a
    /// value that is not a number is left out.</summary>
    public void SetKestrelRevenue(Dictionary<string, double> dict) =>
        ADataManager.SetString(KESTREL_REVENUE, JsonSerializer.Serialize(dict
            .Where(p => !double.IsNaN(p.Value))
            .ToDictionary(p => p.Key, p => Math.Clamp(p.Value, -double.MaxValue, double.MaxValue))));

    /// <summary>
    /// Only stores the code; texts already on screen change when I18nManager updates its elements.
    /// </summary>
    public void SetLanguage(string lang) => ADataManager.SetString(LANGUAGE, lang);

    /// <summary>
    /// An absent language and a stored "EN" look the same here. HasLanguage tells them apart, and
    /// I18nManager.InitLanguage relies on it to take the system language only when none is stored.
    /// </summary>
    public string GetLanguage() => ADataManager.GetString(LANGUAGE, "EN");

    public bool HasLanguage() => ADataManager.HasKey(LANGUAGE);

    public void SetGdprAds(bool consent) => StoreAdsConsent(consent);

    /// <summary>The player's answer on personalised ads, kept with the settings.</summary>
    public static void StoreAdsConsent(bool personalised) => ADataManager.SetBool(GDPR_ADS, personalised);

    /// <summary>The answer stored from an earlier run; null when the player never answered.</summary>
    public static bool? StoredAdsConsent() => ADataManager.HasKey(GDPR_ADS) ? ADataManager.GetBool(GDPR_ADS, true) : null;

    public bool GetGdprAds() => ADataManager.GetBool(GDPR_ADS, true);

    public void SetGdprAnalytics(bool analytics) => ADataManager.SetBool(GDPR_ANALYTICS, analytics);

    public bool GetGdprAnalytics() => ADataManager.GetBool(GDPR_ANALYTICS, true);

    public int GetInterstitialsNb() => ADataManager.GetInt(INTERSTITIALS_NB, 0);

    public void IncrementInterstitialsNb()
    {
        // The count returned by the increment is the one tested: 10 sends
        // "10_interstitials_watched", 11 sends nothing.
        var n = ADataManager.IncrementInt(INTERSTITIALS_NB, 0);
        CheckMmpEvent(n, _interstitialsWatchedMilestones, "_interstitials_watched");
    }

    public int GetRewardedsNb() => ADataManager.GetInt(REWARDEDS_NB, 0);

    public void IncrementRewardedsNb()
    {
        var n = ADataManager.IncrementInt(REWARDEDS_NB, 0);
        CheckMmpEvent(n, _rewardedsWatchedMilestones, "_rewardeds_watched");
    }

    /// <summary>A world ended: level milestones when it was won, then "om_level_finished". Stores nothing.</summary>
    public void IncrementLevelPlayed(int level, bool win)
    {
        if (win)
        {
            CheckMmpEvent(level, _levelsReachedMilestones, "_level_reached");
        }

        OMMANAGER.analyticsSdk?.LogEvent("om_level_finished", []);
    }

    /// <summary>
    /// Takes the name without the prefix: "5_rewardeds_watched" is looked up as
    /// "MMP_EVENT_5_rewardeds_watched".
    /// </summary>
    public bool IsMmpEventSent(string name) => ADataManager.GetBool(MMP_EVENT + name, false);

    /// <summary>
    /// Storing false lets the milestone be sent again the next time its exact value comes up.
    /// </summary>
    public void SetMmpEventSent(string name, bool value) => ADataManager.SetBool(MMP_EVENT + name, value);

    /// <summary>Sends the milestone that <paramref name="value"/> reaches exactly, once per install.</summary>
    private void CheckMmpEvent(int value, int[] milestones, string endString)
    {
        foreach (var milestone in milestones)
        {
            var name = value.ToString(CultureInfo.InvariantCulture) + endString;
            if (value == milestone && !IsMmpEventSent(name))
            {
                OMMANAGER.mmpManager?.SendEvent(name);
                SetMmpEventSent(name, true);
                OMMANAGER.analyticsSdk?.LogEvent("om_" + name, []);
                return;
            }
        }
    }
}
