using Delvora.Engine.Storage;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The stored values that belong to this install rather than to the player's progress: its device key, its
/// install time, its ad revenue and the once-per-install milestones, its advertising id, launch count and test
/// sample, the privacy answers given on it and the clock of its visits. A save carried to another install leaves them
/// behind, and an import keeps the destination's.</summary>
public static class InstallValues
{
    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal)
    {
        OMDataManager.DEVICE_KEY,
        OMDataManager.TIMESTAMP,
        OMDataManager.KESTREL_REVENUE,
        OMDataManager.ADVERTISING_ID,
        OMDataManager.PLAYER_LAUNCH_COUNT,
        OMDataManager.AB_PLAYER_SAMPLE,
        OMDataManager.GDPR_ADS,
        OMDataManager.GDPR_ANALYTICS,
        OMDataManager.IOS_CONSENT_SHOWN,
        DataManager.TIMEMINUTES,
        DataManager.CLOCK_OWED,
    };

    public static bool Owns(string storedKey) => ADataManager.KeyOf(storedKey) is { } key
        && (Keys.Contains(key) || key.StartsWith(OMDataManager.MMP_EVENT, StringComparison.Ordinal));

    /// <summary>The values of <paramref name="values"/> that are the player's progress.</summary>
    public static Dictionary<string, StoredValue> Progress(IReadOnlyDictionary<string, StoredValue> values) =>
        values.Where(p => !Owns(p.Key)).ToDictionary(StringComparer.Ordinal);
}
