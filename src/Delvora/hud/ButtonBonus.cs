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

    public const string WORKERS_NB = "workers-nb";
    private const int LEVEL_CAP = 1000;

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

    private bool _lock = true;
    private bool _reportedBadLevel;
    private bool _reportedRefreshFault;
    private ulong _shownPrice;
    private float _shownValue;
    private string _shownTitle = "";
    private bool _shownOnce;

    public int maxLevel { get; private set; } = 1;

    private bool _pollingLapsed;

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
        InvokeRepeating(UpdateUI, Random.Range(0.1f, 0.2f), 0.1f);
        // Attached at creation, ahead of the HUD's own listeners on the same tap (those attach when the HUD starts),
        // so that they see the level the tap bought.
        bt?.OnClick.AddListener(OnTap);
    }

    // Repeating calls lapse while the object is inactive (the HUD hides behind the reward tree); polling resumes on
    // return.
    protected override void OnDisable() => _pollingLapsed = true;

    protected override void OnEnable()
    {
        if (_pollingLapsed)
        {
            _pollingLapsed = false;
            CancelInvokes();
            UpdateUI();
            InvokeRepeating(UpdateUI, 0.1f, 0.1f);
        }
    }

    public int GetLevel()
    {
        var key = field;
        if (!HudStore.HasKey(key))
        {
            return 1;
        }

        var level = HudStore.GetInt(key, int.MinValue);
        if (level == int.MinValue && !int.TryParse(HudStore.GetString(key), NumberStyles.Integer,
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

    public float GetValueByLevel(int level, bool canMultiply)
    {
        var value = mode == Mode.Exp
            ? start * MathF.Pow(step, level - 1)
            : start + step * (level - 1);
        if (canMultiply && multiply)
        {
            value *= (float)(double)GetBlocksShapeMultiply();
        }

        return value;
    }

    public float GetValueMin() => GetValueByLevel(1, true);

    public float GetValueMax() => GetValueByLevel(maxLevel, true);

    public string GetValueDisplay() => Display(GetValue());

    public string GetValueMinDisplay() => Display(GetValueMin());

    public string GetValueMaxDisplay() => Display(GetValueMax());

    /// <summary>10 to the power (world − 1), computed in single precision and saturated to the unsigned range.</summary>
    public ulong GetBlocksShapeMultiply() => WorldMultiplier(HudStore.GetWorld());

    internal static ulong WorldMultiplier(int world)
    {
        var power = MathF.Pow(DataManager.MULTIPLY_COINS, world - 1);
        if (float.IsNaN(power) || power <= 0f)
        {
            return 0UL;
        }

        return power >= 18446744073709551615f ? ulong.MaxValue : (ulong)power;
    }

    /// <summary>Price of going from the current level to the next: coins × L × L × M, wrapping modulo 2^64.</summary>
    public ulong GetCoins()
    {
        var level = (ulong)(long)GetLevel();
        return unchecked(coins * level * level * GetBlocksShapeMultiply());
    }

    public bool HaveEnoughMoney() => HudStore.GetCoins() >= GetCoins();

    public bool CanIncrease() => GetLevel() < maxLevel && HaveEnoughMoney() && !IsWorldLocked();

    public bool InscreaseLevel()
    {
        var level = GetLevel();
        if (level + 1 > maxLevel)
        {
            return false;
        }

        HudStore.SetInt(field, level + 1);
        return true;
    }

    /// <summary>Raises the level by <paramref name="lvl"/> with no upper bound (rewards may pass the highest level).</summary>
    public bool InscreaseLevel(int lvl)
    {
        HudStore.SetInt(field, GetLevel() + lvl);
        return false;
    }

    public void RewardIncrease(int lvl)
    {
        InscreaseLevel(lvl);
        GAME?.menuGame?.ResetBts();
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
        GAME?.menuGame?.UpdateTabs();
    }

    /// <summary>Re-evaluates visibility and the world lock for the current world.</summary>
    public void Reset()
    {
        if (GameObject.Name == "ArenaSize")
        {
            SetActive(false);
            return;
        }

        var world = HudStore.GetWorld();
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

    public void ResetData() => HudStore.DeleteKey(field);

    /// <summary>Value text: short form with a suffix for multiplied values, else the button's number pattern.</summary>
    public string Display(float number)
    {
        if (multiply)
        {
            return Utils.DisplayNumber((double)number, displayValue == "C" ? "C" : "N") + endSymbole;
        }

        try
        {
            return number.ToString(displayValue, OmIntegerExtensions.ci) + endSymbole;
        }
        catch (FormatException)
        {
            return number.ToString(OmIntegerExtensions.ci) + endSymbole;
        }
    }

    internal bool ShowBtRewarded() => !IsWorldLocked() && field != WORKERS_NB && GetLevel() == 1 && _lock;

    /// <summary>Refresh of the button's texts and states; formats a text only when what it shows has changed.</summary>
    internal void UpdateUI()
    {
        try
        {
            iReward?.GameObject.SetActive(false);
            var price = GetCoins();
            if (!_shownOnce || price != _shownPrice)
            {
                if (tPrice is not null)
                {
                    tPrice.Value = Utils.DisplayNumber(price, "N");
                }

                _shownPrice = price;
            }

            if (tLevel is not null)
            {
                var value = GetValue();
                if (!_shownOnce || BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(_shownValue))
                {
                    tLevel.Value = Display(value);
                    _shownValue = value;
                }
            }

            if (bt is not null)
            {
                bt.Interactable = CanIncrease();
            }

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
                GameServices.Log.Error("HUD", $"{GameObject.Name} refresh failed: {e.Message}");
            }
        }
    }

    /// <summary>The purchase step: pays the price if the balance holds it now, then grants the level.</summary>
    internal void Increase()
    {
        if (HaveEnoughMoney())
        {
            HudStore.SpendCoins(GetCoins());
        }

        var raised = InscreaseLevel();
        GAME?.menuGame?.ResetBts();
        UpdateUI();
        if (raised)
        {
            PlayPurchaseFeedback();
        }
    }

    private void OnTap()
    {
        if (ShowBtRewarded())
        {
            HudServices.ShowRewarded(success =>
            {
                if (success)
                {
                    _lock = false;
                    UpdateUI();
                }
            });
            return;
        }

        if (HaveEnoughMoney())
        {
            Increase();
            return;
        }

        HudServices.ShowRewarded(success =>
        {
            if (success)
            {
                Increase();
            }
        });
        HudServices.PlayPurchase();
    }

    private void PlayPurchaseFeedback()
    {
        HudServices.PlayPurchase();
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

    private bool IsWorldLocked() => iLockWorkd is not null && iLockWorkd.GameObject.ActiveSelf;

    private int ComputeMaxLevel()
    {
        var level = 1;
        var falling = GetValueByLevel(1, false) > GetValueByLevel(2, false);
        while (level < LEVEL_CAP)
        {
            // Written as the condition to go on, so that a value that is not a number stops the climb.
            var next = GetValueByLevel(level + 1, false);
            if (!(falling ? next >= max : next <= max))
            {
                break;
            }

            level++;
        }

        return level;
    }

    private void ReportBadLevel(string key, string what)
    {
        if (_reportedBadLevel)
        {
            return;
        }

        _reportedBadLevel = true;
        GameServices.Log.Warning("HUD", $"stored level {HudStore.StoredKey(key)} {what}; reading it as level 1");
    }
}
