using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Expedition;

/// <summary>The perks panel: the relic balance, the total bonus of every level bought, and one row per perk with its
/// level, its effect now and at the next level, and the relic price of that level on the button that buys it.</summary>
public class MenuPerks : AMenu
{
    public const string TITLE = "Perks";
    public const string RELICS = "{0} relics";
    public const string LEVEL = "Level {0}/{1}";
    public const string MAXED = "Max";
    public const string CLOSE = "Close";
    public const string NOW = "Now: {0}";
    public const string NEXT = "Next: {0}";
    public const string TOTAL = "Total: workers x{0}, taps x{1}, relics x{2}";

    public Text? tRelics;
    public Text? tTotal;
    public Button? bClose;
    public List<PerkRow> rows = [];

    // Attached at creation, which is when the panel is first shown, so that a press right after it counts.
    protected override void Awake()
    {
        base.Awake();
        bClose?.OnClick.AddListener(Hide);
        foreach (var row in rows)
        {
            var perk = row.perk;
            row.bBuy.OnClick.AddListener(() => Buy(perk));
        }
    }

    public override void Display()
    {
        base.Display();
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Enter: buys the first perk the relics pay for, and closes the panel when there is none.</summary>
    public void Confirm()
    {
        var balance = Relics.Balance;
        var row = rows.FirstOrDefault(r => !Perks.IsFull(r.perk) && balance >= Perks.NextCost(r.perk));
        if (row is null)
        {
            Hide();
        }
        else
        {
            Buy(row.perk);
        }
    }

    public void Buy(Perk perk)
    {
        if (Perks.Buy(perk))
        {
            OMMANAGER.soundManager?.PlayEffect("Purchase", 0.9f, 1f, "", 0.03f);
        }

        Refresh();
    }

    private void Refresh()
    {
        var ci = CultureInfo.CurrentCulture;
        var balance = Relics.Balance;
        Set(tRelics, string.Format(ci, I18nManager.TrCount(RELICS, balance), NumberFormat.Whole(balance)));
        Set(tTotal, TotalText());
        foreach (var row in rows)
        {
            var perk = row.perk;
            var level = Perks.Level(perk);
            var full = level >= perk.maxLevel;
            Set(row.tLevel, string.Format(ci, I18nManager.Tr(LEVEL), level, perk.maxLevel));
            Set(row.tEffect, string.Format(ci, I18nManager.Tr(NOW), Perks.EffectText(perk, level, I18nManager.TrCount)));
            Set(row.tNext, full ? I18nManager.Tr(MAXED)
                : string.Format(ci, I18nManager.Tr(NEXT), Perks.EffectText(perk, level + 1, I18nManager.TrCount)));
            Set(row.tCost, full ? I18nManager.Tr(MAXED) : NumberFormat.Whole(perk.Cost(level)));
            row.bBuy.Interactable = !full && balance >= perk.Cost(level);
        }
    }

    /// <summary>What every level bought gives together: the workers' output (walking speed by mining power), what a tap
    /// mines, and the relics an expedition pays.</summary>
    public static string TotalText()
    {
        var ci = CultureInfo.CurrentCulture;
        string Factor(double f) => Math.Round(f, 2).ToString("0.##", ci);
        return string.Format(ci, I18nManager.Tr(TOTAL), Factor(Perks.WorkerSpeedFactor * Perks.WorkerPowerFactor),
            Factor(Perks.TapPowerFactor), Factor(Perks.RelicFindFactor));
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }
}
