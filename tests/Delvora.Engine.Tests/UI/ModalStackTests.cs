/*
 * Drives ModalStack and its panels through a UI fixture with taps, wheel turns and keys, and
 * checks that input goes to the top panel alone. The higher layer wins, and within a layer the
 * panel shown last. The Panel helper builds a large root with one button, whose actions write
 * their names into a list, so a test can compare which panel acted and in what order.
 */
using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;

namespace Delvora.Engine.Tests.UI;

public sealed class ModalStackTests
{
    // Two layers as a game names them: panels, and a banner over them.
    private const int PANELS = 100;
    private const int BANNER = 200;

    [Fact]
    public void The_top_panel_takes_every_press_and_nothing_under_it_gets_one()
    {
        var ui = new UiFixture();
        var hudClicks = 0;
        var hud = ui.AddButton(ui.Rect("Boost", new Vector2(100, 100), new Vector2(200, 100)));
        hud.OnClick.AddListener(() => hudClicks++);
        var (panel, _) = Panel(ui, "Offline", PANELS, new Vector2(400, 1000));
        var panelClicks = 0;
        panel.GetComponentInChildren<Button>()!.OnClick.AddListener(() => panelClicks++);

        // The panel's root has no image of its own here, so presses beside its button must be held
        // back by the panel being up, not by something drawn over the HUD.
        ui.Tap(new Vector2(150, 150)); // the HUD's button, beside the panel
        ui.Tap(new Vector2(900, 2400)); // the bare world
        ui.Tap(new Vector2(450, 1050)); // the panel's own button

        Assert.Equal((0, 0, 1), (hudClicks, ui.World.Presses, panelClicks));

        // Hiding the panel is enough to give input back: the same two taps now reach the HUD and
        // the world.
        panel.GameObject.SetActive(false);
        ui.Tap(new Vector2(150, 150));
        ui.Tap(new Vector2(900, 2400));
        Assert.Equal((1, 1), (hudClicks, ui.World.Presses));
    }

    [Fact]
    public void Keys_go_to_the_top_panel_by_layer_then_by_the_one_shown_last()
    {
        var ui = new UiFixture();
        var ran = new List<string>();
        var stack = ModalStack.Of(ui.Scene)!;
        var (low, _) = Panel(ui, "Win", PANELS, new Vector2(100, 100), ran);
        var (later, _) = Panel(ui, "Gift", PANELS, new Vector2(100, 400), ran);
        var (banner, _) = Panel(ui, "Banner", BANNER, new Vector2(100, 700), ran);
        // The banner's object stays active throughout; IsUp reads this captured flag, so flipping
        // it alone puts the banner on the stack or takes it off.
        var up = false;
        banner.IsUp = () => up;

        Assert.Same(later, stack.Top);
        // The log follows the top: Gift takes the cancel, the banner takes confirm and '1' while
        // it is up, and Win takes '1' once the banner is down and Gift hidden. '9' is bound by no
        // panel, so it returns false.
        stack.Cancel();
        up = true;
        stack.Confirm();
        stack.Key('1');
        up = false;
        later.GameObject.SetActive(false);
        stack.Key('1');
        Assert.False(stack.Key('9'));
        later.GameObject.SetActive(true);
        // Hiding and showing Win again puts it above Gift, so the order follows the latest showing
        // and not creation.
        low.GameObject.SetActive(false);
        low.GameObject.SetActive(true);

        Assert.Same(low, stack.Top);
        Assert.Equal(["Gift cancel", "Banner default", "Banner 1", "Win 1"], ran);
        low.GameObject.SetActive(false);
        later.GameObject.SetActive(false);
        Assert.Null(stack.Top);
        Assert.False(stack.Cancel());
    }

    [Fact]
    public void A_press_released_off_the_top_panels_button_clicks_nothing()
    {
        var ui = new UiFixture();
        var (panel, button) = Panel(ui, "Win", PANELS, new Vector2(400, 1000));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // A click needs press and release on the same button. The first tap starts on it and ends
        // off it, the second the other way round, and neither may click or close the panel.
        ui.Tap(new Vector2(450, 1050), releaseAt: new Vector2(1000, 2000));
        ui.Tap(new Vector2(1000, 2000), releaseAt: new Vector2(450, 1050));

        Assert.Equal(0, clicks);
        Assert.True(panel.Up);
    }

    [Fact]
    public void A_copied_panel_cancels_with_its_own_close_button()
    {
        var ui = new UiFixture();
        var template = new GameObject("Settings");
        template.AddComponent(new RectTransform());
        var close = new GameObject("Close");
        close.Transform.SetParent(template.Transform, false);
        close.AddComponent(new RectTransform());
        var templateButton = (Button)close.AddComponent(new Button());
        template.AddComponent(new ModalPanel { Layer = PANELS, CancelButton = templateButton });
        var copy = ui.Scene.Instantiate(template, ui.Canvas.Transform);
        var panel = copy.GetComponent<ModalPanel>()!;

        Assert.Same(panel, ModalStack.Of(ui.Scene)!.Top);
        // The template's CancelButton points at its own child. In the copy it must point at the
        // copied child, or cancelling would press a button of the template, which is not in the
        // scene.
        Assert.Same(copy.GetComponentInChildren<Button>(), panel.CancelButton);
        Assert.NotSame(templateButton, panel.CancelButton);
        // The panel has no Cancel action set, so the true result comes by way of its button.
        Assert.True(ModalStack.Of(ui.Scene)!.Cancel());
    }

    [Fact]
    public void The_top_panel_pages_by_key_and_wheel_and_its_opening_key_closes_it()
    {
        var ui = new UiFixture();
        var stack = ModalStack.Of(ui.Scene)!;
        var ran = new List<string>();
        // The bar's content is 5000 wide in a view of 1248, so a wheel turn that got through to it
        // would have room to move it. An offset still at 0 shows that none did.
        var hudScroll = ui.Rect("Bar", Vector2.Zero, new Vector2(1248, 600));
        hudScroll.GameObject.AddComponent(new Image { RaycastTarget = true });
        var bar = (ScrollRect)hudScroll.GameObject.AddComponent(new ScrollRect
        {
            Content = ui.Rect("Cards", Vector2.Zero, new Vector2(5000, 600), hudScroll.Transform),
        });
        var (plain, _) = Panel(ui, "Statistics", PANELS, new Vector2(400, 1000), ran);
        plain.OpenKey = 'S';

        // A panel without a Page action refuses to page, and 'G' is not its opening key, while 'S'
        // is and runs its cancel.
        Assert.False(stack.Page(1));
        Assert.False(stack.Key('G'));
        ui.Wheel(new Vector2(600, 300), -1f);
        Assert.Equal(0f, bar.Content.AnchoredPosition.X);
        Assert.Equal(0, ui.World.Wheels);
        Assert.True(stack.Key('S'));

        // Cancel merely records here, so Statistics is still active below. Achievements was shown
        // later on the same layer and takes over, which is why 'S' is refused further down.
        var (pages, _) = Panel(ui, "Achievements", PANELS, new Vector2(400, 1000), ran);
        pages.OpenKey = 'G';
        pages.Page = by => ran.Add($"page {by}");
        pages.GameObject.AddComponent(new Image { RaycastTarget = true }); // its backdrop
        stack.Page(1);
        stack.Page(-1);
        // The wheel turns the opposite way to the page number: -1 gives page 1 and 1 gives page
        // -1, over the button and the backdrop alike.
        ui.Wheel(new Vector2(450, 1050), -1f); // on its button
        ui.Wheel(new Vector2(600, 300), 1f); // on its backdrop, over the HUD's bar
        Assert.False(stack.Key('S'));
        stack.Key('G');

        Assert.Equal(["Statistics cancel", "page 1", "page -1", "page 1", "page -1", "Achievements cancel"], ran);
        Assert.Equal(0f, bar.Content.AnchoredPosition.X);
        Assert.Equal(0, ui.World.Wheels);
    }

    /// <summary>A panel with one button at <paramref name="at"/>, recording its actions into <paramref name="ran"/>.</summary>
    private static (ModalPanel Panel, Button Button) Panel(UiFixture ui, string name, int layer, Vector2 at,
        List<string>? ran = null)
    {
        // The root sits at the canvas origin, so `at` is also the button's position on the canvas,
        // and a tap at `at` + (50, 50) lands on it. Without a list the actions do nothing.
        var root = ui.Rect(name, Vector2.Zero, new Vector2(1248, 2688));
        var button = ui.AddButton(ui.Rect(name + "Button", at, new Vector2(200, 100), root.Transform));
        var panel = new ModalPanel
        {
            Layer = layer,
            Cancel = () => ran?.Add(name + " cancel"),
            Default = () => ran?.Add(name + " default"),
        };
        panel.Keys['1'] = () => ran?.Add(name + " 1");
        root.GameObject.AddComponent(panel);
        return (panel, button);
    }
}
