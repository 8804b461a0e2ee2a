using Delvora.Engine.Rendering;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// The buy amount above the upgrade cards: x1 (a tap buys one level, as always), x10 (up to ten levels) or max (as
/// many as the coins allow). The choice is stored; the cards' prices show the sum for the chosen amount. A click with
/// the platform's buy-all key held (Shift on the desktop) buys as many as the coins allow whatever the choice. After
/// a card's own one-level purchase, the further levels are bought in the next frame, one normal purchase at a time,
/// so that they stop where a tap would ask for a rewarded video.
/// </summary>
public class BuyAmount : OMBehaviour
{
    public enum Amounts
    {
        One = 0,
        Ten = 1,
        Max = 2,
    }

    public const string KEY = "BUYAMOUNT";
    public const int TEN = 10;

    public static readonly string[] CAPTIONS = ["x1", "x10", "Max"];
    public static readonly Color SELECTED = Color.FromHex("#F2B632");
    public static readonly Color UNSELECTED = Color.FromHex("#3A3450");

    /// <summary>One button per amount, in the order of <see cref="Amounts"/>.</summary>
    public Button[] bAmounts = [];
    public Image[] iAmounts = [];

    private ButtonBonus? _clicked;
    private bool _clickedBuysAll;
    private bool _buying;

    public static Amounts Current
    {
        get
        {
            var stored = ADataManager.GetInt(KEY, (int)Amounts.One);
            return stored is >= (int)Amounts.One and <= (int)Amounts.Max ? (Amounts)stored : Amounts.One;
        }

        set => ADataManager.SetInt(KEY, (int)value);
    }

    /// <summary>x1, then x10, then max, then x1 again (the desktop's key).</summary>
    public static void Cycle() => Current = (Amounts)(((int)Current + 1) % CAPTIONS.Length);

    /// <summary>How many levels the chosen amount buys from <paramref name="level"/> with <paramref name="balance"/>
    /// coins, and their summed price. Never more than the levels left below <paramref name="maxLevel"/>; at least one
    /// level is priced (the next one, also when it is not affordable or the card is full), so that the card always shows
    /// what its tap costs.</summary>
    public static (int Levels, Amount Sum) Quote(BonusCurve curve, int level, int maxLevel, int world, Amounts amount,
        Amount balance)
    {
        var first = curve.Price(level, world);
        var left = Math.Max(maxLevel - level, 1);
        var limit = amount switch
        {
            Amounts.Ten => Math.Min(TEN, left),
            Amounts.Max => left,
            _ => 1,
        };
        var (levels, sum) = (1, first);
        while (levels < limit)
        {
            var next = curve.Price(level + levels, world);
            var total = sum + next;
            if (total.IsMax || (amount == Amounts.Max && total > balance))
            {
                break;
            }

            (levels, sum) = (levels + 1, total);
        }

        return (levels, sum);
    }

    /// <summary>The price a card shows: its next level's for x1, the sum of the levels the chosen amount buys
    /// otherwise.</summary>
    public static Amount PriceShown(ButtonBonus card)
    {
        var amount = Current;
        return amount == Amounts.One
            ? card.GetCoins()
            : Quote(card.Curve, card.GetLevel(), card.maxLevel, DATAMANAGER.GetLevel(), amount, DATAMANAGER.GetCoins()).Sum;
    }

    protected override void Start()
    {
        for (var i = 0; i < bAmounts.Length; i++)
        {
            var amount = (Amounts)i;
            bAmounts[i].OnClick.AddListener(() => Current = amount);
        }

        // Attached after the cards' own purchase handlers (they attach at creation): the card has bought its one level.
        foreach (var card in Scene!.FindAll<ButtonBonus>(includeInactive: true))
        {
            card.bt?.OnClick.AddListener(() =>
            {
                if (!_buying)
                {
                    _clicked = card;
                    _clickedBuysAll = RunContext.Current.Platform.BuyAllHeld;
                }
            });
        }
    }

    protected override void Update()
    {
        var current = (int)Current;
        for (var i = 0; i < iAmounts.Length; i++)
        {
            iAmounts[i].Color = i == current ? SELECTED : UNSELECTED;
        }

        if (_clicked is not { } card)
        {
            return;
        }

        _clicked = null;
        var amount = _clickedBuysAll ? Amounts.Max : Current;
        if (amount == Amounts.One)
        {
            return;
        }

        _buying = true;
        try
        {
            // The tap's own level is bought; x10 stops nine levels later, max where the coins run out.
            BulkPurchase.Continue(card, amount == Amounts.Ten ? TEN - 1 : int.MaxValue);
        }
        finally
        {
            _buying = false;
        }
    }
}
