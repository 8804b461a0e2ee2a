namespace Delvora.Desktop.Window;

/// <summary>How often the window loop runs and draws. Focused: the chosen frame cap. Unfocused: the game plays on at
/// <see cref="UNFOCUSED_FPS"/>. After a few seconds without input (<see cref="REST_AFTER_SECONDS"/>) the window rests:
/// the loop and the game step keep their rate, but the frame is drawn only <see cref="AWAY_FPS"/> times a second while
/// focused (the player is watching) and <see cref="RESTING_FPS"/> times while unfocused, until the next input. Hidden
/// (covered by other windows or on another desktop): the game plays on, the loop turning
/// <see cref="HIDDEN_POLL_HZ"/> times a second and drawing <see cref="HIDDEN_FPS"/> times. Quiet (time stands still
/// behind a modal card or an ad): the loop still polls and steps, but the world is drawn again only for a moment after
/// something changed; otherwise the last picture of it is shown again under the live overlays at
/// <see cref="QUIET_FPS"/>. Minimised: nothing drawn, input polled a few times a second.</summary>
public sealed class FramePacer
{
    public enum Frame
    {
        /// <summary>Nothing drawn this turn.</summary>
        None,

        /// <summary>World, HUD and overlays drawn anew.</summary>
        Full,

        /// <summary>The last picture of the world and HUD shown again, overlays drawn anew.</summary>
        Repeat,
    }

    public enum Activity
    {
        Focused,
        Unfocused,
        Quiet,
        Minimized,

        /// <summary>Focused, but a few seconds without input.</summary>
        Away,

        /// <summary>Unfocused, and a few seconds without input.</summary>
        Resting,

        /// <summary>Not minimised, but nothing of it can be seen.</summary>
        Hidden,
    }

    public const int UNFOCUSED_FPS = 30;
    public const double REST_AFTER_SECONDS = 3;
    public const int AWAY_FPS = 30;
    public const int RESTING_FPS = 10;
    public const int HIDDEN_FPS = 2;
    public const int HIDDEN_POLL_HZ = 10;
    public const int QUIET_FPS = 1;
    public const int QUIET_POLL_HZ = 10;
    public const int MINIMIZED_POLL_HZ = 10;

    /// <summary>After a change the quiet window draws at its full rate this long, so a click's answer animates.</summary>
    public const double LIVELY_SECONDS = 0.5;

    private double _lastDraw = double.NegativeInfinity;
    private double _livelyUntil = double.NegativeInfinity;
    private double _due = double.NegativeInfinity;

    /// <summary>Seconds between two turns of the loop.</summary>
    public static double Interval(Activity activity, int frameCap, int monitorHz)
    {
        var fps = activity switch
        {
            Activity.Minimized => MINIMIZED_POLL_HZ,
            Activity.Quiet => QUIET_POLL_HZ,
            Activity.Unfocused or Activity.Resting => UNFOCUSED_FPS,
            // The player sees none of it: the game steps on a few times for each frame drawn.
            Activity.Hidden => HIDDEN_POLL_HZ,
            _ => frameCap > 0 ? frameCap : monitorHz > 0 ? monitorHz : WindowState.FRAME_CAP_DEFAULT,
        };
        return 1.0 / fps;
    }

    /// <summary>The activity once the time since the last input is known: a focused or unfocused window rests after
    /// <see cref="REST_AFTER_SECONDS"/>.</summary>
    public static Activity Rest(Activity activity, double secondsWithoutInput) => secondsWithoutInput < REST_AFTER_SECONDS
        ? activity
        : activity switch
        {
            Activity.Focused => Activity.Away,
            Activity.Unfocused => Activity.Resting,
            _ => activity,
        };

    /// <summary>What the turn at <paramref name="now"/> (seconds) draws; <paramref name="changed"/> is true when input
    /// arrived or the window changed since the last turn.</summary>
    public Frame ShouldDraw(Activity activity, double now, bool changed)
    {
        if (changed)
        {
            _livelyUntil = now + LIVELY_SECONDS;
        }

        var frame = activity switch
        {
            Activity.Minimized => Frame.None,
            Activity.Quiet => now < _livelyUntil ? Frame.Full
                : now - _lastDraw >= 1.0 / QUIET_FPS ? Frame.Repeat
                : Frame.None,
            Activity.Away => Every(now, AWAY_FPS),
            Activity.Resting => Every(now, RESTING_FPS),
            Activity.Hidden => Every(now, HIDDEN_FPS),
            _ => Frame.Full,
        };
        if (frame != Frame.None)
        {
            _lastDraw = now;
        }

        return frame;
    }

    /// <summary>A full frame at this rate on average, whatever the loop's own: each is due a period after the one
    /// before was due, unless the loop fell a whole period behind.</summary>
    private Frame Every(double now, int fps)
    {
        if (now < _due)
        {
            return Frame.None;
        }

        var period = 1.0 / fps;
        _due = (now - _due < period ? _due : now) + period;
        return Frame.Full;
    }
}
