/*
 * Checks which presses, drags and wheel turns the UI keeps and which it lets through to the game.
 * A test hangs widgets on a UiFixture's canvas, sends pointer events through the fixture's router,
 * then compares what the widgets did with what the world handler behind them counted. Widgets are
 * placed in canvas units from the bottom left with y up, while events carry screen pixels with y
 * down, so canvas points pass through CanvasToScreen. Tap and Wheel run a layout pass before
 * converting; tests that dispatch events directly have to lay the canvas out first.
 */
using System.Numerics;
using Delvora.Engine.Input;
using Delvora.Engine.UI;

namespace Delvora.Engine.Tests.UI;

public sealed class UiInputTests
{
    /// <summary>
    /// The inset takes 64 of the 1344 screen rows, so the full reference height is squeezed into
    /// 1280 and the scale falls from one half to about 0.476. The button hangs from the top centre,
    /// and its 100 units cover roughly rows 64 to 112: the press at y 40 misses it and the one at y
    /// 80 lands on it.
    /// </summary>
    [Fact]
    public void A_top_inset_lays_the_canvas_out_below_it_and_presses_follow()
    {
        var ui = new UiFixture();
        ui.Canvas.TopInset = 64;
        var top = new Engine.Scene.GameObject("Top");
        top.AddComponent(new RectTransform().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 100f)));
        ui.Scene.Add(top, ui.Canvas.Transform);
        var button = ui.AddButton(top.GetComponent<RectTransform>()!);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Press runs no layout of its own, so the inset and the new button must be laid out before
        // the conversions and presses below.
        ui.Canvas.Layout();

        // The canvas's top edge falls on the inset's lower edge and its bottom on the screen's.
        Assert.Equal(new Vector2(312f, 64f), ui.Canvas.CanvasToScreen(new Vector2(ui.Canvas.Size.X / 2f, UiCanvas.ReferenceHeight)));
        Assert.Equal(1344f, ui.Canvas.CanvasToScreen(Vector2.Zero).Y);
        Assert.Equal(1280f / UiCanvas.ReferenceHeight, ui.Canvas.ScaleFactor);

        // A press on the inset is not the button's; one just below it is.
        Press(ui, new Vector2(312f, 40f));
        Press(ui, new Vector2(312f, 80f));
        Assert.Equal((1, 1), (clicks, ui.World.Presses));
    }

    /// <summary>
    /// Takes screen pixels, unlike UiFixture.Tap, because a point on the inset lies outside the
    /// canvas.
    /// </summary>
    private static void Press(UiFixture ui, Vector2 screen)
    {
        ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Down, screen));
        ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Up, screen));
    }

    /// <summary>
    /// The tap falls inside the button's 100..300 by 100..200. The world's count must stay at zero
    /// as well, since a click alone would not show that the press was kept from the game.
    /// </summary>
    [Fact]
    public void A_press_on_a_usable_button_is_the_uis_and_its_release_clicks_it()
    {
        var ui = new UiFixture();
        var button = ui.AddButton(ui.Rect("Buy", new Vector2(100, 100), new Vector2(200, 100)));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(new Vector2(150, 150));

        Assert.Equal(1, clicks);
        Assert.Equal(0, ui.World.Presses);
    }

    /// <summary>
    /// One tap for each way through: inside the inactive button's rectangle, on a text that was not
    /// made a raycast target, and on bare canvas. A total of 3 means that none of them was
    /// swallowed.
    /// </summary>
    [Fact]
    public void Presses_beside_buttons_or_over_hidden_or_plain_widgets_go_to_the_game()
    {
        var ui = new UiFixture();
        var hidden = ui.AddButton(ui.Rect("Hidden", new Vector2(100, 100), new Vector2(200, 100)));
        hidden.GameObject.SetActive(false);
        var label = ui.Rect("Label", new Vector2(500, 500), new Vector2(200, 100));
        label.GameObject.AddComponent(new Text { Value = "Coins" });

        ui.Tap(new Vector2(150, 150));
        ui.Tap(new Vector2(550, 550));
        ui.Tap(new Vector2(900, 2000));

        Assert.Equal(3, ui.World.Presses);
    }

    /// <summary>
    /// Both buttons share one counter, so zero covers the two cases together: the greyed button
    /// pressed and released in place, and the live one pressed inside 100..300 by 400..500 but
    /// released far outside it. Neither press may fall through to the world, even though nothing is
    /// clicked.
    /// </summary>
    [Fact]
    public void A_greyed_button_takes_the_press_but_runs_nothing_and_a_release_elsewhere_cancels_the_click()
    {
        var ui = new UiFixture();
        var greyed = ui.AddButton(ui.Rect("Greyed", new Vector2(100, 100), new Vector2(200, 100)));
        greyed.Interactable = false;
        var live = ui.AddButton(ui.Rect("Live", new Vector2(100, 400), new Vector2(200, 100)));
        var clicks = 0;
        greyed.OnClick.AddListener(() => clicks++);
        live.OnClick.AddListener(() => clicks++);

        ui.Tap(new Vector2(150, 150));
        ui.Tap(new Vector2(150, 450), releaseAt: new Vector2(800, 1500));

        Assert.Equal(0, clicks);
        Assert.Equal(0, ui.World.Presses);
    }

    /// <summary>
    /// Before scaling, (150, 150) lies in both buttons and only the child may answer. After it,
    /// (300, 300) has left the shrunken parent and counts as the one world press, while (75, 75)
    /// lies in both again.
    /// </summary>
    [Fact]
    public void Hit_testing_follows_scale_and_the_topmost_child_wins()
    {
        var ui = new UiFixture();
        var back = ui.AddButton(ui.Rect("Back", new Vector2(0, 0), new Vector2(400, 400)));
        var front = ui.AddButton(ui.Rect("Front", new Vector2(100, 100), new Vector2(100, 100), back.Transform));
        var hits = new List<string>();
        back.OnClick.AddListener(() => hits.Add("back"));
        front.OnClick.AddListener(() => hits.Add("front"));

        ui.Tap(new Vector2(150, 150));
        back.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Scaled about its bottom-left pivot, the back now spans 0..200 and the front 50..100.
        ui.Tap(new Vector2(300, 300));
        ui.Tap(new Vector2(75, 75));

        Assert.Equal(["front", "front"], hits);
        Assert.Equal(1, ui.World.Presses);
    }

    /// <summary>
    /// The press starts on a button inside the content, so the view has to take the gesture over
    /// from it: the drag must move the content and the button must not click on release.
    /// </summary>
    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_glides_after_release_and_never_clicks()
    {
        var ui = new UiFixture();
        var viewport = ui.Rect("Viewport", new Vector2(0, 0), new Vector2(600, 300));
        viewport.GameObject.AddComponent(new Image { RaycastTarget = true });
        var content = ui.Rect("Content", new Vector2(0, 0), new Vector2(3000, 300), viewport.Transform);
        var scroll = (ScrollRect)viewport.GameObject.AddComponent(new ScrollRect { Content = content });
        var button = ui.AddButton(ui.Rect("Item", new Vector2(100, 100), new Vector2(200, 100), content.Transform));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Canvas.Layout();

        var start = ui.Canvas.CanvasToScreen(new Vector2(200, 150));
        ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Down, start));
        for (var i = 1; i <= 5; i++)
        {
            // Time has to pass between moves, or the drag would have no speed to glide with after
            // the release.
            ui.Scene.Step(1f / 60f);
            ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Move, start - new Vector2(20f * i, 0)));
        }

        ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Up, start - new Vector2(100, 0)));
        var released = content.AnchoredPosition.X;
        // Four seconds of frames, enough for the glide to die out: the velocity is compared with
        // exactly zero below.
        for (var i = 0; i < 240; i++)
        {
            ui.Scene.Step(1f / 60f);
        }

        Assert.Equal(0, clicks);
        // 100 screen pixels are 200 reference pixels, less the 14-pixel slop before the drag began.
        Assert.InRange(released, -200f, -150f);
        Assert.True(content.AnchoredPosition.X < released - 50f, $"no glide: {content.AnchoredPosition.X}");
        Assert.Equal(0f, scroll.Velocity);

        // A position set from code is held to the content's range by the next layout. The 600-wide
        // view over 3000 of content allows 600 - 3000 = -2400 at the far end.
        scroll.Content.AnchoredPosition = new Vector2(-5000, 0);
        ui.Canvas.Layout();
        Assert.Equal(-2400f, content.AnchoredPosition.X);
    }

    /// <summary>
    /// The template never enters the scene; only its copy does. The button under the popup has the
    /// same rectangle on the fixture's canvas, so the popup's SortOrder of 10 decides which of the
    /// two gets the tap.
    /// </summary>
    [Fact]
    public void A_canvas_copied_from_a_template_takes_the_presses_on_its_own_buttons_and_draws_first_when_on_top()
    {
        var ui = new UiFixture();
        var template = new Engine.Scene.GameObject("Popup");
        template.AddComponent(new RectTransform());
        template.AddComponent(new UiCanvas { SortOrder = 10 });
        var rect = new Engine.Scene.GameObject("Ok");
        rect.AddComponent(new RectTransform().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100)));
        rect.AddComponent(new Image { RaycastTarget = true });
        rect.AddComponent(new Button());
        rect.Transform.SetParent(template.Transform, false);
        var under = ui.AddButton(ui.Rect("Under", new Vector2(100, 100), new Vector2(200, 100)));
        var underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);

        var copy = ui.Scene.Instantiate(template);
        var canvas = copy.GetComponent<UiCanvas>()!;
        // The fixture sized only its own canvas. Giving the copy the same screen size makes (150,
        // 150) the same screen point on both, which Tap relies on as it converts through the
        // fixture's canvas.
        canvas.SetScreenSize(624, 1344);
        canvas.Layout();
        var clicks = 0;
        copy.GetComponentInChildren<Button>()!.OnClick.AddListener(() => clicks++);

        // The copy's input must point at the copy; a reference still held to the template's canvas
        // would test presses against the wrong widgets.
        Assert.Same(canvas, canvas.Input.Canvas);
        ui.Tap(new Vector2(150, 150));

        Assert.Equal((1, 0, 0), (clicks, underClicks, ui.World.Presses));
    }

    /// <summary>A 600 x 300 scroll view over 3000 of content at the bottom left, a button above it and a plain panel
    /// that takes presses beside that.</summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content) ScrollFixture()
    {
        var ui = new UiFixture();
        var viewport = ui.Rect("Viewport", new Vector2(0, 0), new Vector2(600, 300));
        viewport.GameObject.AddComponent(new Image { RaycastTarget = true });
        var content = ui.Rect("Content", new Vector2(0, 0), new Vector2(3000, 300), viewport.Transform);
        var scroll = (ScrollRect)viewport.GameObject.AddComponent(new ScrollRect { Content = content });
        ui.AddButton(ui.Rect("Item", new Vector2(100, 100), new Vector2(200, 100), content.Transform));
        ui.AddButton(ui.Rect("Zoom", new Vector2(0, 400), new Vector2(200, 200)));
        ui.Rect("Plate", new Vector2(300, 400), new Vector2(200, 200)).GameObject.AddComponent(new Image { RaycastTarget = true });
        // Callers convert points with CanvasToScreen straight away, so the fixture is handed over
        // already laid out.
        ui.Canvas.Layout();
        return (ui, scroll, content);
    }

    /// <summary>
    /// The cases differ in how much of the way only the release reports: all of it for 100, none
    /// for the second 60, and 120 of 150 pixels in the third. The content must cover the whole
    /// distance each time, so 100 screen pixels give -200.
    /// </summary>
    [Theory]
    // Screen pixels the pointer is reported at after the press, one frame apart; the last is the release.
    [InlineData(new[] { 100f })]
    [InlineData(new[] { 60f, 60f })]
    [InlineData(new[] { 30f, 150f })]
    [InlineData(new[] { 10f, 40f, 120f })]
    public void A_quick_flick_scrolls_as_far_as_the_pointer_went_and_clicks_nothing(float[] at)
    {
        var (ui, scroll, content) = ScrollFixture();
        var clicks = 0;
        content.GetComponentInChildren<Button>()!.OnClick.AddListener(() => clicks++);
        var start = ui.Canvas.CanvasToScreen(new Vector2(200, 150));

        ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Down, start));
        // Stops one short, as the last entry is sent as the release; with a single entry there is
        // no move at all.
        for (var i = 0; i < at.Length - 1; i++)
        {
            ui.Scene.Step(1f / 60f);
            ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Move, start - new Vector2(at[i], 0)));
        }

        ui.Scene.Step(1f / 60f);
        ui.Router.Dispatch(new PointerEvent(1, PointerPhase.Up, start - new Vector2(at[^1], 0)));

        Assert.Equal(0, clicks);
        // One screen pixel is two reference pixels.
        Assert.Equal(-2f * at[^1], content.AnchoredPosition.X, 0.01f);
        Assert.False(scroll.IsDragging);
    }

    /// <summary>
    /// Negative notches move the content left, toward its end at -2400, and positive ones back
    /// toward 0. Two notches down and one up leave it one WheelStep from the start.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_stops_on_widgets_and_reaches_the_game_only_beside_them()
    {
        var (ui, scroll, content) = ScrollFixture();

        ui.Wheel(new Vector2(150, 150), -2f); // toward the player, over a card of the view: on to the right
        Assert.Equal(-2f * scroll.WheelStep, content.AnchoredPosition.X);
        ui.Wheel(new Vector2(500, 50), 1f); // away from the player, beside the cards
        Assert.Equal(-scroll.WheelStep, content.AnchoredPosition.X);
        ui.Wheel(new Vector2(150, 150), 10f); // never past the start
        Assert.Equal(0f, content.AnchoredPosition.X);
        // Reaches the end only while WheelStep is at least 80, since 30 notches have to cover
        // 2400.
        ui.Wheel(new Vector2(150, 150), -30f); // nor past the end
        Assert.Equal(-2400f, content.AnchoredPosition.X);

        ui.Wheel(new Vector2(100, 500), 1f); // a button
        ui.Wheel(new Vector2(400, 500), 1f); // a plain panel that takes presses
        Assert.Equal(0, ui.World.Wheels);
        ui.Wheel(new Vector2(900, 2000), 1f); // the bare world
        Assert.Equal(1, ui.World.Wheels);
        Assert.Equal(-2400f, content.AnchoredPosition.X);
    }
}
