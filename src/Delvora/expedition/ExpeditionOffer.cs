using System.Globalization;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Expedition;

/// <summary>The completion panel's expedition: at the frontier the button of the next world gives way to an
/// expedition, which needs no video; replaying the world stays.</summary>
public class ExpeditionOffer : OMBehaviour
{
    public const string LABEL = "Expedition  +{0} relics";

    public GameObject? gNewWorld;
    public Button? bExpedition;
    public Text? tExpedition;
    public LongGame? longGame;

    /// <summary>Raised with the relics paid when an expedition has started from the panel.</summary>
    public event Action<ulong>? Started;

    protected override void Start() => bExpedition?.OnClick.AddListener(Go);

    protected override void Update()
    {
        var world = DATAMANAGER.GetLevel();
        var atFrontier = world >= (longGame?.FrontierWorld ?? int.MaxValue);
        gNewWorld?.SetActive(!atFrontier);
        bExpedition?.GameObject.SetActive(atFrontier);
        if (atFrontier && tExpedition is not null)
        {
            var text = string.Format(CultureInfo.InvariantCulture, I18nManager.Tr(LABEL), Expeditions.Payout(world).ToDisplay());
            if (tExpedition.Value != text)
            {
                tExpedition.Value = text;
            }
        }
    }

    private void Go()
    {
        if (GAME.state == Game.States.Win && MenuExpedition.Begin() is { } relics)
        {
            Started?.Invoke(relics);
        }
    }
}
