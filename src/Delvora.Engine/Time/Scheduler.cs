using Delvora.Engine.Scene;

namespace Delvora.Engine.Time;

/// <summary>Delayed and repeating calls owned by a behaviour. A call never runs inside the frame that scheduled it,
/// and is dropped when its owner is destroyed, deactivated or cancels it first. Due calls run in the order they
/// were scheduled. A repeating call that fell several intervals behind (a long frame) catches up within the frame,
/// up to <see cref="MaxCatchUp"/> runs.</summary>
public sealed class Scheduler(GameClock clock)
{
    public const int MaxCatchUp = 64;

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _added = [];

    public int PendingCount => _entries.Count + _added.Count;

    /// <summary>One call after <paramref name="delay"/> seconds (game seconds, or real ones with
    /// <paramref name="realTime"/>). Ignored when the owner is destroyed or inactive.</summary>
    public void Schedule(Behaviour owner, float delay, Action action, bool realTime = false) =>
        Add(new Entry(owner, action, Now(realTime) + Math.Max(0, delay), 0, realTime, clock.FrameCount));

    /// <summary>A call after <paramref name="delay"/> game seconds, then every <paramref name="interval"/> game seconds.</summary>
    public void ScheduleRepeating(Behaviour owner, Action action, float delay, float interval) =>
        Add(new Entry(owner, action, clock.TimeAsDouble + Math.Max(0, delay), Math.Max(interval, 1e-3f), false,
            clock.FrameCount));

    public void CancelAll(Behaviour owner)
    {
        if (owner.PendingCalls == 0)
        {
            return;
        }

        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
            }
        }

        _added.RemoveAll(e => ReferenceEquals(e.Owner, owner));
        owner.PendingCalls = 0;
    }

    /// <summary>Cancels the pending calls of <paramref name="owner"/> that run <paramref name="action"/> (the same
    /// delegate instance, or one of the same method on the same target).</summary>
    public void Cancel(Behaviour owner, Action action)
    {
        if (owner.PendingCalls == 0)
        {
            return;
        }

        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Action.Equals(action))
            {
                Cancel(e);
            }
        }

        for (var i = _added.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_added[i].Owner, owner) && _added[i].Action.Equals(action))
            {
                _added.RemoveAt(i);
                owner.PendingCalls--;
            }
        }
    }

    public bool HasPending(Behaviour owner) => owner.PendingCalls > 0;

    /// <summary>Runs every due call. Calls scheduled while this runs wait for a later frame.</summary>
    public void RunDue(Action<Exception, string> onException)
    {
        if (_added.Count > 0)
        {
            _entries.AddRange(_added);
            _added.Clear();
        }

        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            var runs = 0;
            for (; runs < MaxCatchUp; runs++)
            {
                if (e.Cancelled || e.Frame >= clock.FrameCount || Now(e.RealTime) < e.Due)
                {
                    break;
                }

                if (!e.Owner.IsAlive() || !e.Owner.GameObject.ActiveInHierarchy)
                {
                    Cancel(e);
                    break;
                }

                if (e.Interval > 0)
                {
                    e.Due += e.Interval;
                }
                else
                {
                    Cancel(e);
                }

                try
                {
                    e.Action();
                }
                catch (Exception ex)
                {
                    onException(ex, $"{e.Owner} delayed call");
                }
            }

            if (runs == MaxCatchUp && !e.Cancelled && Now(false) >= e.Due)
            {
                // Still behind after the catch-up limit: drop the backlog rather than run it forever.
                e.Due = Now(false) + e.Interval;
            }
        }

        _entries.RemoveAll(static e => e.Cancelled);
    }

    private void Add(Entry entry)
    {
        if (!entry.Owner.IsAlive() || !entry.Owner.GameObject.ActiveInHierarchy)
        {
            return;
        }

        entry.Owner.PendingCalls++;
        _added.Add(entry);
    }

    private static void Cancel(Entry e)
    {
        if (!e.Cancelled)
        {
            e.Cancelled = true;
            e.Owner.PendingCalls--;
        }
    }

    private double Now(bool realTime) => realTime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble;

    private sealed class Entry(Behaviour owner, Action action, double due, double interval, bool realTime, int frame)
    {
        public Behaviour Owner { get; } = owner;

        public Action Action { get; } = action;

        public double Due { get; set; } = due;

        public double Interval { get; } = interval;

        public bool RealTime { get; } = realTime;

        public int Frame { get; } = frame;

        public bool Cancelled { get; set; }
    }
}
