using System.Numerics;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.Desktop.Window;

/// <summary>What the keys do. While a panel is up (see <see cref="ModalStack"/>) the keys are the top panel's: Esc its
/// cancel, Enter its default, digits and Space the buttons they are printed on, and the HUD's keys do nothing. The help
/// card, the ad network's debug screen and full screen answer at any time.</summary>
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

    /// <summary>The wheel zooms toward the column under the pointer: the rig follows so that the ground under the
    /// pointer stays put.</summary>
    public void ZoomAt(float wheel, Vector2 pointer)
    {
        var menu = Playable;
        if (menu is null)
        {
            return;
        }

        var before = menu.zoom;
        Zoom(wheel > 0 ? -1 : 1);
        if (menu.zoom != before)
        {
            OMBehaviour.CAM.FollowZoom(pointer);
        }
    }

    public void Rotate() => Playable?.Rotate();

    /// <summary>The house; near the end of a world, each of the last columns in turn and then the house.</summary>
    public void Recentre()
    {
        if (Playable is not { } menu)
        {
            return;
        }

        if (menu.Scene?.FindFirst<EndOfWorldMarks>()?.NextColumn() is { } column)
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

    /// <summary>Digit <paramref name="index"/> + 1: the top panel's button of that number, else the offer shown at
    /// <paramref name="index"/> (0 the top one).</summary>
    public void Number(int index)
    {
        if (Panels is { } panels)
        {
            panels.Key((char)('1' + index));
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

    public void ToggleStatistics()
    {
        if (Playable is { } menu)
        {
            menu.Scene?.FindFirst<StatisticsPanel>(includeInactive: true)?.Toggle();
        }
    }

    public void ToggleFullScreen() => toggleFullScreen();

    public void TakeScreenshot() => Screenshot?.Invoke();
}
