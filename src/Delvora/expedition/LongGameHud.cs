/*
 * Turns the state of the long game into HUD text four times a second and shows queued messages one
 * at a time. Start connects the buttons to their panels and subscribes to the achievement and
 * expedition events, whose handlers only add text to a queue. Update, on unscaled time, refreshes
 * the labels and moves that queue through the single toast object.
 */
using System.Globalization;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Expedition;

/// <summary>The long game's HUD: the perks button with the relic balance, the achievements button with the count
/// earned, the early expedition button from world 10 on (with what it would pay), and the toast that announces
/// an earned achievement or a finished expedition for a few seconds.</summary>
public class LongGameHud : OMBehaviour
{
    public const string PERKS = "Relics {0}";
    public const string ACHIEVEMENTS = "Goals {0}/{1}";
    public const string EXPEDITION = "Expedition +{0}";
    public const string TOAST_ACHIEVEMENT = "Achievement: {0}  +{1} relics";
    public const string TOAST_EXPEDITION = "Expedition! +{0} relics";
    public const float TOAST_SECONDS = 3.5f;

    public Button? bPerks;
    public Text? tPerks;
    public Button? bAchievements;
    public Text? tAchievements;
    public Button? bExpedition;
    public Text? tExpedition;
    public GameObject? gToast;
    public Text? tToast;
    public MenuPerks? menuPerks;
    public MenuAchievements? menuAchievements;
    public MenuExpedition? menuExpedition;
    public LongGame? longGame;

    /// <summary>
    /// Messages wait here in order of arrival, so several achievements earned in one check appear
    /// one after another instead of overwriting each other.
    /// </summary>
    private readonly Queue<string> _toasts = new();
    /// <summary>
    /// Unscaled time at which the toast on screen expires; it has meaning only while gToast is
    /// active.
    /// </summary>
    private float _toastUntil;
    private float _nextRefresh;

    /// <summary>The toast on screen, or null.</summary>
    public string? ToastShown => gToast is { ActiveSelf: true } ? tToast?.Value : null;

    protected override void Start()
    {
        bPerks?.OnClick.AddListener(() => menuPerks?.Display());
        bAchievements?.OnClick.AddListener(() => menuAchievements?.Display());
        bExpedition?.OnClick.AddListener(() => menuExpedition?.Display());
        if (longGame is not null)
        {
            // Two formats are nested: the inner one puts the target into the achievement's title,
            // the outer one puts that title and the relics into the toast. Each picks its wording
            // by its own count, the target or the relics.
            longGame.Earned += a => Toast(string.Format(CultureInfo.InvariantCulture, I18nManager.TrCount(TOAST_ACHIEVEMENT, a.relics),
                string.Format(CultureInfo.InvariantCulture, I18nManager.TrCount(a.TitleKey, a.target), NumberFormat.Short(a.target)), a.relics));
        }

        if (menuExpedition is not null)
        {
            menuExpedition.Started += ExpeditionToast;
        }

        gToast?.SetActive(false);
    }

    public void ExpeditionToast(Amount relics) =>
        Toast(string.Format(CultureInfo.InvariantCulture, I18nManager.TrCount(TOAST_EXPEDITION, relics), NumberFormat.Whole(relics)));

    public void Toast(string text) => _toasts.Enqueue(text);

    protected override void Update()
    {
        var now = Clock.UnscaledTime;
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + 0.25f;
            Refresh();
        }

        if (gToast is null)
        {
            return;
        }

        // Expiry comes before the dequeue, so a waiting message replaces an expired one in the
        // same frame. A toast shown at 10.0 s gives way at 13.5 s.
        if (gToast.ActiveSelf && now >= _toastUntil)
        {
            gToast.SetActive(false);
        }

        if (!gToast.ActiveSelf && _toasts.TryDequeue(out var next))
        {
            Set(tToast, next);
            gToast.SetActive(true);
            _toastUntil = now + TOAST_SECONDS;
        }
    }

    private void Refresh()
    {
        var ci = CultureInfo.InvariantCulture;
        var world = DATAMANAGER.GetLevel();
        Set(tPerks, string.Format(ci, I18nManager.Tr(PERKS), NumberFormat.Whole(Relics.Balance)));
        Set(tAchievements, string.Format(ci, I18nManager.Tr(ACHIEVEMENTS), Achievements.EarnedCount(), Achievements.All.Count));
        // The world alone is not enough: outside the Playing state the button is hidden, at the
        // latest on the next quarter-second refresh.
        var early = GAME.state == Game.States.Playing && Expeditions.CanStartEarly(world);
        if (bExpedition is not null && bExpedition.GameObject.ActiveSelf != early)
        {
            bExpedition.GameObject.SetActive(early);
        }

        if (early)
        {
            Set(tExpedition, string.Format(ci, I18nManager.Tr(EXPEDITION), NumberFormat.Whole(Expeditions.Payout(world))));
        }
    }

    private static void Set(Text? text, string value)
    {
        // Writes only a changed text, since Refresh mostly produces the same strings again.
        if (text is not null && text.Value != value)
        {
            text.Value = value;
        }
    }
}
