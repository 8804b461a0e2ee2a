/*
 * Covers what OMBehaviour gives its subclasses: delayed callbacks, screen scales, the on-screen
 * keyboard and a destruction hook that stays silent at quit. A Probe component is put into a
 * FrameFixture scene, and the fixture's clock, platform and scene are then driven by hand, since
 * callbacks and keyboard results arrive only as frames are stepped.
 */
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class OMBehaviourTests
{
    /// <summary>
    /// Counts its hook calls, so a test can tell none from one and one from several.
    /// </summary>
    private sealed class Probe : OMBehaviour
    {
        public int notQuitting;

        protected override void OnDestroyNotQuitting() => notQuitting++;
    }

    [Fact]
    public void InvokeCallback_with_no_delay_runs_in_a_later_frame_never_inside_the_call()
    {
        using var f = new FrameFixture();
        var probe = f.AddRoot("Probe", new Probe());
        var runs = new List<int>();

        // Records the frame number instead of a flag, so the final [1] shows both that it ran in
        // the first frame and that it ran once.
        probe.InvokeCallback(0f, () => runs.Add(f.Clock.FrameCount), false);
        Assert.Empty(runs);

        f.Frames(3);
        Assert.Equal([1], runs);
    }

    [Fact]
    public void InvokeCallback_in_real_time_is_not_sped_up_by_a_time_scale_of_two()
    {
        using var f = new FrameFixture();
        var probe = f.AddRoot("Probe", new Probe());
        var game = false;
        var real = false;
        f.Clock.TimeScale = 2f;

        probe.InvokeCallback(1f, () => game = true, false);
        probe.InvokeCallback(1f, () => real = true, true);

        f.Frames(36); // 0.6 real seconds, 1.2 game seconds
        Assert.True(game);
        Assert.False(real);

        // Brings the total to 66 frames, or 1.1 real seconds, just past the one-second delay.
        f.Frames(30);
        Assert.True(real);
    }

    [Fact]
    public void InvokeCallback_is_dropped_when_its_component_is_destroyed_first()
    {
        using var f = new FrameFixture();
        var probe = f.AddRoot("Probe", new Probe());
        var ran = false;

        probe.InvokeCallback(0.1f, () => ran = true, false);
        f.Scene.Destroy(probe.GameObject);
        // At 60 frames a second the delay would end after about 6 frames, so 20 leave ample room
        // for a callback that wrongly survived.
        f.Frames(20);

        Assert.False(ran);
    }

    [Theory]
    [InlineData(1080, 2340, 1080f / 1248f, 2340f / 2688f)]
    [InlineData(1248, 2688, 1f, 1f)]
    [InlineData(624, 1344, 0.5f, 0.5f)]
    public void Screen_scales_measure_the_screen_against_the_1248_by_2688_reference(int w, int h, float sw, float sh)
    {
        using var f = new FrameFixture();
        f.Platform.ScreenWidth = w;
        f.Platform.ScreenHeight = h;
        // This probe is never added to a scene: the scales need only the screen size of the
        // current run's platform.
        var probe = new Probe();

        Assert.Equal(sw, probe.ScreenScaleW());
        Assert.Equal(sh, probe.ScreenScaleH());
    }

    /// <summary>
    /// Stands in for the device keyboard. It starts open, and the test closes it by setting Active
    /// and Status itself.
    /// </summary>
    private sealed class ScriptedKeyboard : Engine.Platform.IOnScreenKeyboard
    {
        public bool Active { get; set; } = true;

        public Engine.Platform.KeyboardStatus Status { get; set; } = Engine.Platform.KeyboardStatus.Visible;

        public string Text { get; set; } = "";
    }

    [Theory]
    [InlineData(Engine.Platform.KeyboardStatus.Done, true)]
    [InlineData(Engine.Platform.KeyboardStatus.Canceled, false)]
    [InlineData(Engine.Platform.KeyboardStatus.LostFocus, false)]
    public void OpenKeyboard_hands_over_the_text_once_the_keyboard_closes_confirmed(
        Engine.Platform.KeyboardStatus closedAs, bool handedOver)
    {
        using var f = new FrameFixture();
        var probe = f.AddRoot("Probe", new Probe());
        var keyboard = new ScriptedKeyboard();
        f.Platform.Keyboard = keyboard;
        var received = new List<string>();

        probe.OpenKeyboard(received.Add, "Player", Engine.Platform.KeyboardType.Default, false, false, false, false, "Name", 12);
        // Text typed while the keyboard is still open must not be handed over yet.
        keyboard.Text = "Mira";
        f.Frames(5);
        Assert.Empty(received);
        Assert.Equal(new Engine.Platform.KeyboardRequest("Player", Engine.Platform.KeyboardType.Default, false, false,
            false, false, "Name", 12), f.Platform.LastKeyboardRequest);

        // Both properties change before the next frame, so the component sees the closing and its
        // reason together.
        keyboard.Active = false;
        keyboard.Status = closedAs;
        f.Frames(1);
        Assert.Equal(handedOver ? ["Mira"] : [], received);

        // More frames after the closing show that the text is handed over once, not again in each
        // frame.
        f.Frames(5);
        Assert.Equal(handedOver ? ["Mira"] : [], received);
    }

    [Fact]
    public void OpenKeyboard_on_a_platform_without_one_never_calls_back()
    {
        using var f = new FrameFixture();
        var probe = f.AddRoot("Probe", new Probe());
        var called = false;

        // The fixture's Keyboard property is left unset here, which is how a platform without a
        // keyboard is modelled.
        probe.OpenKeyboard(_ => called = true, "", Engine.Platform.KeyboardType.Default, false, false, false, false, "", 0);
        f.Frames(5);

        Assert.False(called);
    }

    [Fact]
    public void The_destruction_hook_runs_for_a_plain_destroy_but_not_when_the_application_quits()
    {
        using var f = new FrameFixture();
        var destroyed = f.AddRoot("Destroyed", new Probe());
        var atQuit = f.AddRoot("AtQuit", new Probe());

        f.Scene.Destroy(destroyed.GameObject);
        // Destruction is deferred, so this frame carries it out before the quit; otherwise it
        // would not count as a plain destroy.
        f.Frames(1);
        f.Scene.Quit();

        Assert.Equal(1, destroyed.notQuitting);
        Assert.True(atQuit.isQuitting);
        Assert.Equal(0, atQuit.notQuitting);
    }
}
