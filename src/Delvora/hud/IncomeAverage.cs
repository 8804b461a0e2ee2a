namespace Delvora.Hud;

/// <summary>A rate as a moving average over the last <see cref="WINDOW"/> seconds of a clock: what is earned is gathered
/// into samples every <see cref="SAMPLE"/> s, and the rate is what was earned after the oldest sample still in the
/// window, over the time since it. Amounts are kept per sample, never as a running sum, so a small rate still reads
/// after huge ones. A clock that goes back starts the average afresh. Allocates nothing after creation.</summary>
public sealed class IncomeAverage
{
    public const float WINDOW = 30f;
    public const float SAMPLE = 0.5f;

    private readonly float[] _times = new float[(int)(WINDOW / SAMPLE) + 2];
    private readonly double[] _amounts = new double[(int)(WINDOW / SAMPLE) + 2];
    private int _first;
    private int _count;
    private double _pending;

    public double PerSecond { get; private set; }

    /// <summary>Seconds the average spans now: <see cref="WINDOW"/> once it has seen that long.</summary>
    public float Span { get; private set; }

    /// <summary>At <paramref name="time"/>, <paramref name="earned"/> more since the last call.</summary>
    public void Add(float time, double earned)
    {
        if (_count > 0 && time < _times[Last])
        {
            Clear();
        }

        _pending += earned;
        if (_count == 0 || time - _times[Last] >= SAMPLE)
        {
            if (_count == _times.Length)
            {
                Drop();
            }

            var at = (_first + _count) % _times.Length;
            (_times[at], _amounts[at]) = (time, _pending);
            _pending = 0;
            _count++;
        }

        // The oldest sample kept is the last one at or before the window's start.
        while (_count > 1 && _times[(_first + 1) % _times.Length] <= time - WINDOW)
        {
            Drop();
        }

        // The oldest sample's amount was earned before it, outside the span.
        var sum = _pending;
        for (var i = 1; i < _count; i++)
        {
            sum += _amounts[(_first + i) % _times.Length];
        }

        Span = time - _times[_first];
        PerSecond = Span > 0f ? sum / Span : 0.0;
    }

    public void Clear()
    {
        _count = 0;
        _pending = 0;
        Span = 0f;
        PerSecond = 0.0;
    }

    private int Last => (_first + _count - 1) % _times.Length;

    private void Drop()
    {
        _first = (_first + 1) % _times.Length;
        _count--;
    }
}
