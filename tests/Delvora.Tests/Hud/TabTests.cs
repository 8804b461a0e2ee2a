/*
 * Tests the tabs of the HUD's upgrade bar: the bubble counting affordable upgrades, the collapse
 * of empty tabs, scrolling by header tap, the sliding header, and which tab is current. A tab's
 * header button cannot be clicked while its tab is current, and the tests use that to tell which
 * one it is. The bar moves by its content's AnchoredPosition.X, which falls from 0 at the start to
 * the ScrollRect's MinOffset at the end. Tests change that position or click a header, then let
 * time pass before they look.
 */
using Delvora.Engine.UI;
using Delvora.Hud;

namespace Delvora.Tests.Hud;

public sealed class TabTests
{
    /// <summary>
    /// Compares game objects rather than components, because a tab's list and the menu may refer to
    /// the same button through different components. Single requires that exactly one tab holds it.
    /// </summary>
    private static Tab TabOf(HudHost host, ButtonBonus button) =>
        host.Menu.GetTabs().Single(t => t.buttons.Any(b => ReferenceEquals(b.GameObject, button.GameObject)));

    [Fact]
    public void The_bubble_counts_the_shown_upgrades_that_can_be_bought_now()
    {
        using var host = new HudHost();
        var workers = TabOf(host, host.Menu.bbWorkersNb);
        var prices = workers.buttons.Select(b => b.GetComponent<ButtonBonus>()!.GetCoins()).Order().ToArray();
        host.Settle();
        Assert.False(workers.iBubble.GameObject.ActiveSelf);

        // With the prices in rising order, a balance equal to the third pays for the three
        // cheapest one at a time, so the bubble reads 3. It counts what could be bought singly,
        // not what the balance covers together.
        host.Coins = prices[2];
        host.Settle();
        Assert.True(workers.iBubble.GameObject.ActiveSelf);
        Assert.Equal("3", workers.tBubble.Value);

        var cheapest = workers.buttons.First(b => b.GetComponent<ButtonBonus>()!.GetCoins() == prices[0]);
        // The balance stays the same, so the drop from 3 to 2 shows that hidden buttons are not
        // counted.
        cheapest.GameObject.SetActive(false);
        host.Settle();
        Assert.Equal("2", workers.tBubble.Value);

        host.Coins = 0;
        host.Settle();
        Assert.False(workers.iBubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tab_without_shown_buttons_collapses_with_its_separator_and_grows_back_when_one_appears()
    {
        using var host = new HudHost();
        var crew = TabOf(host, host.Menu.bbWorkersSpeed);
        Assert.NotNull(crew.separator);
        Assert.True(crew.separator!.ActiveSelf);
        foreach (var b in crew.buttons)
        {
            b.GetComponent<ButtonBonus>()!.SetActive(false);
        }

        // Long enough for the shrinking to finish, since the scale is compared with exactly 0.
        host.Host.Step(1.4f);
        Assert.Equal(0f, crew.Transform.LocalScale.X);
        Assert.False(crew.separator.ActiveSelf);

        host.Menu.bbWorkersSpeed.SetActive(true);
        // The button itself also starts from nothing. The tab is back at full size within 0.35 s,
        // while the button is given another 1.5 s.
        Assert.Equal(0f, host.Menu.bbWorkersSpeed.Transform.LocalScale.X);
        host.Host.Step(0.35f);
        Assert.Equal(1f, crew.Transform.LocalScale.X);
        Assert.True(crew.separator.ActiveSelf);
        host.Host.Step(1.5f);
        Assert.Equal(1f, host.Menu.bbWorkersSpeed.Transform.LocalScale.X);
    }

    [Fact]
    public void A_header_tap_scrolls_the_bar_to_its_tab_which_then_reads_as_current()
    {
        using var host = new HudHost();
        var tabs = host.Menu.GetTabs();
        var first = tabs[0];
        var mining = TabOf(host, host.Menu.bbCubesPower);
        host.Settle();
        Assert.False(first.bt.Interactable);
        Assert.True(mining.bt.Interactable);
        Assert.Equal(0, first.GetXMin());

        mining.bt.Click();
        host.Host.Step(0.4f);

        var content = mining.scrollRectTransform;
        // Moving the content left by the tab's own start brings that tab to the left edge of the
        // view.
        Assert.Equal(-mining.GetXMin(), content.AnchoredPosition.X, 1);
        Assert.True(mining.GetXMin() > first.GetXMax());
        Assert.False(mining.bt.Interactable);
        Assert.True(first.bt.Interactable);
    }

    [Fact]
    public void A_header_scrolled_past_the_strips_left_edge_slides_along_its_tab_to_stay_in_view()
    {
        using var host = new HudHost();
        var first = host.Menu.GetTabs()[0];
        var header = first.bt.GetComponent<RectTransform>()!;
        var content = first.scrollRectTransform;
        host.Settle();
        var view = content.ParentRect!;
        // The left edge of the visible strip in canvas units, found from the pivot, so it can be
        // compared directly with the header's edge.
        var viewLeft = view.LocalToCanvas(-view.Pivot * view.Size).X;

        var canvas = host.Menu.GetComponentInParent<UiCanvas>()!;
        // Moves the bar 150 units on without a tap, as a drag would, so the first tab's start
        // leaves the view on the left.
        content.AnchoredPosition = content.AnchoredPosition with { X = content.AnchoredPosition.X - 150f };
        host.Host.Frame();
        canvas.Layout();
        Assert.Equal(viewLeft + Tab.HEADER_MARGIN, header.LocalToCanvas(-header.Pivot * header.Size).X, 1);

        // Scrolled further than the tab is long, the header stops at the tab's right end.
        content.AnchoredPosition = content.AnchoredPosition with { X = -5000f };
        host.Host.Frame();
        canvas.Layout();
        // The header's position is relative to its tab, so the tab's start is added before
        // comparing with its right end. The header's own width and the margin keep it inside the
        // tab.
        Assert.Equal(first.GetXMax() - Tab.HEADER_MARGIN - header.Size.X, header.AnchoredPosition.X + first.GetXMin(), 1);
    }

    [Fact]
    public void A_header_tap_on_the_last_tab_glides_to_the_end_of_the_bar_without_passing_it()
    {
        using var host = new HudHost();
        var last = host.Menu.GetTabs()[^1];
        host.Settle();
        var content = last.scrollRectTransform;
        var end = content.GameObject.GetComponentInParent<ScrollRect>()!.MinOffset;
        // If the last tab could reach the left edge, the glide would never meet the end of the bar
        // and the test would prove nothing.
        Assert.True(-last.GetXMin() < end, "the fixture needs a last tab that starts past the end of the bar");

        last.bt.Click();
        var lowest = 0f;
        for (var i = 0; i < 30; i++)
        {
            host.Host.Frame(1f / 60f);
            // Taking the lowest position over 30 frames, half a second, catches a glide that
            // overshoots the end and springs back, which the final position alone would miss.
            lowest = MathF.Min(lowest, content.AnchoredPosition.X);
        }

        Assert.Equal(end, lowest, 1);
        Assert.Equal(end, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_end_of_the_bar_makes_the_last_tab_current_and_a_tapped_tab_stays_current_where_it_took_the_bar()
    {
        using var host = new HudHost();
        var tabs = host.Menu.GetTabs();
        var last = tabs[^1];
        var before = tabs[^2];
        var content = last.scrollRectTransform;
        var end = content.GameObject.GetComponentInParent<ScrollRect>()!.MinOffset;
        host.Settle();
        // Fails when no tab is current as well as when two are, so each use also checks that there
        // is exactly one.
        Tab Current() => Assert.Single(tabs, t => !t.bt.Interactable);
        Assert.Same(tabs[0], Current());

        last.bt.Click();
        host.Host.Step(0.4f);
        host.Settle();
        Assert.Equal(end, content.AnchoredPosition.X, 1);
        Assert.Same(last, Current());

        // The tab before it also ends at the end of the bar when tapped; it is the current one there.
        before.bt.Click();
        // The bar already stands at its end, so position alone cannot tell these two tabs apart,
        // and the tap has to decide.
        host.Host.Step(0.4f);
        host.Settle();
        Assert.Same(before, Current());

        // A drag back to the start and out to the end again: the position decides.
        content.AnchoredPosition = content.AnchoredPosition with { X = 0f };
        host.Settle();
        Assert.Same(tabs[0], Current());
        // The same position as after the tap, but now the last tab is expected: the tapped tab's
        // claim ended when the bar moved away.
        content.AnchoredPosition = content.AnchoredPosition with { X = end };
        host.Settle();
        Assert.Same(last, Current());
    }

    [Fact]
    public void The_current_tabs_header_looks_different_from_the_others()
    {
        using var host = new HudHost();
        var tabs = host.Menu.GetTabs();
        host.Settle();
        var current = tabs[0].bt.GetComponent<Engine.UI.Image>()!;
        var other = tabs[1].bt.GetComponent<Engine.UI.Image>()!;
        Assert.True(current.OutlineWidth > 0f);
        Assert.Equal(0f, other.OutlineWidth);
        // Taken while the tab is not current, because its colour changes with the tap below.
        var dimmed = Brightness(other.Color);

        tabs[1].bt.Click();
        host.Host.Step(0.4f);
        host.Settle();
        Assert.True(other.OutlineWidth > 0f);
        Assert.Equal(0f, current.OutlineWidth);
        // The tab is compared with its own earlier look and must be clearly brighter, by more than
        // 30%, not just different.
        Assert.True(Brightness(other.Color) > dimmed * 1.3f);
    }

    /// <summary>
    /// A plain sum of the three channels is enough to compare one header with itself; transparency
    /// is left out.
    /// </summary>
    private static float Brightness(Engine.Rendering.Color c) => c.R + c.G + c.B;
}
