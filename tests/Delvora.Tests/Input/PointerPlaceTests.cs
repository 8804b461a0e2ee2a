/*
 * Drives the game with raw pointer events and checks which part of the screen reacts to them. A
 * test finds a control's centre with ScreenCentre, then Send queues one event on the PointerRouter
 * and runs a frame, so a press and its release land in different frames. The results are read from
 * the menu's zoom, the cards' offset, the achievements page, click counters and the number of pans
 * begun. A game must have been stepped first, since the controls are looked up in the running
 * scene.
 */
using System.Numerics;
using Delvora.Engine.Input;
using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Hud;
using Delvora.Tests.Support;

namespace Delvora.Tests.Input;

/// <summary>The wheel, drags and taps act on what is under the pointer: the upgrade cards, a tab header, a panel, or
/// the map.</summary>
public sealed class PointerPlaceTests
{
    /// <summary>
    /// LocalToCanvas takes a point measured from the rect's pivot, so the centre is (0.5 - pivot) x
    /// size. With pivot (0, 1) and size 200 x 100 that is (100, -50). The canvas then turns it into
    /// the screen pixels that pointer events use.
    /// </summary>
    private static Vector2 ScreenCentre(RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<UiCanvas>()!;
        return canvas.CanvasToScreen(rect.LocalToCanvas((new Vector2(0.5f, 0.5f) - rect.Pivot) * rect.Size));
    }

    /// <summary>
    /// Runs a frame for each event, so a later Send sees the effect of the one before it.
    /// </summary>
    private static void Send(GameHost host, PointerPhase phase, Vector2 at, float wheel = 0f)
    {
        host.Scene.GetSystem<PointerRouter>()!.Enqueue(new PointerEvent(0, phase, at, wheel));
        host.Frame();
    }

    private static void Tap(GameHost host, Vector2 at)
    {
        Send(host, PointerPhase.Down, at);
        Send(host, PointerPhase.Up, at);
    }

    [Fact]
    public void The_wheel_scrolls_the_cards_under_the_pointer_zooms_only_over_the_map_and_stops_at_an_open_panel()
    {
        var rig = new InputTestRig();
        var menu = rig.Game.menuGame!;
        var cards = menu.GetTabs()[0].scrollRectTransform;
        var card = ScreenCentre(menu.bbWorkersNb.GetComponent<RectTransform>()!);
        var map = new Vector2(624f, 1300f);
        var zoom = menu.zoom;

        Send(rig.Host, PointerPhase.Wheel, card, -1f);
        // One notch of -1 shifts the cards left by exactly one WheelStep, from an offset of 0, and
        // must leave the zoom alone.
        Assert.Equal((-cards.GetComponentInParent<ScrollRect>()!.WheelStep, zoom), (cards.AnchoredPosition.X, menu.zoom));
        // The zoom button lies over the map, yet a notch on it must not reach the map.
        Send(rig.Host, PointerPhase.Wheel, ScreenCentre(menu.bZoomPlus.GetComponent<RectTransform>()!), 1f);
        Assert.Equal(zoom, menu.zoom);

        Send(rig.Host, PointerPhase.Wheel, map, 1f);
        // A positive notch lowers the zoom level by one, and the negative one below restores it,
        // so the later checks can still compare with the first value.
        Assert.Equal(zoom - 1, menu.zoom);
        Send(rig.Host, PointerPhase.Wheel, map, -1f);
        Assert.Equal(zoom, menu.zoom);

        var hud = menu.GetComponent<LongGameHud>()!;
        hud.bPerks!.Click();
        rig.Host.Step(0.2f);
        Assert.True(hud.menuPerks!.GameObject.ActiveSelf);
        // The cards were already scrolled above, so their present offset is the value to hold
        // while a panel is open.
        var offset = cards.AnchoredPosition.X;
        Send(rig.Host, PointerPhase.Wheel, map, 1f);
        Send(rig.Host, PointerPhase.Wheel, card, 1f);
        Assert.Equal((zoom, offset), (menu.zoom, cards.AnchoredPosition.X));
        hud.menuPerks.Hide();

        // Over the achievements, toward the player turns on a page, away back.
        hud.bAchievements!.Click();
        rig.Host.Step(0.2f);
        var achievements = hud.menuAchievements!;
        var row = ScreenCentre(achievements.rows[0].iBack.GetComponent<RectTransform>()!);
        Send(rig.Host, PointerPhase.Wheel, row, -1f);
        Send(rig.Host, PointerPhase.Wheel, map, -1f);
        // Two notches were sent, but only the one over the row counts: page 1 becomes 2, and the
        // one over the map turns nothing.
        Assert.Equal(2, achievements.page);
        Send(rig.Host, PointerPhase.Wheel, row, 1f);
        Assert.Equal((1, zoom, offset), (achievements.page, menu.zoom, cards.AnchoredPosition.X));
    }

    [Fact]
    public void A_quick_drag_on_the_cards_scrolls_them_and_buys_nothing()
    {
        var rig = new InputTestRig();
        var menu = rig.Game.menuGame!;
        var cards = menu.GetTabs()[0].scrollRectTransform;
        var level = menu.bbWorkersNb.GetLevel();
        var start = ScreenCentre(menu.bbWorkersNb.GetComponent<RectTransform>()!);

        Send(rig.Host, PointerPhase.Down, start);
        Send(rig.Host, PointerPhase.Move, start - new Vector2(300f, 0f));
        // The release lies 300 pixels beyond the last move, so the drag covers 600 pixels in three
        // frames. It starts on a buy button, whose level must stay the same although it received
        // the press.
        Send(rig.Host, PointerPhase.Up, start - new Vector2(600f, 0f));

        Assert.True(cards.AnchoredPosition.X <= -600f, $"the cards moved to {cards.AnchoredPosition.X}");
        Assert.Equal(level, menu.bbWorkersNb.GetLevel());
    }

    [Fact]
    public void A_tap_on_each_tab_header_shows_that_tab()
    {
        // A wide window (full screen at 1280 x 720) shows every header at once.
        var rig = new InputTestRig();
        rig.Host.Platform.ScreenWidth = 1280;
        rig.Host.Platform.ScreenHeight = 720;
        // The layout needs some frames to take up the new window size before header positions are
        // read.
        rig.Host.Step(0.5f);
        var tabs = rig.Game.menuGame!.GetTabs().Where(t => t.GetNbActive() > 0).ToList();
        Assert.True(tabs.Count >= 2);

        // The first tab is tapped last, so each tap aims at a different tab from the tap before
        // it. Single also fails if no tab, or more than one, is current.
        foreach (var tab in tabs.Skip(1).Append(tabs[0]))
        {
            Tap(rig.Host, ScreenCentre(tab.bt.GetComponent<RectTransform>()!));
            rig.Host.Step(0.5f);
            Assert.Equal(tab, tabs.Single(t => t.IsCurrent()));
        }
    }

    [Fact]
    public void A_tap_on_a_hud_button_is_the_buttons_alone_and_a_tap_beside_it_is_the_maps()
    {
        var host = new GameHost();
        // The level is stored before the first step, so the world starts at level 10, where the
        // check below requires the listed buttons to be usable.
        Delvora.Frame.ADataManager.SetInt(Delvora.Frame.DataManager.LEVEL, 10);
        host.Step(3f);
        var menu = Delvora.Frame.OMBehaviour.GAME.menuGame!;
        var hud = menu.GetComponent<LongGameHud>()!;
        var stack = ModalStack.Of(host.Scene)!;
        // Counts pans by their Began state alone, so one press on the map adds one however long
        // the gesture goes on.
        var pans = 0;
        Delvora.Frame.OMBehaviour.PLAYER.pan.StateChanged += p => pans += p.State == Delvora.Input.PanGesture.GestureState.Began ? 1 : 0;
        Button[] buttons = [menu.bSetting, menu.bRewardTree, menu.bZoomMinus, menu.bZoomPlus, menu.bRotate, hud.bPerks!,
            hud.bAchievements!, hud.bExpedition!];
        Assert.All(buttons, b => Assert.True(b.IsUsable, b.GameObject.Name));

        foreach (var button in buttons)
        {
            var rect = button.GetComponent<RectTransform>()!;
            var canvas = rect.GetComponentInParent<UiCanvas>()!;
            var clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            Tap(host, ScreenCentre(rect));
            // A button may have opened a panel that would catch the next tap. Cancel returns false
            // once nothing is left to close.
            while (stack.Cancel())
            {
                host.Step(0.2f);
            }

            // The name is on both sides only so that a failure tells which button it was.
            Assert.Equal((button.GameObject.Name, 1, 0), (button.GameObject.Name, clicks, pans));
            // A little below the button's lower edge, the map's.
            var below = canvas.CanvasToScreen(rect.LocalToCanvas(new Vector2(0.5f - rect.Pivot.X, -rect.Pivot.Y) * rect.Size
                - new Vector2(0f, 14f)));
            // The point is the middle of the lower edge, moved 14 canvas units down. The click
            // count must stay at 1 while the pan count rises from 0 to 1.
            Tap(host, below);
            Assert.Equal((button.GameObject.Name, 1, 1), (button.GameObject.Name, clicks, pans));
            pans = 0;
            host.Step(0.5f);
        }
    }
}
