using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.Desktop.Window;

/// <summary>What the keys do: the game's own public operations, the help card and the window.</summary>
public sealed class KeyCommands(HelpCard help, Action toggleFullScreen)
{
    private static MenuGame? Menu => OMBehaviour.GAME?.menuGame;

    /// <summary>Runs when Esc is pressed with no help card open (a panel's close or back button).</summary>
    public Func<bool>? EscapeFallback { get; set; }

    /// <summary>-1 nearer, +1 farther, as the zoom buttons do.</summary>
    public void Zoom(int direction)
    {
        if (direction < 0)
        {
            Menu?.ZoomIn();
        }
        else
        {
            Menu?.ZoomOut();
        }
    }

    /// <summary>The wheel zooms toward the column under the pointer: the rig follows so that the ground under the
    /// pointer stays put.</summary>
    public void ZoomAt(float wheel, Vector2 pointer)
    {
        var menu = Menu;
        if (menu is null)
        {
            return;
        }

        var before = menu.zoom;
        Zoom(wheel > 0 ? -1 : 1);
        if (menu.zoom != before)
        {
            OMBehaviour.CAM?.FollowZoom(pointer);
        }
    }

    public void Rotate() => Menu?.Rotate();

    public void Recentre() => OMBehaviour.CAM?.Recentre();

    /// <summary>Scrolls the upgrade bar to tab number <paramref name="index"/> (from 0), as a tap on its header does.</summary>
    public void SelectTab(int index)
    {
        var tabs = Menu?.GetTabs();
        if (tabs is not null && index < tabs.Count)
        {
            tabs[index].bt?.Click();
        }
    }

    public void ToggleHelp() => help.Visible = !help.Visible;

    public void Escape()
    {
        if (help.Visible)
        {
            help.Visible = false;
            return;
        }

        EscapeFallback?.Invoke();
    }

    public void ToggleFullScreen() => toggleFullScreen();
}
