/*
 * Feeds a pause control a run of window states and checks its events, its return values and its
 * log, where losing focus is logged but only minimising pauses.
 */
using Delvora.Desktop.Window;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Tests.Window;

public sealed class PauseControlTests
{
    [Fact]
    public void OnlyMinimisingIsThePauseEventAndRestoringTheResumeEvent()
    {
        var events = new List<bool>();
        var log = new MemoryLog();
        ulong coins = 5;
        var pause = new PauseControl(events.Add, log, () => coins);

        // (minimised, focused) frame by frame: focused, another window focused, minimised twice, restored.
        var frames = new[] { (false, true), (false, false), (false, false), (true, false), (true, false), (false, true) };
        // ToList runs the updates now; a lazy Select would leave the events empty at the first
        // assert.
        var changes = frames.Select(f => pause.Update(f.Item1, f.Item2)).ToList();

        Assert.Equal([true, false], events);
        // True only on the frames where the pause state flips: the first minimised one and the
        // restored one.
        Assert.Equal([false, false, false, true, false, true], changes);
        Assert.False(pause.Paused);
        Assert.Equal(
            ["focus lost at 5 coins earned; the game plays on at 30 frames a second", "minimised: the game pauses",
                "restored: the game resumes", "focus back at 5 coins earned"],
            log.Lines.Select(l => l.Message));
    }
}
