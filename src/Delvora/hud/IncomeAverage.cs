using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>Coins per second as a moving average over the last <see cref="WINDOW"/> seconds of game time: the lifetime
/// total is sampled every <see cref="SAMPLE"/> s, and the rate is the rise from the oldest sample still in the window to
/// now. A total that falls (another save was loaded) starts the average afresh. Allocates nothing after creation.</summary>
public sealed class IncomeAverage
{
    public const float WINDOW = 30f;
    public const float SAMPLE = 0.5f;

    private readonly float[] _times = new float[(int)(WINDOW / SAMPLE) + 2];
    private readonly Amount[] _totals = new Amount[(int)(WINDOW / SAMPLE) + 2];
    private int _first;
    private int _count;

    public double PerSecond { get; private set; }

    public void Add(float time, Amount total)
    {
        if (_count > 0 && total < _totals[Last])
        {
            _count = 0;
        }

        if (_count == 0 || time - _times[Last] >= SAMPLE)
        {
            if (_count == _times.Length)
            {
                Drop();
            }

            var at = (_first + _count) % _times.Length;
            (_times[at], _totals[at]) = (time, total);
            _count++;
        }

        // The oldest sample kept is the last one at or before the window's start.
        while (_count > 1 && _times[(_first + 1) % _times.Length] <= time - WINDOW)
        {
            Drop();
        }

        var span = time - _times[_first];
        PerSecond = span > 0f ? (total - _totals[_first]).ToDouble() / span : 0.0;
    }

    private int Last => (_first + _count - 1) % _times.Length;

    private void Drop()
    {
        _first = (_first + 1) % _times.Length;
        _count--;
    }
}
