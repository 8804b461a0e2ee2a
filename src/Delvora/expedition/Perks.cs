using System.Globalization;
using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>The lasting perks bought with relics. Each effect multiplies a world-relative quantity (a speed, a share, a
/// duration, an upgrade's value); Night shift's share and cap are <see cref="Rewards.OfflineRule"/>'s. Levels live in
/// the store and are read at each use.</summary>
public static class Perks
{
    public static readonly Perk WorkerSpeed = new("workerSpeed", "Swift boots", "Workers walk {0} faster", 10, 3);
    public static readonly Perk StartingCrew = new("startingCrew", "Starting crew", "{0} miners at the start of a world", 10, 4);
    public static readonly Perk OfflineEarnings = new("offlineEarnings", "Night shift", "Offline: {0} of the crew's output, up to {1} h", 5, 5);
    public static readonly Perk BoostLength = new("boostLength", "Long boosts", "Boosts last {0} longer", 5, 4);
    public static readonly Perk OfferFrequency = new("offerFrequency", "Quick offers", "Offers come {0} sooner", 5, 4);
    public static readonly Perk TapPower = new("tapPower", "Strong fingers", "Taps mine {0} more", 10, 3);
    public static readonly Perk FreeUnlocks = new("freeUnlocks", "Open shop", "{0} upgrades need no unlock video", 3, 6);
    public static readonly Perk AutoTap = new("autoTap", "Auto-tap", "{0} taps a second by themselves", 5, 8);
    public static readonly Perk StrongPicks = new("strongPicks", "Strong picks", "Workers mine {0} more", 10, 5);
    public static readonly Perk RelicFind = new("relicFind", "Relic finder", "Expeditions pay {0} more relics", 5, 10);

    public static readonly IReadOnlyList<Perk> All =
        [WorkerSpeed, StartingCrew, OfflineEarnings, BoostLength, OfferFrequency, TapPower, FreeUnlocks, AutoTap, StrongPicks, RelicFind];

    /// <summary>The upgrades whose first purchase the open-shop perk frees, four per level, in this order.</summary>
    public static readonly string[] FreeUnlockOrder =
    [
        "workers-speed", "workers-capacity", "cubes-power", "finger-power",
        "workers-power", "workers-spawn", "workers-rusher-nb", "finger-size",
        "workers-big-nb", "workers-witch-nb", "workers-wizard-nb", "workers-golem-nb",
    ];

    public const int FREE_UNLOCKS_PER_LEVEL = 4;

    public static int Level(Perk perk) => Math.Clamp(ADataManager.GetInt(perk.Key, 0), 0, perk.maxLevel);

    public static int TotalLevels() => All.Sum(Level);

    public static bool IsFull(Perk perk) => Level(perk) >= perk.maxLevel;

    public static Amount NextCost(Perk perk) => perk.Cost(Level(perk));

    /// <summary>Buys the next level when it is not the last and the relics are there: the relics and the level are
    /// written together.</summary>
    public static bool Buy(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        var bought = false;
        RunContext.Current.Store.Batch(() =>
        {
            var level = Level(perk);
            if (level < perk.maxLevel && Relics.Spend(perk.Cost(level)))
            {
                ADataManager.SetInt(perk.Key, level + 1);
                bought = true;
            }
        });
        return bought;
    }

    /// <summary>Factor on the workers' walking speed: +15% a level.</summary>
    public static float WorkerSpeedFactor => Speed(Level(WorkerSpeed));

    /// <summary>The miner level every world starts with: two more a level.</summary>
    public static int StartingMiners => MinersAt(Level(StartingCrew));

    /// <summary>Factor on a timed boost's length: +20% a level.</summary>
    public static float BoostLengthFactor => Fifth(Level(BoostLength));

    /// <summary>Factor on the speed at which the offers bar fills: +20% a level.</summary>
    public static float OfferFrequencyFactor => Fifth(Level(OfferFrequency));

    /// <summary>Factor on what a tap mines: +50% a level.</summary>
    public static float TapPowerFactor => Half(Level(TapPower));

    /// <summary>Whether the first purchase of the upgrade stored under <paramref name="field"/> needs no video.</summary>
    public static bool IsUnlockFree(string field)
    {
        var index = Array.IndexOf(FreeUnlockOrder, field);
        return index >= 0 && index < FREE_UNLOCKS_PER_LEVEL * Level(FreeUnlocks);
    }

    /// <summary>Taps a second that the auto-tap makes: half a tap a level.</summary>
    public static float AutoTapsPerSecond => AutoTapsAt(Level(AutoTap));

    /// <summary>Factor on what a worker's mining act takes: +50% a level.</summary>
    public static float WorkerPowerFactor => Half(Level(StrongPicks));

    /// <summary>Factor on an expedition's relics: +20% a level.</summary>
    public static float RelicFindFactor => Fifth(Level(RelicFind));

    private static float Speed(int level) => 1f + 0.15f * level;

    private static int MinersAt(int level) => 1 + 2 * level;

    private static float Fifth(int level) => 1f + 0.2f * level;

    private static float Half(int level) => 1f + 0.5f * level;

    private static float AutoTapsAt(int level) => 0.5f * level;

    /// <summary>The effect text of <paramref name="perk"/> at <paramref name="level"/> (level 0: what the game gives
    /// without it), with numbers in the player's culture; <paramref name="translate"/> gives a text key's translation
    /// in the form its count takes.</summary>
    public static string EffectText(Perk perk, int level, Func<string, double, string> translate)
    {
        ArgumentNullException.ThrowIfNull(perk);
        ArgumentNullException.ThrowIfNull(translate);
        var ci = CultureInfo.CurrentCulture;
        string Percent(float factor) => "+" + Math.Round((factor - 1f) * 100f).ToString(ci) + "%";
        string Text(double count) => translate(perk.effect, count);
        return perk.id switch
        {
            "workerSpeed" => string.Format(ci, Text(0), Percent(Speed(level))),
            "strongPicks" or "tapPower" => string.Format(ci, Text(0), Percent(Half(level))),
            "startingCrew" => string.Format(ci, Text(MinersAt(level)), MinersAt(level).ToString(ci)),
            "offlineEarnings" => string.Format(ci, Text(0), Math.Round(100.0 * Rewards.OfflineRule.ShareAt(level)).ToString(ci) + "%",
                Rewards.OfflineRule.CapHoursAt(level).ToString(ci)),
            "boostLength" or "offerFrequency" or "relicFind" => string.Format(ci, Text(0), Percent(Fifth(level))),
            "freeUnlocks" => string.Format(ci, Text(FREE_UNLOCKS_PER_LEVEL * level), (FREE_UNLOCKS_PER_LEVEL * level).ToString(ci)),
            "autoTap" => string.Format(ci, Text(AutoTapsAt(level)), AutoTapsAt(level).ToString("0.#", ci)),
            _ => Text(0),
        };
    }
}
