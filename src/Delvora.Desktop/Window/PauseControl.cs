using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Desktop.Window;

/// <summary>The system's pause and resume events: minimising the window is the pause event (the store flushed, the
/// session ended, the reminder scheduled), restoring it the resume event. Losing the focus pauses nothing; it is
/// logged with the coins earned so far, so a report shows whether the game played on.</summary>
public sealed class PauseControl(Action<bool> pauseEvent, ILog log, Func<Amount?> coinsTotal)
{
    private bool? _focused;

    public bool Paused { get; private set; }

    /// <summary>True when the pause state changed this frame.</summary>
    public bool Update(bool minimized, bool focused)
    {
        var changed = minimized != Paused;
        if (changed)
        {
            Paused = minimized;
            log.Info("Window", Paused ? "minimised: the game pauses" : "restored: the game resumes");
            pauseEvent(Paused);
        }

        if (!minimized && focused != _focused)
        {
            if (_focused is not null)
            {
                log.Info("Window", focused
                    ? $"focus back at {coinsTotal() ?? Amount.Zero} coins earned"
                    : $"focus lost at {coinsTotal() ?? Amount.Zero} coins earned; the game plays on at {FramePacer.UNFOCUSED_FPS} frames a second");
            }

            _focused = focused;
        }

        return changed;
    }
}
