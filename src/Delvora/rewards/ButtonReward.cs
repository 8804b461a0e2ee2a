using System.Globalization;
using System.Numerics;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Rewards;

/// <summary>One gift of the reward tree's chain. Its record "status-tier-giftId" is stored under <see cref="field"/>;
/// a claim (after a watched rewarded video) unlocks <see cref="next"/> and grants the gift.</summary>
public class ButtonReward : AMenu
{
    public enum Status
    {
        Locked = 0,
        Unlocked = 1,
        Watched = 2,
    }

    public const string DEFAULT_RECORD = "0-1-0";
    public const string LOG_CATEGORY = "RewardTree";
    public const string CLAIMED = "Opened";
    public const string WORKERS = "x{0}";

    /// <summary>Reference-pixel sizes of the gift icon: coins, and a worker icon at its own size.</summary>
    public const float COIN_ICON = 150f;
    public const float WORKER_ICON_NATIVE = 230f;

    private static readonly Color GiftLocked = new(0f, 0f, 0f, 0.25f);
    private static readonly Color PlayLocked = new(1f, 1f, 1f, 0.25f);

    public Button bPlay = null!;
    public Image iBG = null!;
    public Image iGift = null!;
    public Text tGift = null!;
    public Image iOverlay = null!;
    public Image iPlay = null!;

    /// <summary>Optional: the gift's name under its amount.</summary>
    public Text? tName;

    public Color cUnlocked = Color.FromHex("#FFF6DC");
    public Color cLocked = Color.FromHex("#8C8798");
    public string field = "";
    public Status status;
    public int tier = 1;
    public int giftId;
    public ButtonReward? next;

    /// <summary>Raised for gifts that no HUD upgrade counts (bombers); the scene attaches the permanent counts.</summary>
    public GiftEvent onPermanentGift = new();

    private Gift _currentGift;
    private bool _claiming;

    public Gift CurrentGift => _currentGift;

    protected override void Awake()
    {
        base.Awake();
        ReadRecord();
    }

    protected override void Start()
    {
        Refresh();
        bPlay?.OnClick.AddListener(Claim);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WriteRecord();
    }

    /// <summary>Draws a gift of <paramref name="newTier"/>, sets the status, stores the record and refreshes.</summary>
    public void SetupReward(Status newStatus, int newTier)
    {
        var asset = RESOURCESMANAGER.GetGift(newTier);
        giftId = asset?.id ?? 0;
        _currentGift = asset?.gift ?? default;
        tier = newTier;
        status = newStatus;
        WriteRecord();
        Refresh();
    }

    public void UnlockButton()
    {
        status = Status.Unlocked;
        Refresh();
    }

    public string Record() => ((int)status).ToString(CultureInfo.InvariantCulture) + "-"
                              + tier.ToString(CultureInfo.InvariantCulture) + "-"
                              + giftId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses a record; one that is not three numbers naming a status, a tier 1 ... 3 and a gift of that
    /// tier's list reads as the default.</summary>
    public static bool TryParse(string? record, Func<int, int> tierLength, out Status status, out int tier, out int giftId)
    {
        status = Status.Locked;
        tier = 1;
        giftId = 0;
        var parts = (record ?? "").Split('-');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var t)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var g)
            || s < (int)Status.Locked || s > (int)Status.Watched || t < 1 || t > 3 || g >= tierLength(t))
        {
            return false;
        }

        status = (Status)s;
        tier = t;
        giftId = g;
        return true;
    }

    public void Refresh()
    {
        switch (status)
        {
            case Status.Locked:
                SetColor(iGift, GiftLocked);
                SetColor(iPlay, PlayLocked);
                SetShown(iOverlay, false);
                SetColor(iBG, cLocked);
                SetEnabled(false);
                break;
            case Status.Unlocked:
                SetColor(iGift, Color.White);
                // An entry unlocked by the claim before it would otherwise keep the dimmed play icon of its locked look.
                SetColor(iPlay, Color.White);
                SetShown(iOverlay, false);
                SetColor(iBG, cUnlocked);
                SetEnabled(true);
                break;
            case Status.Watched:
            default:
                SetColor(iGift, GiftLocked);
                SetColor(iPlay, PlayLocked);
                SetShown(iOverlay, true);
                SetColor(iBG, cUnlocked);
                SetEnabled(false);
                break;
        }

        if (iGift is not null)
        {
            iGift.Sprite = _currentGift.sprite ?? "";
            if (iGift.GetComponent<RectTransform>() is { } rect)
            {
                // A worker icon is laid out at its own size, like a sprite shown at its native size.
                rect.SizeDelta = _currentGift.type == GiftManager.Type.Coin
                    ? new Vector2(COIN_ICON, COIN_ICON)
                    : new Vector2(WORKER_ICON_NATIVE, WORKER_ICON_NATIVE);
            }
        }

        if (tGift is not null)
        {
            tGift.Value = _currentGift.type == GiftManager.Type.Coin
                ? NumberFormat.Short(_currentGift.nbr)
                : string.Format(CultureInfo.InvariantCulture, WORKERS, _currentGift.nbr);
        }

        if (tName is not null)
        {
            tName.Value = _currentGift.name ?? "";
        }
    }

    /// <summary>Grants the current gift: worker gifts raise the matching count upgrade, coins go to the balance.</summary>
    public void Gift()
    {
        var n = unchecked((int)_currentGift.nbr);
        var menu = GAME.menuGame;
        switch (_currentGift.type)
        {
            case GiftManager.Type.Coin:
                DATAMANAGER.AddCoins(_currentGift.nbr);
                break;
            case GiftManager.Type.Bomber:
                onPermanentGift.Invoke(_currentGift);
                break;
            default:
                var button = _currentGift.type switch
                {
                    GiftManager.Type.Witch => menu?.bbWorkersWitchNb,
                    GiftManager.Type.Wizard => menu?.bbWorkersWizardNb,
                    GiftManager.Type.Golem => menu?.bbWorkersGolemNb,
                    GiftManager.Type.Miner => menu?.bbWorkersNb,
                    GiftManager.Type.Rusher => menu?.bbWorkersRusherNb,
                    GiftManager.Type.Big => menu?.bbWorkersBigNb,
                    _ => null,
                };
                if (button is null)
                {
                    RunContext.Current.Log.Warning(LOG_CATEGORY, "no upgrade to receive " + _currentGift.type);
                }
                else
                {
                    button.RewardIncrease(n);
                }

                break;
        }
    }

    private void Claim()
    {
        if (status != Status.Unlocked || _claiming)
        {
            return;
        }

        var ads = OMMANAGER.adsManager;
        if (ads is null)
        {
            RunContext.Current.Log.Info(LOG_CATEGORY, "no rewarded video to claim a gift with");
            return;
        }

        _claiming = true;
        ads.ShowRewarded(success =>
        {
            _claiming = false;
            if (!success || status != Status.Unlocked || IsDestroyed)
            {
                return;
            }

            if (next is not null)
            {
                next.status = Status.Unlocked;
                next.Refresh();
                next.WriteRecord();
            }

            status = Status.Watched;
            Refresh();
            // Stored at once, so that a crash after the claim cannot hand the same gift again.
            WriteRecord();
            Gift();
        });
    }

    private void ReadRecord()
    {
        var record = ADataManager.GetString(field, DEFAULT_RECORD);
        var rm = RESOURCESMANAGER;
        if (!TryParse(record, t => rm.GiftCount(t), out status, out tier, out giftId))
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, "record \"" + ADataManager.ForLog(record) + "\" of " + field + " is unreadable; it reads as "
                                                   + DEFAULT_RECORD);
            status = Status.Locked;
            tier = 1;
            giftId = 0;
        }

        _currentGift = rm.GetGift(tier, giftId);
    }

    internal void WriteRecord()
    {
        if (field.Length > 0)
        {
            ADataManager.SetString(field, Record());
        }
    }

    private void SetEnabled(bool enabled)
    {
        if (bPlay is not null)
        {
            bPlay.Enabled = enabled;
        }
    }

    private static void SetColor(Graphic? graphic, Color colour)
    {
        if (graphic is not null)
        {
            graphic.Color = colour;
        }
    }

    private static void SetShown(Component? component, bool shown) => component?.GameObject.SetActive(shown);
}
