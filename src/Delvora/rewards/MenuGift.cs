using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Rewards;

/// <summary>The offline earnings: after five minutes away or more, coins for the time away (see <see cref="OfflineRule"/>:
/// a share of the workers' production rate at the quit, up to a cap, never under 100), or three times that after a
/// rewarded video.</summary>
public class MenuGift : AMenu
{
    public const int MINUTES_MIN = 5;
    public const ulong COINS_MIN = 100;

    /// <summary>The offer shown and not yet taken: "minutes away;plain amount;world it was priced in" (older records have
    /// no world: the current one).</summary>
    public const string OPEN_OFFER = "OFFLINEOFFER";

    public const string TITLE = "Welcome back!";
    public const string AWAY = "You were away {0}";
    public const string AWAY_CAPPED = "You were away {0} (earnings stop at {1} h)";
    public const string EARNED = "Your miners kept digging";
    public const string TAKE = "Collect";
    public const string TRIPLE = "Collect x3";
    public const string MINUTES = "{0} min";
    public const string HOURS = "{0} h {1:00} min";
    public const string DAYS = "{0} d {1} h";

    public Button bCoins = null!;
    public Button bReward = null!;
    public Text tCoins = null!;
    public Text tReward = null!;

    /// <summary>Optional: the line that says how long the player was away.</summary>
    public Text? tAway;

    public Amount coins;
    public Amount coinsX3;

    private bool _open;
    private bool _waiting;

    /// <summary>Minutes away when the panel was last considered, and the plain amount they are worth; null before.</summary>
    public long? consideredMinutes { get; private set; }

    public Amount consideredCoins { get; private set; }

    public bool IsOpen => _open;

    /// <summary>The amount for <paramref name="minutes"/> away at the production rate kept for the world being played:
    /// linear up to the cap, at least 100.</summary>
    public static Amount GetCoinsGift(long minutes) => AtLeastFloor(Price(OfflineRule.PaidMinutes(minutes, 0)));

    /// <summary>Reads the time away (which restarts the offline clock) and shows the offer when it is worth one. An
    /// offer shown and not taken is kept in the store until it is taken, so a quit or a kill with the panel up brings
    /// it back at the next start, together with what the new absence is worth; the two never pay for more time than
    /// the cap. At a won world's completion panel the offer waits for the next world, which pays it at its own worth
    /// (a world's start empties the balance). While the offer is up or waiting, a second call leaves it as it is.</summary>
    public override void Display()
    {
        if (_open || _waiting)
        {
            return;
        }

        var minutes = DATAMANAGER.TimeMinutes();
        consideredMinutes = minutes;
        consideredCoins = GetCoinsGift(Math.Max(0, minutes));
        var open = ReadOpenOffer();
        var earned = minutes >= MINUTES_MIN;
        if (!earned && open is null)
        {
            Hide();
            return;
        }

        var level = DATAMANAGER.GetLevel();
        var (awayMinutes, amount) = open is { } kept ? (kept.Minutes, InWorld(kept.Coins, kept.Level, level)) : (0L, Amount.Zero);
        if (earned)
        {
            var paid = OfflineRule.PaidMinutes(minutes, awayMinutes);
            awayMinutes = awayMinutes > long.MaxValue - minutes ? long.MaxValue : awayMinutes + minutes;
            amount += Price(paid);
        }

        coins = AtLeastFloor(amount);
        Keep(awayMinutes, coins, level);
        if (GAME.state == Game.States.Win)
        {
            _waiting = true;
            return;
        }

        Show(awayMinutes);
    }

    /// <summary>A world has started: an offer waiting for it shows, moved into its worth.</summary>
    public void WorldStarted()
    {
        if (!_waiting)
        {
            return;
        }

        _waiting = false;
        if (ReadOpenOffer() is not { } offer)
        {
            return;
        }

        var level = DATAMANAGER.GetLevel();
        coins = AtLeastFloor(InWorld(offer.Coins, offer.Level, level));
        Keep(offer.Minutes, coins, level);
        Show(offer.Minutes);
    }

    private static void Keep(long awayMinutes, Amount amount, int level) =>
        ADataManager.SetString(OPEN_OFFER, string.Join(';', awayMinutes.ToString(CultureInfo.InvariantCulture),
            amount.ToString(), level.ToString(CultureInfo.InvariantCulture)));

    private void Show(long awayMinutes)
    {
        coinsX3 = coins * 3;
        if (tCoins is not null)
        {
            tCoins.Value = NumberFormat.Short(coins);
        }

        if (tReward is not null)
        {
            tReward.Value = NumberFormat.Short(coinsX3);
        }

        if (tAway is not null)
        {
            tAway.Value = AwayLine(awayMinutes);
        }

        _open = true;
        base.Display();
    }

    /// <summary>How long the player was away and, past the cap, that the earnings stopped there.</summary>
    public static string AwayLine(long awayMinutes) => awayMinutes > OfflineRule.CapMinutes
        ? string.Format(CultureInfo.InvariantCulture, I18nManager.Tr(AWAY_CAPPED), FormatAway(awayMinutes), OfflineRule.CapHours)
        : string.Format(CultureInfo.InvariantCulture, I18nManager.Tr(AWAY), FormatAway(awayMinutes));

    /// <summary>Coins that <paramref name="paidMinutes"/> of the kept production rate are worth in the world being
    /// played.</summary>
    private static Amount Price(long paidMinutes)
    {
        var worldOne = OfflineRule.Coins(DATAMANAGER.GetBaseProductionRate(), paidMinutes);
        var level = DATAMANAGER.GetLevel();
        // Truncated in the world's own values while a double holds them, so no coin is lost to the scaling.
        var inWorld = worldOne * DataManager.WorldScale(level);
        return double.IsFinite(inWorld) ? Amount.FromDouble(inWorld) : DataManager.InWorld(Amount.FromDouble(worldOne), level);
    }

    /// <summary>An amount priced in world <paramref name="from"/>, at the worth of world <paramref name="to"/>.</summary>
    private static Amount InWorld(Amount amount, int from, int to)
    {
        if (to >= from)
        {
            return amount * Amount.Power10(to - from);
        }

        var (mantissa, exponent) = amount.Scientific();
        return Amount.FromScientific(mantissa, exponent + (to - from));
    }

    private static Amount AtLeastFloor(Amount amount) => Amount.Max(amount, COINS_MIN);

    /// <summary>The offer kept from an earlier start (minutes away, plain amount, the world it was priced in), or null;
    /// a damaged record is logged and dropped.</summary>
    private static (long Minutes, Amount Coins, int Level)? ReadOpenOffer()
    {
        if (!ADataManager.HasKey(OPEN_OFFER))
        {
            return null;
        }

        var record = ADataManager.GetString(OPEN_OFFER, "");
        var parts = record.Split(';');
        var level = DATAMANAGER.GetLevel();
        if (parts.Length is 2 or 3
            && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes)
            && Amount.TryParse(parts[1], out var amount)
            && (parts.Length == 2 || (int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= 1)))
        {
            return (minutes, amount, level);
        }

        ADataManager.ReportBad(OPEN_OFFER, record, "no open offer");
        ADataManager.DeleteKey(OPEN_OFFER);
        return null;
    }

    /// <summary>Pays <paramref name="amount"/> and closes the offer; the record goes first, so it is paid once.</summary>
    private void Pay(Amount amount)
    {
        ADataManager.DeleteKey(OPEN_OFFER);
        DATAMANAGER.AddCoins(amount);
        Hide();
    }

    public override void Hide()
    {
        _open = false;
        _waiting = false;
        base.Hide();
    }

    /// <summary>"42 min", "2 h 05 min", "3 d 4 h".</summary>
    public static string FormatAway(long minutes)
    {
        var inv = CultureInfo.InvariantCulture;
        if (minutes < 60)
        {
            return string.Format(inv, I18nManager.Tr(MINUTES), minutes);
        }

        return minutes < 24 * 60
            ? string.Format(inv, I18nManager.Tr(HOURS), minutes / 60, minutes % 60)
            : string.Format(inv, I18nManager.Tr(DAYS), minutes / (24 * 60), minutes / 60 % 24);
    }

    /// <summary>The plain choice (Esc on the desktop).</summary>
    public void TakeCoins()
    {
        if (!_open)
        {
            return;
        }

        Pay(coins);
    }

    protected override void Start()
    {
        bCoins?.OnClick.AddListener(TakeCoins);
        bReward?.OnClick.AddListener(TakeTripled);
        UpdateButton();
    }

    protected override void Update() => UpdateButton();

    private void TakeTripled()
    {
        var ads = OMMANAGER.adsManager;
        if (!_open || ads is null)
        {
            return;
        }

        ads.ShowRewarded(success =>
        {
            // The offer may have been taken plainly meanwhile; it pays once.
            if (success && _open)
            {
                Pay(coinsX3);
            }
        });
    }

    private void UpdateButton()
    {
        if (bReward is not null)
        {
            bReward.Interactable = OMMANAGER.adsManager?.IsRewardBasedVideo() ?? false;
        }
    }
}
