using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Rewards;

/// <summary>The offline earnings: after five minutes away or more, coins for the time away (linear up to six hours,
/// a quarter of the coins earned in the level at the cap, never under 100), or three times that after a rewarded
/// video.</summary>
public class MenuGift : AMenu
{
    public static readonly float COEF = 0.25f;
    public static readonly int HOURS_MAX = 6;
    public const int MINUTES_MIN = 5;
    public const ulong COINS_MIN = 100;

    /// <summary>The offer shown and not yet taken: "minutes away;plain amount".</summary>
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

    /// <summary>Minutes away when the panel was last considered, and the plain amount they are worth; null before.</summary>
    public long? consideredMinutes { get; private set; }

    public Amount consideredCoins { get; private set; }

    public bool IsOpen => _open;

    /// <summary>The amount for <paramref name="minutes"/> away, computed in single precision while the world's coins
    /// fit in 64 bits: linear up to the cap, truncated, at least 100.</summary>
    public static Amount GetCoinsGift(long minutes)
    {
        // The offline perk lengthens the cap; the amount keeps growing at the same rate until it is reached.
        var f = minutes / (HOURS_MAX * 60.0f);
        var cap = Expedition.Perks.OfflineHours(HOURS_MAX) / (float)HOURS_MAX;
        if (f > cap)
        {
            f = cap;
        }

        var earned = DATAMANAGER.GetCoinsShape();
        var share = COEF * Expedition.Perks.OfflineShareFactor;
        var result = earned.IsWhole
            ? Amount.FromDouble(f * (share * (float)earned.ToULongSaturated()))
            : earned.Times((double)f * share);
        return Amount.Max(result, COINS_MIN);
    }

    /// <summary>Reads the time away (which restarts the offline clock) and shows the offer when it is worth one. An
    /// offer shown and not taken is kept in the store until it is taken, so a quit or a kill with the panel up brings
    /// it back at the next start, together with what the new absence is worth. While the offer is up, a second call
    /// leaves it as it is.</summary>
    public override void Display()
    {
        if (_open)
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

        var (awayMinutes, amount) = open ?? (0L, Amount.Zero);
        if (earned)
        {
            awayMinutes = awayMinutes > long.MaxValue - minutes ? long.MaxValue : awayMinutes + minutes;
            var gift = GetCoinsGift(minutes);
            amount += gift;
        }

        coins = amount;
        coinsX3 = coins * 3;
        ADataManager.SetString(OPEN_OFFER, awayMinutes.ToString(CultureInfo.InvariantCulture) + ";" + coins);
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
            var hours = Expedition.Perks.OfflineHours(HOURS_MAX);
            var capped = awayMinutes > hours * 60;
            tAway.Value = capped
                ? string.Format(CultureInfo.InvariantCulture, I18nManager.Tr(AWAY_CAPPED), FormatAway(awayMinutes), hours)
                : string.Format(CultureInfo.InvariantCulture, I18nManager.Tr(AWAY), FormatAway(awayMinutes));
        }

        _open = true;
        base.Display();
    }

    /// <summary>The offer kept from an earlier start (minutes away, plain amount), or null; a damaged record is
    /// logged and dropped.</summary>
    private static (long Minutes, Amount Coins)? ReadOpenOffer()
    {
        if (!ADataManager.HasKey(OPEN_OFFER))
        {
            return null;
        }

        var record = ADataManager.GetString(OPEN_OFFER, "");
        var parts = record.Split(';');
        if (parts.Length == 2
            && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes)
            && Amount.TryParse(parts[1], out var amount))
        {
            return (minutes, amount);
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
