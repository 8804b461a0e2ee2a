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
    private static Vector2 ScreenCentre(RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<UiCanvas>()!;
        return canvas.CanvasToScreen(rect.LocalToCanvas((new Vector2(0.5f, 0.5f) - rect.Pivot) * rect.Size));
    }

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
        Assert.Equal((-cards.GetComponentInParent<ScrollRect>()!.WheelStep, zoom), (cards.AnchoredPosition.X, menu.zoom));
        Send(rig.Host, PointerPhase.Wheel, ScreenCentre(menu.bZoomPlus.GetComponent<RectTransform>()!), 1f);
        Assert.Equal(zoom, menu.zoom);

        Send(rig.Host, PointerPhase.Wheel, map, 1f);
        Assert.Equal(zoom - 1, menu.zoom);
        Send(rig.Host, PointerPhase.Wheel, map, -1f);
        Assert.Equal(zoom, menu.zoom);

        var hud = menu.GetComponent<LongGameHud>()!;
        hud.bPerks!.Click();
        rig.Host.Step(0.2f);
        Assert.True(hud.menuPerks!.GameObject.ActiveSelf);
        var offset = cards.AnchoredPosition.X;
        Send(rig.Host, PointerPhase.Wheel, map, 1f);
        Send(rig.Host, PointerPhase.Wheel, card, 1f);
        Assert.Equal((zoom, offset), (menu.zoom, cards.AnchoredPosition.X));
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
        rig.Host.Step(0.5f);
        var tabs = rig.Game.menuGame!.GetTabs().Where(t => t.GetNbActive() > 0).ToList();
        Assert.True(tabs.Count >= 2);

        foreach (var tab in tabs.Skip(1).Append(tabs[0]))
        {
            Tap(rig.Host, ScreenCentre(tab.bt.GetComponent<RectTransform>()!));
            rig.Host.Step(0.5f);
            Assert.Equal(tab, tabs.Single(t => t.IsCurrent()));
        }
    }
}
