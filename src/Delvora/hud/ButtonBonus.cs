using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// One levelled upgrade of the economy and its HUD button. The level lives only in storage under <see cref="field"/>
/// (level 1 when absent); price and value are derived from it at every call, so readers never hold a copy. Prices and
/// the values marked <see cref="multiply"/> grow tenfold per world.
/// </summary>
public class ButtonBonus : OMBehaviour
{
    public enum Mode
    {
        Default = 0,
        Exp = 1,
    }

    /// <summary>The sound of a purchase.</summary>
    public const string PURCHASE = "Purchase";

    public const string WORKERS_NB = "workers-nb";

    public Mode mode = Mode.Default;
    public string field = "";
    public string title = "";
    public bool multiply;
    public ulong coins = 100;
    public int numWorldVisible;
    public int numWorldActive;
    public float start;
    public float step = 1f;
    public float max = 100f;
    public string displayValue = "";
    public string endSymbole = "";

    public Text tPrice = null!;
    public Text? tLevel;
    public Text tName = null!;
    public Button bt = null!;
    public Image iLock = null!;
    public Image iLockWorkd = null!;
    public Text tLockWorkd = null!;
    public Image iReward = null!;

    /// <summary>White overlay that flashes on a purchase; optional.</summary>
    public Image? iFlash;

    /// <summary>The pill behind the price, brightened while an unlocked first level waits to be bought; optional.</summary>
    public Image? iPricePill;

    /// <summary>The tag on the price pill that tells what the next level adds; optional.</summary>
    public Text? tNext;
    public GameObject? gNext;

    /// <summary>The short note over the card after its unlock video; optional.</summary>
    public GameObject? gUnlocked;

    public const string UNLOCKED_TEXT = "Unlocked: tap to buy";
    private const float UNLOCKED_SECONDS = 1.8f;

    private bool _lock = true;
    private bool _reportedBadLevel;
    private bool _reportedRefreshFault;
    private Amount _shownPrice;
    private (int Level, int Levels, string? Unit) _shownGain = (-1, 0, null);
    private float _shownValue;
    private string _shownUnit = "";
    private string _shownTitle = "";
    private bool _shownOnce;
    private bool _armedOnce;
    private Color _pillColour;
    private bool? _pillBright;
    private Action? _hideUnlocked;

    public int maxLevel { get; private set; } = 1;

    /// <summary>The button's price and value curve, read from its configuration at each use.</summary>
    public BonusCurve Curve => new(mode, start, step, max, coins, multiply);

    /// <summary>The pending rewarded-video unlock of the first purchase (true at every start of the application).</summary>
    internal bool IsVideoLockPending => _lock;

    protected override void Awake()
    {
        base.Awake();
        maxLevel = ComputeMaxLevel();
        if (Game.AbBtAll())
        {
            numWorldVisible = 0;
            numWorldActive = 0;
        }
        UpdateUI();
        // Attached at creation, ahead of the HUD's own listeners on the same tap (those attach when the HUD starts),
        // so that they see the level the tap bought.
        bt?.OnClick.AddListener(OnTap);
    }

    /// <summary>The refresh polls while the button is shown. The scheduler drops it while the button is hidden (with
    /// its whole HUD, or alone), so each showing arms it again; a button shown again is refreshed at once.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        var refresh = (Action)UpdateUI;
        CancelInvoke(refresh);
        if (_armedOnce)
        {
            UpdateUI();
        }

        _armedOnce = true;
        InvokeRepeating(refresh, Random.Range(0.1f, 0.2f), 0.1f);
        // Its timed hide went with the hiding.
        gUnlocked?.SetActive(false);
    }

    public int GetLevel()
    {
        var key = field;
        if (!ADataManager.HasKey(key))
        {
            return 1;
        }

        var level = ADataManager.GetInt(key, int.MinValue);
        if (level == int.MinValue && !int.TryParse(ADataManager.GetString(key, ""), NumberStyles.Integer,
                CultureInfo.InvariantCulture, out level))
        {
            ReportBadLevel(key, "is not a number");
            return 1;
        }

        if (level < 1)
        {
            ReportBadLevel(key, $"is {level}");
            return 1;
        }

        return level;
    }

    public bool IsFull() => GetLevel() >= maxLevel;

    public float GetValue() => GetValueByLevel(GetLevel(), true);

    /// <summary>The current value times <paramref name="factor"/> as a whole amount (coins, power), truncated.</summary>
    public Amount GetAmount(float factor = 1f) =>
        Curve.WholeValue(GetLevel(), multiply ? DATAMANAGER.GetLevel() : 1, true, factor);

    // The world is read only for values that follow it.
    public float GetValueByLevel(int level, bool canMultiply) =>
        Curve.Value(level, canMultiply && multiply ? DATAMANAGER.GetLevel() : 1, canMultiply);

    public float GetValueMin() => GetValueByLevel(1, true);

    public float GetValueMax() => GetValueByLevel(maxLevel, true);

    public string GetValueDisplay() => Display(GetValue());

    public string GetValueMinDisplay() => Display(GetValueMin());

    public string GetValueMaxDisplay() => Display(GetValueMax());

    /// <summary>10 to the power (world − 1) for the current world.</summary>
    public Amount GetBlocksShapeMultiply() => BonusCurve.WorldMultiplier(DATAMANAGER.GetLevel());

    /// <summary>Price of going from the current level to the next: coins × L × L × M.</summary>
    public Amount GetCoins() => Curve.Price(GetLevel(), DATAMANAGER.GetLevel());

    public bool HaveEnoughMoney() => DATAMANAGER.GetCoins() >= GetCoins();

    public bool CanIncrease() => GetLevel() < maxLevel && HaveEnoughMoney() && !IsWorldLocked();

    public bool InscreaseLevel()
    {
        var level = GetLevel();
        if (level + 1 > maxLevel)
        {
            return false;
        }

        ADataManager.SetInt(field, level + 1);
        return true;
    }

    /// <summary>Raises the level by <paramref name="lvl"/> with no upper bound (rewards may pass the highest level).</summary>
    public bool InscreaseLevel(int lvl)
    {
        ADataManager.SetInt(field, GetLevel() + lvl);
        return false;
    }

    public void RewardIncrease(int lvl)
    {
        InscreaseLevel(lvl);
        GAME.menuGame?.ResetBts();
        UpdateUI();
    }

    /// <summary>Shows or hides the button; one that appears grows in from zero width.</summary>
    public void SetActive(bool active)
    {
        var wasShown = GameObject.ActiveSelf;
        GameObject.SetActive(active);
        if (wasShown || !active)
        {
            return;
        }

        Transform.LocalScale = new System.Numerics.Vector3(0f, 1f, 0f);
        Scene?.Tweens.To(() => Transform.LocalScale.X, x => Transform.LocalScale = Transform.LocalScale with { X = x },
            1f, 1.5f).SetTarget(GameObject);
        GAME.menuGame?.UpdateTabs();
    }

    /// <summary>Re-evaluates visibility and the world lock for the current world.</summary>
    public void Reset()
    {
        if (GameObject.Name == "ArenaSize")
        {
            SetActive(false);
            return;
        }

        var world = DATAMANAGER.GetLevel();
        if (GameObject.ActiveInHierarchy)
        {
            SetActive(world > numWorldVisible);
        }

        iLockWorkd?.GameObject.SetActive(world - 1 < numWorldActive);
        if (tLockWorkd is not null)
        {
            tLockWorkd.Value = "World " + (numWorldActive + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ResetData() => ADataManager.DeleteKey(field);

    /// <summary>Value text: short form with a suffix for multiplied values, else the button's number pattern.</summary>
    public string Display(float number)
    {
        if (multiply)
        {
            return NumberFormat.Real(number) + Unit();
        }

        try
        {
            return number.ToString(displayValue, CultureInfo.CurrentCulture) + Unit();
        }
        catch (FormatException)
        {
            return number.ToString(CultureInfo.CurrentCulture) + Unit();
        }
    }

    private string Unit() =>
        endSymbole.Length == 0 ? endSymbole : Services.I18nManager.Tr(endSymbole);

    /// <summary>The price pill's tag: what the levels the buy amount would buy add.</summary>
    private void UpdateNextGain()
    {
        if (tNext is null)
        {
            return;
        }

        var level = GetLevel();
        var amount = BuyAmount.Current;
        var levels = amount == BuyAmount.Amounts.One
            ? 1
            : BuyAmount.Quote(Curve, level, maxLevel, DATAMANAGER.GetLevel(), amount, DATAMANAGER.GetCoins()).Levels;
        var unit = Unit();
        if ((level, levels, unit) == _shownGain)
        {
            return;
        }

        _shownGain = (level, levels, unit);
        tNext.Value = NextLevelGain.Describe(Curve, level, maxLevel, levels, !multiply && displayValue == "0", unit);
        gNext?.SetActive(tNext.Value.Length > 0);
    }

    internal bool ShowBtRewarded() =>
        !IsWorldLocked() && field != WORKERS_NB && GetLevel() == 1 && _lock && !Expedition.Perks.IsUnlockFree(field);

    /// <summary>Refresh of the button's texts and states; formats a text only when what it shows has changed.</summary>
    internal void UpdateUI()
    {
        try
        {
            iReward?.GameObject.SetActive(false);
            var price = BuyAmount.PriceShown(this);
            if (!_shownOnce || price != _shownPrice)
            {
                if (tPrice is not null)
                {
                    tPrice.Value = NumberFormat.Short(price);
                }

                _shownPrice = price;
            }

            UpdateNextGain();

            if (tLevel is not null)
            {
                var value = GetValue();
                // The unit follows the player's language.
                var unit = Unit();
                if (!_shownOnce || BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(_shownValue)
                    || !ReferenceEquals(unit, _shownUnit))
                {
                    tLevel.Value = Display(value);
                    _shownValue = value;
                    _shownUnit = unit;
                }
            }

            if (bt is not null)
            {
                // A first level that needs its video looks disabled while no video is ready (just after another one).
                bt.Interactable = CanIncrease() && (!ShowBtRewarded() || OMMANAGER.adsManager?.IsRewardBasedVideo() == true);
            }

            ShowPillBright(!_lock && !IsWorldLocked() && field != WORKERS_NB && GetLevel() == 1);

            if (tName is not null && !ReferenceEquals(_shownTitle, title))
            {
                tName.Value = title;
                _shownTitle = title;
            }

            iLock?.GameObject.SetActive(ShowBtRewarded() && bt is { Interactable: true });
            _shownOnce = true;
        }
        catch (Exception e)
        {
            if (!_reportedRefreshFault)
            {
                _reportedRefreshFault = true;
                RunContext.Current.Log.Error("HUD", $"{GameObject.Name} refresh failed: {e.Message}");
            }
        }
    }

    /// <summary>The purchase step: pays the price if the balance holds it now, then grants the level. A level that a
    /// video grants had its sound at the request; it gets only the flash.</summary>
    internal void Increase(bool sound = true)
    {
        if (HaveEnoughMoney())
        {
            DATAMANAGER.SpendCoins(GetCoins());
        }

        var raised = InscreaseLevel();
        GAME.menuGame?.ResetBts();
        UpdateUI();
        if (raised)
        {
            PlayPurchaseFeedback(sound);
        }
    }

    private void OnTap()
    {
        if (ShowBtRewarded())
        {
            OMMANAGER.adsManager?.ShowRewarded(success =>
            {
                if (success)
                {
                    _lock = false;
                    UpdateUI();
                    ShowUnlocked();
                }
            });
            return;
        }

        if (HaveEnoughMoney())
        {
            Increase();
            return;
        }

        OMMANAGER.adsManager?.ShowRewarded(success =>
        {
            if (success)
            {
                Increase(sound: false);
            }
        });
        PlayPurchase();
    }

    private void PlayPurchase() =>
        OMMANAGER.soundManager?.PlayEffect(PURCHASE, 0.9f, RunContext.Current.Random.Range(0.9f, 1.1f), "", 0.03f);

    private void PlayPurchaseFeedback(bool sound)
    {
        if (sound)
        {
            PlayPurchase();
        }

        if (Scene is null)
        {
            return;
        }

        // A punch of the whole button and a white flash over it, in real time so a paused game still answers.
        var t = Transform;
        Scene.Tweens.Sequence(GameObject)
            .Append(Scene.Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = new(v, v, 1f), 1.1f, 0.08f)
                .SetEase(Ease.OutQuad))
            .Append(Scene.Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = new(v, v, 1f), 1f, 0.22f)
                .SetEase(Ease.OutBack))
            .SetRealTime();
        if (iFlash is not null)
        {
            var flash = iFlash;
            flash.GameObject.SetActive(true);
            flash.Color = flash.Color.WithAlpha(0.65f);
            Scene.Tweens.To(() => flash.Color.A, a => flash.Color = flash.Color.WithAlpha(a), 0f, 0.35f)
                .SetRealTime().SetTarget(flash.GameObject)
                .OnComplete(() => flash.GameObject.SetActive(false));
        }
    }

    /// <summary>Says what the unlock video paid for: a note over the card for a moment, in real time.</summary>
    private void ShowUnlocked()
    {
        if (gUnlocked is null || Scene is null)
        {
            return;
        }

        var note = gUnlocked.Transform;
        gUnlocked.SetActive(true);
        Scene.Tweens.Kill(gUnlocked);
        note.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
        Scene.Tweens.To(() => note.LocalScale.X, v => note.LocalScale = new(v, v, 1f), 1f, 0.25f)
            .SetEase(Ease.OutBack).SetRealTime().SetTarget(gUnlocked);
        CancelInvoke(_hideUnlocked ??= () => gUnlocked?.SetActive(false));
        Invoke(UNLOCKED_SECONDS, _hideUnlocked, realTime: true);
    }

    private void ShowPillBright(bool bright)
    {
        if (iPricePill is null || _pillBright == bright)
        {
            return;
        }

        if (_pillBright is null)
        {
            _pillColour = iPricePill.Color;
        }

        _pillBright = bright;
        var c = _pillColour;
        iPricePill.Color = bright ? new Color(c.R + (1f - c.R) * 0.45f, c.G + (1f - c.G) * 0.45f, c.B + (1f - c.B) * 0.45f, c.A) : c;
        iPricePill.OutlineWidth = bright ? 5f : 0f;
        iPricePill.OutlineColor = Color.White;
    }

    private bool IsWorldLocked() => iLockWorkd is not null && iLockWorkd.GameObject.ActiveSelf;

    private int ComputeMaxLevel() => Curve.MaxLevel();

    private void ReportBadLevel(string key, string what)
    {
        if (_reportedBadLevel)
        {
            return;
        }

        _reportedBadLevel = true;
        RunContext.Current.Log.Warning("HUD", $"stored level {ADataManager.StoredKey(key)} {what}; reading it as level 1");
    }
}
