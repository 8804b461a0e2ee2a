using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// The main screen: the coin balance and lifetime total, the upgrade buttons in their tabs, the camera's zoom and
/// rotate buttons, the settings and reward-tree buttons. Every system finds its upgrade through one of the
/// thirteen <c>bb</c> references here. Owns the camera's zoom step.
/// </summary>
public class MenuGame : AMenu
{
    public static readonly int MAX_ZOOM = 10;

    /// <summary>The nearest zoom level: below 0, for a close look at the workers.</summary>
    public static readonly int MIN_ZOOM = -1;

    public Button bSetting = null!;
    public Button bRewardTree = null!;
    public Text tCoins = null!;
    public Text tCoinsTotal = null!;

    public Sun? sun;
    public BonusSpeed? bonusSpeed;
    public BonusSpeed? bonusCoins;
    public BonusesReward? bonusesReward;
    public ThanksButton? thanksButton;
    public IncomeReadout? income;

    public ButtonBonus bbWorkersNb = null!;
    public ButtonBonus bbWorkersRusherNb = null!;
    public ButtonBonus bbWorkersBigNb = null!;
    public ButtonBonus bbWorkersWitchNb = null!;
    public ButtonBonus bbWorkersWizardNb = null!;
    public ButtonBonus bbWorkersGolemNb = null!;
    public ButtonBonus bbWorkersSpeed = null!;
    public ButtonBonus bbWorkersSpawn = null!;
    public ButtonBonus bbWorkersPower = null!;
    public ButtonBonus bbWorkersCapacity = null!;
    public ButtonBonus bbCubesPower = null!;
    public ButtonBonus bbFingerPower = null!;
    public ButtonBonus bbFingerSize = null!;

    public Button bZoomMinus = null!;
    public Button bZoomPlus = null!;
    public Button bRotate = null!;
    public RectTransform rtPanelButtons = null!;

    /// <summary>The floating "+N" texts where coins are paid in; optional.</summary>
    public CoinPopups? coinPopups;

    /// <summary>The reward tree's screen and whether it still has gifts to claim; set by the reward tree when it is
    /// built. Without one the reward button only hides its badge.</summary>
    public AMenu? menuReward;
    public Func<bool>? rewardsOn;

    /// <summary>Opens the settings panel; set by the services when their panel exists.</summary>
    public Action? openSettings;

    public const float BANNER_ROOM = 260f;

    private RewardCallToAction? _rewardCallToAction;
    private int _zoom;
    private Amount _shownCoins;
    private Amount _shownCoinsTotal;
    private bool _shownOnce;

    public int zoom
    {
        get => _zoom;
        set
        {
            _zoom = value;
            CAM.UpdateZoom(false, false);
        }
    }

    protected override void Start()
    {
        openSettings ??= () => OMMANAGER.settingManager?.Show();
        bSetting?.OnClick.AddListener(() => openSettings?.Invoke());
        bRewardTree?.OnClick.AddListener(OpenRewardTree);
        bZoomMinus?.OnClick.AddListener(() => zoom += 1);
        bZoomPlus?.OnClick.AddListener(() => zoom -= 1);
        bRotate?.OnClick.AddListener(Rotate);
        bbWorkersSpeed?.bt?.OnClick.AddListener(() => GAME.map?.UpdateWorkersSpeed());
        bbWorkersPower?.bt?.OnClick.AddListener(UpgradeWorkers);
        bbWorkersSpawn?.bt?.OnClick.AddListener(UpgradeWorkers);
        bbWorkersSpeed?.bt?.OnClick.AddListener(UpgradeWorkers);
        bbWorkersCapacity?.bt?.OnClick.AddListener(UpgradeWorkers);
        UpdateBanner();
        bonusCoins?.GameObject.SetActive(false);
        if (_rewardCallToAction is null && bRewardTree?.Transform.Parent is { } holder)
        {
            _rewardCallToAction = new RewardCallToAction(holder);
        }

        CallToActionReward();
    }

    protected override void Update()
    {
        var coins = DATAMANAGER.GetCoins();
        var total = DATAMANAGER.GetCoinsTotal();
        if (!_shownOnce || coins != _shownCoins)
        {
            if (tCoins is not null)
            {
                tCoins.Value = NumberFormat.Whole(coins);
            }

            _shownCoins = coins;
        }

        if (!_shownOnce || total != _shownCoinsTotal)
        {
            if (tCoinsTotal is not null)
            {
                tCoinsTotal.Value = NumberFormat.Whole(total);
            }

            _shownCoinsTotal = total;
        }

        _shownOnce = true;
        if (bZoomMinus is not null)
        {
            bZoomMinus.Interactable = zoom < MAX_ZOOM;
        }

        if (bZoomPlus is not null)
        {
            bZoomPlus.Interactable = zoom > MIN_ZOOM;
        }

        _rewardCallToAction?.Step(Clock.UnscaledDeltaTime);
    }

    public override void Display()
    {
        base.Display();
        CallToActionReward();
    }

    /// <summary>The rotate button's action (also bound to a key on the desktop).</summary>
    public void Rotate() => CAM.Rotate();

    /// <summary>One level farther, as the zoom-out button does while it is enabled (keys and the wheel use it).</summary>
    public void ZoomOut()
    {
        if (zoom < MAX_ZOOM)
        {
            zoom += 1;
        }
    }

    /// <summary>One level nearer, as the zoom-in button does while it is enabled.</summary>
    public void ZoomIn()
    {
        if (zoom > MIN_ZOOM)
        {
            zoom -= 1;
        }
    }

    public void CallToActionReward()
    {
        _rewardCallToAction?.Pause();
        if (bRewardTree?.Transform.Parent is { } holder)
        {
            holder.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        if (rewardsOn?.Invoke() ?? true)
        {
            _rewardCallToAction?.Restart();
        }
    }

    internal bool IsCallToActionPlaying => _rewardCallToAction?.IsPlaying ?? false;

    /// <summary>Lifts the button panel so that its bottom edge leaves room for the banner ad, keeping its size.</summary>
    public void UpdateBanner()
    {
        if (rtPanelButtons is null)
        {
            return;
        }

        var bottom = rtPanelButtons.OffsetMin.Y;
        rtPanelButtons.AnchoredPosition = rtPanelButtons.AnchoredPosition with
        {
            Y = rtPanelButtons.AnchoredPosition.Y + (BANNER_ROOM - bottom),
        };
    }

    public void UpgradeWorkers()
    {
        var map = GAME.map;
        if (!map.IsAlive())
        {
            return;
        }

        foreach (var character in map!.GetCharacters())
        {
            character.Upgrade();
        }
    }

    public void ResetBts()
    {
        foreach (var button in GetComponentsInChildren<ButtonBonus>(includeInactive: true))
        {
            button.Reset();
        }
    }

    public void ResetBtsData()
    {
        foreach (var button in GetComponentsInChildren<ButtonBonus>(includeInactive: true))
        {
            button.ResetData();
        }
    }

    public void Reset()
    {
        ResetBts();
        sun?.Reset();
    }

    public void UpdateTabs()
    {
        foreach (var tab in GetTabs())
        {
            tab.UpdateScale();
        }
    }

    public List<Tab> GetTabs() => GetComponentsInChildren<Tab>();

    /// <summary>Shows the upgrade tab <paramref name="by"/> places after the current one (before it when negative), as a
    /// tap on its header does; tabs with no card shown are passed over.</summary>
    public void TurnTab(int by)
    {
        var tabs = GetTabs().Where(t => t.GetNbActive() > 0).ToList();
        if (tabs.Count > 0)
        {
            var current = tabs.FindIndex(t => t.IsCurrent());
            tabs[Math.Clamp(current + by, 0, tabs.Count - 1)].bt?.Click();
        }
    }

    private void OpenRewardTree()
    {
        if (bRewardTree.Transform.ChildCount > 0)
        {
            bRewardTree.Transform.GetChild(0).GameObject.SetActive(false);
        }

        _rewardCallToAction?.Pause();
        if (bRewardTree.Transform.Parent is { } holder)
        {
            holder.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        if (menuReward is null)
        {
            RunContext.Current.Log.Info("HUD", "no reward tree to open");
            return;
        }

        menuReward.Display();
        Hide();
    }
}
