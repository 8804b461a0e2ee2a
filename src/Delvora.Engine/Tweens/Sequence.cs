namespace Delvora.Engine.Tweens;

/// <summary>Tweens and callbacks laid out on one timeline: appended one after another, joined to run with the
/// previous one, or separated by intervals.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private float _lastStart;
    private float _time;

    /// <summary>Seconds into the sequence's own timeline.</summary>
    public float Elapsed => _time;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = Duration;
        _items.Add(new Item(_lastStart, tween, null));
        Duration = MathF.Max(Duration, _lastStart + tween.TotalDuration);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _items.Add(new Item(_lastStart, tween, null));
        Duration = MathF.Max(Duration, _lastStart + tween.TotalDuration);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        _items.Add(new Item(at, tween, null));
        Duration = MathF.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _items.Add(new Item(Duration, null, callback));
        return this;
    }

    protected override void Apply(float t)
    {
        _time = t * Duration;
        foreach (var item in _items)
        {
            if (item.Callback is not null)
            {
                if (!item.Done && item.Start <= _time)
                {
                    item.Done = true;
                    item.Callback();
                }

                continue;
            }

            var tween = item.Tween!;
            if (!tween.IsActive || _time < item.Start || (_time == item.Start && tween.TotalDuration > 0))
            {
                continue;
            }

            // Each child is placed at its own local time, so it reaches its end exactly when the sequence passes it.
            var end = item.Start + tween.TotalDuration;
            tween.AdvanceTo(_time >= end ? tween.TotalDuration : _time - item.Start);
        }
    }

    private void Adopt(Tween tween)
    {
        tween.Owner = this;
        if (tween.Target is null && Target is not null)
        {
            tween.SetTarget(Target);
        }
    }

    private sealed class Item(float start, Tween? tween, Action? callback)
    {
        public float Start { get; } = start;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public bool Done { get; set; }
    }
}
