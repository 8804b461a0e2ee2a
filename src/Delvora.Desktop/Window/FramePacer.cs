namespace Delvora.Desktop.Window;

/// <summary>How often the window loop runs and draws. Focused: the chosen frame cap. Unfocused: the game plays on at
/// <see cref="UNFOCUSED_FPS"/>. Quiet (time stands still behind a modal card or an ad): the loop still polls and
/// steps, but a frame is drawn only after something changed or at <see cref="QUIET_FPS"/>. Minimised: nothing drawn,
/// input polled a few times a second.</summary>
public sealed class FramePacer
{
    public enum Activity
    {
        Focused,
        Unfocused,
        Quiet,
        Minimized,
    }

    public const int UNFOCUSED_FPS = 30;
    public const int QUIET_FPS = 4;
    public const int QUIET_POLL_HZ = 30;
    public const int MINIMIZED_POLL_HZ = 10;

    /// <summary>After a change the quiet window draws at its full rate this long, so a click's answer animates.</summary>
    public const double LIVELY_SECONDS = 0.5;

    private double _lastDraw = double.NegativeInfinity;
    private double _livelyUntil = double.NegativeInfinity;

    /// <summary>Seconds between two turns of the loop.</summary>
    public static double Interval(Activity activity, int frameCap, int monitorHz)
    {
        var fps = activity switch
        {
            Activity.Minimized => MINIMIZED_POLL_HZ,
            Activity.Quiet => QUIET_POLL_HZ,
            Activity.Unfocused => UNFOCUSED_FPS,
            _ => frameCap > 0 ? frameCap : monitorHz > 0 ? monitorHz : WindowState.FRAME_CAP_DEFAULT,
        };
        return 1.0 / fps;
    }

    /// <summary>Whether the turn at <paramref name="now"/> (seconds) draws a frame; <paramref name="changed"/> is true
    /// when input arrived or the window changed since the last turn.</summary>
    public bool ShouldDraw(Activity activity, double now, bool changed)
    {
        if (changed)
        {
            _livelyUntil = now + LIVELY_SECONDS;
        }

        var draw = activity switch
        {
            Activity.Minimized => false,
            Activity.Quiet => now < _livelyUntil || now - _lastDraw >= 1.0 / QUIET_FPS,
            _ => true,
        };
        if (draw)
        {
            _lastDraw = now;
        }

        return draw;
    }
}
