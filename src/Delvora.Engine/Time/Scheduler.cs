using Delvora.Engine.Scene;

namespace Delvora.Engine.Time;

/// <summary>Delayed and repeating calls owned by a behaviour. A call never runs inside the frame that scheduled it,
/// and is dropped when its owner is destroyed, deactivated or cancels it first. Due calls run in the order they
/// were scheduled.</summary>
public sealed class Scheduler(GameClock clock)
{
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _added = [];

    public int PendingCount => _entries.Count + _added.Count;

    /// <summary>One call after <paramref name="delay"/> seconds (game seconds, or real ones with <paramref name="realTime"/>).</summary>
    public void Schedule(Behaviour owner, float delay, Action action, bool realTime = false) =>
        _added.Add(new Entry(owner, action, Now(realTime) + MathF.Max(0, delay), -1f, realTime, clock.FrameCount));

    /// <summary>A call after <paramref name="delay"/> game seconds, then every <paramref name="interval"/> game seconds.</summary>
    public void ScheduleRepeating(Behaviour owner, Action action, float delay, float interval) =>
        _added.Add(new Entry(owner, action, clock.Time + MathF.Max(0, delay), MathF.Max(interval, 1e-4f), false,
            clock.FrameCount));

    public void CancelAll(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
            }
        }

        _added.RemoveAll(e => ReferenceEquals(e.Owner, owner));
    }

    public bool HasPending(Behaviour owner) =>
        _entries.Exists(e => !e.Cancelled && ReferenceEquals(e.Owner, owner))
        || _added.Exists(e => ReferenceEquals(e.Owner, owner));

    /// <summary>Runs every due call once. Calls scheduled while this runs wait for a later frame.</summary>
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
            if (e.Cancelled || e.Frame >= clock.FrameCount || Now(e.RealTime) < e.Due)
            {
                continue;
            }

            if (!e.Owner.IsAlive() || !e.Owner.GameObject.ActiveInHierarchy)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Interval > 0)
            {
                e.Due += e.Interval;
            }
            else
            {
                e.Cancelled = true;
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

        _entries.RemoveAll(static e => e.Cancelled);
    }

    private float Now(bool realTime) => realTime ? clock.UnscaledTime : clock.Time;

    private sealed class Entry(Behaviour owner, Action action, float due, float interval, bool realTime, int frame)
    {
        public Behaviour Owner { get; } = owner;

        public Action Action { get; } = action;

        public float Due { get; set; } = due;

        public float Interval { get; } = interval;

        public bool RealTime { get; } = realTime;

        public int Frame { get; } = frame;

        public bool Cancelled { get; set; }
    }
}
