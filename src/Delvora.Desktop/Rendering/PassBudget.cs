namespace Delvora.Desktop.Rendering;

/// <summary>Decides whether a full-screen post pass pays its way by what it costs in CPU time, not in frame time: a
/// software GL draws it on the CPU, and on many threads a fast frame is not a cheap one. After <see cref="SETTLE"/>
/// frames, <see cref="TRIAL"/> frames run with the pass and as many without; the pass stays on when the process's CPU
/// time per frame grew by no more than the budget. A new window size is tried anew, as the pass's cost follows its
/// pixels.</summary>
/// <param name="budgetMs">CPU milliseconds per frame the pass may add.</param>
/// <param name="cpu">The process's CPU time so far (all its threads, the GL's own included).</param>
public sealed class PassBudget(double budgetMs, Func<TimeSpan> cpu)
{
    public const int SETTLE = 20;
    public const int TRIAL = 30;

    /// <summary>CPU milliseconds per frame a post pass may add by default: an eighth of a core at 60 frames a second.</summary>
    public const double DEFAULT_BUDGET_MS = 2.0;

    private (int Width, int Height) _size;
    private int _frame;
    private TimeSpan _mark;
    private double _withMs;
    private bool? _decided;

    public double BudgetMs => budgetMs;

    /// <summary>What the pass added per frame at the last trial, in CPU milliseconds; null before one ends.</summary>
    public double? CostMs { get; private set; }

    /// <summary>Whether the trial has ended for the current size.</summary>
    public bool Decided => _decided is not null;

    /// <summary>Whether this frame, of this size, runs the pass; call once a frame.</summary>
    public bool Frame(int width, int height)
    {
        if ((width, height) != _size)
        {
            _size = (width, height);
            _frame = 0;
            _decided = null;
        }

        if (_decided is { } decided)
        {
            return decided;
        }

        var f = _frame++;
        if (f == SETTLE)
        {
            _mark = cpu();
        }
        else if (f == SETTLE + TRIAL)
        {
            var now = cpu();
            _withMs = (now - _mark).TotalMilliseconds / TRIAL;
            _mark = now;
        }
        else if (f == SETTLE + 2 * TRIAL)
        {
            var withoutMs = (cpu() - _mark).TotalMilliseconds / TRIAL;
            CostMs = _withMs - withoutMs;
            _decided = CostMs <= budgetMs;
            return _decided.Value;
        }

        // The pass first, so that a start-up still settling can only make it look dearer than it is.
        return f >= SETTLE && f < SETTLE + TRIAL;
    }
}
