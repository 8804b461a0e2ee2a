using System.Globalization;
using Delvora.Engine.Logging;

namespace Delvora.Frame;

/// <summary>The game's stored values: balance, lifetime and per-world coin totals, level, last visit, player name and
/// character selection. Nothing is cached: every read goes to the store and every write goes to it at once.</summary>
public class DataManager : OMBehaviour
{
    public const string PSEUDO = "PSEUDO";
    public const string LEVEL = "LEVEL";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const string COINS = "COINS";
    public const string COINSTOTAL = "COINSTOTAL";
    public const string COINSSHAPE = "COINSSHAPE";
    public const string TIMEMINUTES = "TIMEMINUTES";

    /// <summary>Minutes the clock was seen going back, which later time away pays off before it counts.</summary>
    public const string CLOCK_OWED = "TIMEOWED";

    /// <summary>The most minutes owed: a clock far ahead once costs at most this much of later time away.</summary>
    public const long MAX_OWED_MINUTES = 24 * 60;

    public const string PRODUCTION = "PRODUCTION";
    public const int DEFAULT_LEVEL = 1;
    public static readonly Amount DEFAULT_COINS = Amount.Zero;
    public const int MULTIPLY_COINS = 10;
    public const string DEFAULT_PSEUDO = "Player";
    public const int DEFAULT_NUMCHARACTER = -1;
    public const string LOG_CATEGORY = "DataManager";

    /// <summary>The last minute a date can hold (9999-12-31 23:59 UTC).</summary>
    private static readonly long MAX_MINUTES = DateTimeOffset.MaxValue.ToUnixTimeSeconds() / 60;

    // Set once the time away has been read: from then on the visit follows the clock.
    private bool _visitKept;

    public virtual Amount GetCoins() => ADataManager.GetAmount(COINS, DEFAULT_COINS);

    /// <summary>Adds to the balance, the lifetime total and the world total; returns the new balance.</summary>
    public virtual Amount AddCoins(Amount coins)
    {
        var balance = Add(COINS, coins);
        Add(COINSTOTAL, coins);
        Add(COINSSHAPE, coins);
        return balance;
    }

    /// <summary>Lowers the balance, never below 0; returns the new balance. The totals do not change.</summary>
    public virtual Amount SpendCoins(Amount coins)
    {
        var left = GetCoins() - coins;
        ADataManager.SetAmount(COINS, left);
        return left;
    }

    public void ResetCoins() => ADataManager.SetAmount(COINS, DEFAULT_COINS);

    public Amount GetCoinsTotal() => ADataManager.GetAmount(COINSTOTAL, DEFAULT_COINS);

    public Amount GetCoinsShape() => ADataManager.GetAmount(COINSSHAPE, DEFAULT_COINS);

    public void ResetCoinsShape() => ADataManager.SetAmount(COINSSHAPE, DEFAULT_COINS);

    public int GetLevel() => ADataManager.GetInt(LEVEL, DEFAULT_LEVEL);

    /// <summary>The workers' coins per second last measured, in the values of the world being played: the rate is kept
    /// in world 1's values, so that a world won or an expedition carries it over at the new world's worth. 0 when none
    /// was measured.</summary>
    public double GetProductionRate() => GetBaseProductionRate() * WorldScale(GetLevel());

    /// <summary>The kept production rate in world 1's values.</summary>
    public double GetBaseProductionRate()
    {
        var text = ADataManager.GetString(PRODUCTION, "0");
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) || !double.IsFinite(rate)
            || rate < 0)
        {
            ADataManager.ReportBad(PRODUCTION, text, "0");
            ADataManager.DeleteKey(PRODUCTION);
            return 0;
        }

        return rate;
    }

    /// <summary>Keeps <paramref name="perSecond"/>, measured in the world being played.</summary>
    public void SetProductionRate(double perSecond)
    {
        var text = (perSecond / WorldScale(GetLevel())).ToString("R", CultureInfo.InvariantCulture);
        if (ADataManager.GetString(PRODUCTION, "") != text)
        {
            ADataManager.SetString(PRODUCTION, text);
        }
    }

    /// <summary>How many times world 1 a world's coins are worth: <see cref="MULTIPLY_COINS"/> to the power (world − 1).</summary>
    public static double WorldScale(int level) => Math.Pow(MULTIPLY_COINS, Math.Max(0, level - DEFAULT_LEVEL));

    /// <summary><paramref name="worldOne"/>, an amount in world 1's values, at the worth of world <paramref name="level"/>.</summary>
    public static Amount InWorld(Amount worldOne, int level) => worldOne * Amount.Power10(level - DEFAULT_LEVEL);

    /// <summary>Stores and returns the next level; the last representable level is the last one.</summary>
    public int NextLevel()
    {
        var level = GetLevel();
        level = level == int.MaxValue ? level : level + 1;
        ADataManager.SetInt(LEVEL, level);
        return level;
    }

    public int PrevLevel()
    {
        var current = GetLevel();
        var level = current <= DEFAULT_LEVEL ? DEFAULT_LEVEL : current - 1;
        ADataManager.SetInt(LEVEL, level);
        return level;
    }

    /// <summary>Whole minutes away since the last visit that count (0 on the first call), and from then on the visit
    /// is kept current while the game runs. A clock that reads earlier than the visit counts nothing and moves the
    /// visit back to it, but the minutes it went back are owed (up to <see cref="MAX_OWED_MINUTES"/>): time away pays
    /// them off before it counts, so a clock set back and forward again counts only the real absence.</summary>
    public long TimeMinutes()
    {
        var now = GetTimeMinutes();
        var last = LastVisitMinutes(now);
        _visitKept = true;
        var owed = OwedMinutes();
        long away = 0;
        if (now < last)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, string.Create(CultureInfo.InvariantCulture,
                $"the clock reads {now} min, earlier than the last visit at {last} min: nothing is offered and the visit moves back"));
            owed = Math.Min(MAX_OWED_MINUTES, owed + (last - now));
        }
        else
        {
            var paidOff = Math.Min(owed, now - last);
            owed -= paidOff;
            away = now - last - paidOff;
        }

        SetOwedMinutes(owed);
        ADataManager.SetLong(TIMEMINUTES, now);
        return away;
    }

    /// <summary>The current time as the game reads it: the wall clock, or the last recorded visit when the clock reads
    /// earlier, so that time only moves on.</summary>
    public static DateTimeOffset Now()
    {
        var clock = RunContext.Current.Platform.UtcNow;
        var last = LastVisitMinutes(clock.ToUnixTimeSeconds() / 60);
        var visit = DateTimeOffset.FromUnixTimeSeconds(last * 60);
        return visit > clock ? visit : clock;
    }

    public string GetPseudo() => ADataManager.GetString(PSEUDO, DEFAULT_PSEUDO);

    public void SetPseudo(string pseudo) => ADataManager.SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => ADataManager.GetInt(NUMCHARACTER, DEFAULT_NUMCHARACTER);

    public void SetNumCharacter(int num) => ADataManager.SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => ADataManager.SetInt(UnlockKey(num), 1);

    /// <summary>Character 0 is always unlocked.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return ADataManager.GetInt(UnlockKey(num), 0) == 1;
    }

    /// <summary>Keeps the visit at the current minute, so that the store's regular writes carry it and a kill counts
    /// no play as time away. A clock that goes back while the game runs is owed as at a start.</summary>
    protected override void Update()
    {
        // Before the time away is read, following the clock would wipe the absence out.
        if (_visitKept)
        {
            KeepVisit();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        KeepVisit();
    }

    private static void KeepVisit()
    {
        // The same minute set again costs the store no write.
        var now = GetTimeMinutes();
        var last = LastVisitMinutes(now);
        if (now < last)
        {
            SetOwedMinutes(Math.Min(MAX_OWED_MINUTES, OwedMinutes() + (last - now)));
        }

        ADataManager.SetLong(TIMEMINUTES, now);
    }

    private static long OwedMinutes() => Math.Clamp(ADataManager.GetLong(CLOCK_OWED, 0), 0, MAX_OWED_MINUTES);

    private static void SetOwedMinutes(long owed)
    {
        if (owed == 0)
        {
            ADataManager.DeleteKey(CLOCK_OWED);
        }
        else
        {
            ADataManager.SetLong(CLOCK_OWED, owed);
        }
    }

    /// <summary>The stored visit minute, or <paramref name="none"/> when none is stored. A minute before 1970 was
    /// never recorded, nor one past the last date: it is damage, logged and read as none, and must not pay years of
    /// absence or hold the clock.</summary>
    private static long LastVisitMinutes(long none)
    {
        var last = ADataManager.GetLong(TIMEMINUTES, none);
        if (last < 0 || last > MAX_MINUTES)
        {
            ADataManager.ReportBad(TIMEMINUTES, last.ToString(CultureInfo.InvariantCulture),
                none.ToString(CultureInfo.InvariantCulture));
            return none;
        }

        return last;
    }

    /// <summary>The current UTC time in whole minutes since 1970-01-01 00:00 UTC.</summary>
    private static long GetTimeMinutes() => RunContext.Current.Platform.UtcNow.ToUnixTimeSeconds() / 60;

    private static string UnlockKey(int num) => NUMCHARACTER + num.ToString(CultureInfo.InvariantCulture);

    private static Amount Add(string key, Amount coins)
    {
        var sum = ADataManager.GetAmount(key, DEFAULT_COINS) + coins;
        ADataManager.SetAmount(key, sum);
        return sum;
    }
}
