/*
 * Checks the delayed and repeating calls a component schedules through Invoke and InvokeRepeating:
 * when they fall due in game or real time, in what order they run, and what drops them. Scheduled
 * lambdas write to _ran, and time moves when a test steps the scene, directly or through Sweep.
 * Calls are tied to the component that scheduled them, so the tests destroy, deactivate or cancel
 * on that owner. The test framework builds a new instance per test, so scene, owner and list start
 * fresh.
 */
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;

namespace Delvora.Engine.Tests.Time;

/// <summary>Each test sweeps time frame by frame and asserts what ran, and when.</summary>
public sealed class SchedulerTests
{
    private readonly Engine.Scene.Scene _scene = TestScenes.New();
    private readonly List<string> _ran = [];
    private readonly Recorder _owner;

    public SchedulerTests() => _owner = _scene.AddWith("owner", new Recorder());

    /// <summary>Frames of <paramref name="dt"/> until <paramref name="seconds"/> real seconds passed; returns the
    /// frame-time (game time) at which each call ran.</summary>
    private List<(string Name, float At)> Sweep(float seconds, float dt = 0.05f)
    {
        var log = new List<(string, float)>();
        // Rounded, because a float quotient just under a whole number would otherwise lose a
        // frame.
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            var before = _ran.Count;
            _scene.Step(dt);
            // Entries added during this step get the clock time after it, so the log shows the
            // frame a call ran in, not the moment it fell due.
            for (var k = before; k < _ran.Count; k++)
            {
                log.Add((_ran[k], _scene.Clock.Time));
            }
        }

        return log;
    }

    [Fact]
    public void Zero_delay_runs_on_the_next_frame_never_inside_the_scheduling_call()
    {
        _owner.Invoke(0f, () => _ran.Add("a"));
        Assert.Empty(_ran);

        _owner.OnUpdate = r =>
        {
            // Scheduled in frame 2 (0.10 s), so the call runs in frame 3 (0.15 s), while "a" runs
            // in frame 1.
            if (_scene.Clock.FrameCount == 2)
            {
                r.Invoke(0f, () => _ran.Add("from update"));
            }
        };
        var log = Sweep(0.2f);
        Assert.Equal([("a", 0.05f), ("from update", 0.15f)], log.Select(l => (l.Name, MathF.Round(l.At, 3))));
    }

    [Fact]
    public void Call_scheduled_by_a_running_call_waits_for_a_later_frame()
    {
        _owner.Invoke(0f, () =>
        {
            _ran.Add("outer");
            // Already due when scheduled, yet it must not join the pass in progress, or a call
            // that reschedules itself with no delay would never let the frame end.
            _owner.Invoke(0f, () => _ran.Add("inner"));
        });
        _scene.Step(0.05f);
        Assert.Equal(["outer"], _ran);
        _scene.Step(0.05f);
        Assert.Equal(["outer", "inner"], _ran);
    }

    [Theory]
    [InlineData(false, 1f, 0.5f)] // game seconds at time scale 2 pass twice as fast
    [InlineData(true, 1f, 1f)] // real seconds ignore the time scale
    public void Delay_counts_game_or_real_seconds(bool realTime, float delay, float realSecondsUntilRun)
    {
        _scene.Clock.TimeScale = 2f;
        _owner.Invoke(delay, () => _ran.Add("x"), realTime);
        var realElapsed = 0f;
        // At scale 2, one game second takes 10 frames of 0.05 s and one real second takes 20. The
        // 5 s limit ends the loop if the call never runs.
        while (_ran.Count == 0 && realElapsed < 5f)
        {
            _scene.Step(0.05f);
            realElapsed += 0.05f;
        }

        Assert.Equal(realSecondsUntilRun, realElapsed, 2);
    }

    [Fact]
    public void Game_time_calls_wait_while_time_is_stopped_and_real_time_calls_do_not()
    {
        _scene.Clock.TimeScale = 0f;
        _owner.Invoke(0.1f, () => _ran.Add("game"));
        _owner.Invoke(0.1f, () => _ran.Add("real"), realTime: true);
        // Ten times the delay passes in real time while game time stands still; the game call
        // keeps its full 0.1 s to wait.
        Sweep(1f);
        Assert.Equal(["real"], _ran);
        _scene.Clock.TimeScale = 1f;
        Sweep(0.2f);
        Assert.Equal(["real", "game"], _ran);
    }

    [Fact]
    public void Repeating_call_runs_first_after_its_delay_then_every_interval()
    {
        _owner.InvokeRepeating(() => _ran.Add("tick"), 0.5f, 1f);
        var log = Sweep(3.6f);
        // The fifth call would fall due at 4.5 s, after the sweep ends.
        Assert.Equal([0.5f, 1.5f, 2.5f, 3.5f], log.Select(l => MathF.Round(l.At, 2)));
    }

    [Fact]
    public void Repeating_call_catches_up_within_a_long_frame()
    {
        _scene.Clock.TimeScale = 3.15f;
        _owner.InvokeRepeating(() => _ran.Add("tick"), 0.1f, 0.1f);
        _scene.Step(1f); // capped to 1/3 s real, 1.05 game seconds
        // Calls fall due at 0.1, 0.2 up to 1.0. Ending at 1.05 keeps the frame clear of the tenth
        // and eleventh due times, so rounding cannot change the count.
        Assert.Equal(10, _ran.Count);
    }

    [Fact]
    public void Calls_are_dropped_when_the_owner_is_destroyed_deactivated_or_cancels_first()
    {
        var other = _scene.AddWith("other", new Recorder());
        var third = _scene.AddWith("third", new Recorder());
        _owner.Invoke(0.2f, () => _ran.Add("destroyed"));
        other.Invoke(0.2f, () => _ran.Add("deactivated"));
        other.InvokeRepeating(() => _ran.Add("deactivated repeat"), 0.2f, 0.2f);
        third.Invoke(0.2f, () => _ran.Add("cancelled"));
        third.InvokeRepeating(() => _ran.Add("cancelled repeat"), 0f, 0.1f);
        // Runs the zero-delay repeat once, so a call that has already started repeating is
        // cancelled too; the rest are still waiting for 0.2 s.
        _scene.Step(0.05f);
        _ran.Clear();

        _scene.Destroy(_owner.GameObject);
        other.GameObject.SetActive(false);
        // Reactivating before the calls fall due shows that deactivation discards them instead of
        // pausing them.
        other.GameObject.SetActive(true);
        third.CancelInvokes();
        Assert.False(third.Scene!.Scheduler.HasPending(third));
        Sweep(1f);
        Assert.Empty(_ran);
    }

    [Fact]
    public void Cancelling_one_action_leaves_the_owners_other_calls_running()
    {
        // Kept in a variable because CancelInvoke is given the same delegate that was scheduled.
        Action refresh = () => _ran.Add("refresh");
        _owner.InvokeRepeating(refresh, 0.1f, 0.1f);
        _owner.InvokeRepeating(() => _ran.Add("other"), 0.1f, 0.1f);
        _owner.CancelInvoke(refresh);
        _scene.Step(0.05f);
        // Rescheduled at 0.05 s for 0.15 s and cancelled again at 0.10 s, so "refresh" is never
        // due while scheduled.
        _owner.InvokeRepeating(refresh, 0.1f, 0.1f);
        _scene.Step(0.05f);
        _owner.CancelInvoke(refresh);
        Sweep(0.5f);
        Assert.DoesNotContain("refresh", _ran);
        Assert.Contains("other", _ran);
        Assert.True(_scene.Scheduler.HasPending(_owner));
        _owner.CancelInvokes();
        Assert.False(_scene.Scheduler.HasPending(_owner));
    }

    [Fact]
    public void Call_scheduled_on_an_inactive_owner_is_ignored()
    {
        _owner.GameObject.SetActive(false);
        _owner.Invoke(0f, () => _ran.Add("x"));
        // Active again before the first step, so the call must have been refused when it was made.
        _owner.GameObject.SetActive(true);
        Sweep(0.5f);
        Assert.Empty(_ran);
    }

    [Fact]
    public void Owner_destroyed_by_an_earlier_call_in_the_same_frame_loses_its_own()
    {
        var victim = _scene.AddWith("victim", new Recorder());
        _owner.Invoke(0.1f, () => _scene.Destroy(victim.GameObject));
        // Both calls fall due at 0.1 s; the one scheduled first runs first and destroys this owner
        // before its turn.
        victim.Invoke(0.1f, () => _ran.Add("victim"));
        Sweep(0.5f);
        Assert.Empty(_ran);
    }

    [Fact]
    public void A_failing_call_is_reported_and_the_others_still_run()
    {
        var errors = new List<string>();
        // Receives what a scheduled call throws, so the exception does not leave Step and "good"
        // runs in the same frame.
        _scene.OnException = (e, _) => errors.Add(e.Message);
        _owner.Invoke(0f, () => throw new InvalidOperationException("bad"));
        _owner.Invoke(0f, () => _ran.Add("good"));
        _scene.Step(0.05f);
        Assert.Equal(["bad"], errors);
        Assert.Equal(["good"], _ran);
    }
}
