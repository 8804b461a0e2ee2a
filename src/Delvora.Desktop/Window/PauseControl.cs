namespace Delvora.Desktop.Window;

/// <summary>The system's pause and resume events: minimising the window is the pause event (the store flushed, the
/// session ended, the reminder scheduled), restoring it the resume event. Losing the focus pauses nothing.
/// Screenshot runs never pause, so their picture is of a playing game.</summary>
public sealed class PauseControl(Action<bool> pauseEvent, bool neverPause)
{
    public bool Paused { get; private set; }

    /// <summary>True when the state changed this frame.</summary>
    public bool Update(bool minimized)
    {
        var paused = minimized && !neverPause;
        if (paused == Paused)
        {
            return false;
        }

        Paused = paused;
        pauseEvent(paused);
        return true;
    }
}
