using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Expedition;

/// <summary>The perks panel: the relic balance and one row per perk with its level, its current effect and the
/// price of its next level; a row's button buys that level.</summary>
public class MenuPerks : AMenu
{
    public const string TITLE = "Perks";
    public const string RELICS = "{0} relics";
    public const string LEVEL = "Level {0}/{1}";
    public const string MAXED = "Max";
    public const string CLOSE = "Close";

    public Text? tRelics;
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
        var ci = CultureInfo.InvariantCulture;
        var balance = Relics.Balance;
        Set(tRelics, string.Format(ci, I18nManager.Tr(RELICS), NumberFormat.Whole(balance)));
        foreach (var row in rows)
        {
            var level = Perks.Level(row.perk);
            var full = level >= row.perk.maxLevel;
            Set(row.tLevel, string.Format(ci, I18nManager.Tr(LEVEL), level, row.perk.maxLevel));
            // What the perk gives now; before its first level, what that level would give.
            Set(row.tEffect, Perks.EffectText(row.perk, Math.Max(level, 1), I18nManager.Tr));
            Set(row.tCost, full ? I18nManager.Tr(MAXED) : NumberFormat.Whole(row.perk.Cost(level)));
            row.bBuy.Interactable = !full && balance >= row.perk.Cost(level);
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }
}
