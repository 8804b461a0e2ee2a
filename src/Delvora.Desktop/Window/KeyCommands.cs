using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Screens;

namespace Delvora.Desktop.Window;

/// <summary>What the keys do. While a panel is up (see <see cref="ModalStack"/>) the keys are the top panel's: Esc its
/// cancel, Enter its default, the arrow and page keys its pages, digits and Space the buttons they are printed on, the
/// key that opened it closes it, and the HUD's keys do nothing. The help card, the ad network's debug screen and full
/// screen answer at any time.</summary>
public sealed class KeyCommands(HelpCard help, Action toggleFullScreen, Func<ModalStack?> stack)
{
    // The demo world runs without a game: its keys then do nothing.
    private static MenuGame? Menu => RunContext.Current.TryGetGame(out var game) ? game.menuGame : null;

    /// <summary>True while the game is paused (the window minimised): no key of the game does anything.</summary>
    public bool GameBlocked { get; set; }

    /// <summary>Shows or hides the ad network's debug screen.</summary>
    public Action? AdDebug { get; set; }

    /// <summary>Asks for a picture of the next frame.</summary>
    public Action? Screenshot { get; set; }

    /// <summary>The panel on top takes the keys; null while none is up.</summary>
    private ModalStack? Panels => GameBlocked ? null : stack() is { Top: not null } s ? s : null;

    private MenuGame? Playable => GameBlocked || Panels is not null ? null : Menu;

    /// <summary>-1 nearer, +1 farther, as the zoom buttons do.</summary>
    public void Zoom(int direction)
    {
        if (direction < 0)
        {
            Playable?.ZoomIn();
        }
        else
        {
            Playable?.ZoomOut();
        }
    }

    public void Rotate() => Playable?.Rotate();

    /// <summary>The house; near the end of a world, each of the last columns, the nearest to the view first, and then the
    /// house.</summary>
    public void Recentre()
    {
        if (Playable is not { } menu)
        {
            return;
        }

        if (menu.Scene?.FindFirst<EndOfWorldMarks>()?.NextColumn(OMBehaviour.CAM.Transform.Position) is { } column)
        {
            OMBehaviour.CAM.CentreOn(column.Transform.Position);
        }
        else
        {
            OMBehaviour.CAM.Recentre();
        }
    }

    /// <summary>Scrolls the upgrade bar to tab number <paramref name="index"/> (from 0), as a tap on its header does.</summary>
    public void SelectTab(int index)
    {
        var tabs = Playable?.GetTabs();
        if (tabs is not null && index < tabs.Count)
        {
            tabs[index].bt?.Click();
        }
    }

    public void ToggleHelp()
    {
        if (!GameBlocked)
        {
            help.Visible = !help.Visible;
        }
    }

    public void ToggleAdDebug()
    {
        if (!GameBlocked)
        {
            AdDebug?.Invoke();
        }
    }

    /// <summary>The top panel's cancel action.</summary>
    public void Escape() => Panels?.Cancel();

    /// <summary>The top panel's default action.</summary>
    public void Confirm() => Panels?.Confirm();

    /// <summary>Space: the button it is printed on (the milestone banner's).</summary>
    public void Space() => Panels?.Key(' ');

    public void SpeedBoost()
    {
        if (Playable is { } menu)
        {
            BoostControls.TakeSpeedBoost(menu);
        }
    }

    /// <summary>Digit <paramref name="index"/> + 1 (index 9: the 0 key, the tenth): the top panel's button of that
    /// number, else the offer shown at <paramref name="index"/> (0 the leftmost).</summary>
    public void Number(int index)
    {
        if (Panels is { } panels)
        {
            panels.Key(index == 9 ? '0' : (char)('1' + index));
        }
        else if (Playable is { } menu)
        {
            BoostControls.TakeOffer(menu, index);
        }
    }

    /// <summary>x1, then x10, then max, as the buttons above the cards choose.</summary>
    public void CycleBuyAmount()
    {
        if (Playable is not null)
        {
            BuyAmount.Cycle();
        }
    }

    /// <summary>The statistics, opened from the game and closed again by the same key.</summary>
    public void ToggleStatistics() =>
        Panel(PanelKeys.STATISTICS, m => m.Scene?.FindFirst<StatisticsPanel>(includeInactive: true)?.Show());

    public void ToggleSettings() => Panel(PanelKeys.SETTINGS, m => m.bSetting?.Click());

    public void ToggleGiftChain() => Panel(PanelKeys.GIFT_CHAIN, m => m.bRewardTree?.Click());

    public void TogglePerks() => Panel(PanelKeys.PERKS, m => m.GetComponent<LongGameHud>()?.bPerks?.Click());

    public void ToggleGoals() => Panel(PanelKeys.GOALS, m => m.GetComponent<LongGameHud>()?.bAchievements?.Click());

    /// <summary>The early expedition's confirmation, while its HUD button is shown (from world 10 on).</summary>
    public void ToggleExpedition() => Panel(PanelKeys.EXPEDITION, m => m.GetComponent<LongGameHud>()?.bExpedition?.Click());

    /// <summary>The arrow and page keys: the top panel's page before (-1) or after (+1); without a panel, the upgrade
    /// tab before or after the current one.</summary>
    public void Page(int by)
    {
        if (Panels is { } panels)
        {
            panels.Page(by);
            return;
        }

        Playable?.TurnTab(by);
    }

    /// <summary>A panel's key: with a panel up it is that panel's (the one it opened closes); otherwise it opens its
    /// panel, as the panel's HUD button does.</summary>
    private void Panel(char key, Action<MenuGame> open)
    {
        if (Panels is { } panels)
        {
            panels.Key(key);
        }
        else if (Playable is { } menu)
        {
            open(menu);
        }
    }

    public void ToggleFullScreen() => toggleFullScreen();

    public void TakeScreenshot() => Screenshot?.Invoke();
}
