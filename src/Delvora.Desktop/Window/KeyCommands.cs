using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.Desktop.Window;

/// <summary>What the keys do: the game's own public operations, the help card and the window.</summary>
public sealed class KeyCommands(HelpCard help, Action toggleFullScreen)
{
    private static MenuGame? Menu => OMBehaviour.GAME.menuGame;

    /// <summary>True while a card over the whole game (an ad, the consent dialog) takes the input: the game's keys do
    /// nothing then, the help card and full screen still answer.</summary>
    public bool GameBlocked { get; set; }

    private MenuGame? Playable => GameBlocked || help.Visible ? null : Menu;

    /// <summary>Runs when Esc is pressed with no help card open (a panel's close or back button).</summary>
    public Func<bool>? EscapeFallback { get; set; }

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

    public void Recentre()
    {
        if (Playable is not null)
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

    public void ToggleHelp() => help.Visible = !help.Visible;

    /// <summary>The help card first, then the settings panel, then the game's own answer for its panels, then the close
    /// or back button of the panel on top.</summary>
    public void Escape()
    {
        if (help.Visible)
        {
            help.Visible = false;
            return;
        }

        // The settings panel is drawn over every other panel: it closes first.
        if (!GameBlocked && Delvora.Services.OMManager.instance.settingManager?.Close() != true
            && OMBehaviour.GAME.CancelPanel() != true)
        {
            EscapeFallback?.Invoke();
        }
    }

    /// <summary>The milestone banner first, then the open panel's first button; nothing while the settings panel is
    /// open.</summary>
    public void ConfirmPanel()
    {
        if (!GameBlocked && !help.Visible && Delvora.Services.OMManager.instance.settingManager?.IsShown != true
            && !BoostControls.DismissBanner(Menu))
        {
            OMBehaviour.GAME.ConfirmPanel();
        }
    }

    public void DismissBanner()
    {
        if (Playable is { } menu)
        {
            BoostControls.DismissBanner(menu);
        }
    }

    public void SpeedBoost()
    {
        if (Playable is { } menu)
        {
            BoostControls.TakeSpeedBoost(menu);
        }
    }

    /// <summary>The offer shown at <paramref name="index"/> (0 the top one) when there is one, else the tab.</summary>
    public void OfferOrTab(int index)
    {
        if (Playable is { } menu && !BoostControls.TakeOffer(menu, index))
        {
            SelectTab(index);
        }
    }

    public void ToggleFullScreen() => toggleFullScreen();
}
