using Delvora.Engine.Logging;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Rewards;

/// <summary>The reward tree: a chain of five gifts, two of tier 1, two of tier 2 and one of tier 3, each claimed by a
/// rewarded video and unlocking the next. A fully claimed chain is drawn anew the next time the screen starts up.</summary>
public class MenuRewardTree : AMenu
{
    public const int CHAIN_LENGTH = 5;

    public const string TITLE = "Gift chain";
    public const string SUBTITLE = "Watch a video to open each gift";
    public const string BACK = "Back";
    public const string ALL_CLAIMED = "All gifts opened! A new chain waits next time.";

    private static readonly (ButtonReward.Status Status, int Tier)[] Chain =
    [
        (ButtonReward.Status.Unlocked, 1),
        (ButtonReward.Status.Locked, 1),
        (ButtonReward.Status.Locked, 2),
        (ButtonReward.Status.Locked, 2),
        (ButtonReward.Status.Locked, 3),
    ];

    public Button bBack = null!;

    /// <summary>Optional: the line under the title, which says when the chain is done.</summary>
    public Text? tSubtitle;

    /// <summary>True while the chain still has unclaimed gifts; the HUD's call to action reads it.</summary>
    public bool rewardsOn = true;

    private ButtonReward[] _buttonRewards = [];

    public IReadOnlyList<ButtonReward> Entries => _buttonRewards;

    protected override void Awake()
    {
        base.Awake();
        rewardsOn = true;
        var found = GetComponentsInChildren<ButtonReward>();
        found.Reverse();
        _buttonRewards = [.. found];
    }

    protected override void Start()
    {
        bBack?.OnClick.AddListener(Back);
        if (_buttonRewards.Length < CHAIN_LENGTH)
        {
            RunContext.Current.Log.Warning(ButtonReward.LOG_CATEGORY, "the reward tree needs " + CHAIN_LENGTH + " entries");
            return;
        }

        if (_buttonRewards[0].status == ButtonReward.Status.Locked
            || _buttonRewards[CHAIN_LENGTH - 1].status == ButtonReward.Status.Watched)
        {
            SetupButtons();
        }
    }

    protected override void Update()
    {
        if (_buttonRewards.Length < CHAIN_LENGTH)
        {
            return;
        }

        var done = _buttonRewards[CHAIN_LENGTH - 1].status == ButtonReward.Status.Watched;
        if (rewardsOn && done)
        {
            rewardsOn = false;
        }

        if (tSubtitle is not null)
        {
            tSubtitle.Value = done ? ALL_CLAIMED : SUBTITLE;
        }
    }

    /// <summary>The back button's action (Esc on the desktop): closes the screen and shows the HUD.</summary>
    public void Back()
    {
        Hide();
        GAME.menuGame?.Display();
    }

    public void SetupButtons()
    {
        for (var i = 0; i < CHAIN_LENGTH; i++)
        {
            _buttonRewards[i].SetupReward(Chain[i].Status, Chain[i].Tier);
        }
    }
}
