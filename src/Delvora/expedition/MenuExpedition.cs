using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Expedition;

/// <summary>The confirmation of an expedition: what it pays now and one world later, what the run loses, and
/// the two choices. Going leads to world 1 of the new run.</summary>
public class MenuExpedition : AMenu
{
    public const string TITLE = "Expedition";
    public const string PAYS = "Pays {0} relics now";
    public const string RESETS = "Starts over";
    public const string RESET_LIST = "World, coins, upgrades, gifted workers";
    public const string KEEPS = "You keep";
    public const string KEEP_LIST = "Relics, perks, achievements, statistics";
    public const string LATER = "At world {0} it pays {1}";
    public const string GO = "Set out";
    public const string CANCEL = "Not yet";

    public Text? tPays;
    public Text? tLater;
    public Button? bGo;
    public Button? bCancel;

    /// <summary>Raised with the relics paid when an expedition has started.</summary>
    public event Action<Amount>? Started;

    // Attached at creation, which is when the panel is first shown, so that a press right after it counts.
    protected override void Awake()
    {
        base.Awake();
        bGo?.OnClick.AddListener(Go);
        bCancel?.OnClick.AddListener(Hide);
    }

    public override void Display()
    {
        var ci = CultureInfo.InvariantCulture;
        var world = DATAMANAGER.GetLevel();
        if (tPays is not null)
        {
            tPays.Value = string.Format(ci, I18nManager.TrCount(PAYS, Expeditions.Payout(world)), NumberFormat.Whole(Expeditions.Payout(world)));
        }

        if (tLater is not null)
        {
            tLater.Value = string.Format(ci, I18nManager.Tr(LATER), world + 1, NumberFormat.Whole(Expeditions.Payout(world + 1)));
        }

        base.Display();
    }

    /// <summary>Starts the expedition and the new run's first world.</summary>
    public void Go()
    {
        Hide();
        Started?.Invoke(Expeditions.SetOut());
    }
}
