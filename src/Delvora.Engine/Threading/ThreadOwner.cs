using System.Diagnostics;

namespace Delvora.Engine.Threading;

/// <summary>
/// Says which thread may use something that is not thread-safe, and fails at once, in Debug builds, when another
/// thread does. The first thread that asserts holds it until it lets go with <see cref="Release"/>; the next thread
/// to assert then takes it over. Two threads that take turns (one hands over, the other takes it) therefore pass,
/// and two that overlap fail. Every operation is compiled out of Release builds.
/// </summary>
public sealed class ThreadOwner(string what)
{
    private const int NONE = 0;

    private int _holder = NONE;
    private bool _kept;

    /// <summary>What is guarded, as the failure names it.</summary>
    public string What { get; } = what;

    /// <summary>The calling thread holds this (taking it when nobody does); throws when another thread holds it.</summary>
    [Conditional("DEBUG")]
    public void Assert()
    {
        var me = Environment.CurrentManagedThreadId;
        var holder = Volatile.Read(ref _holder);
        if (holder == NONE)
        {
            holder = Interlocked.CompareExchange(ref _holder, me, NONE);
            if (holder == NONE)
            {
                return;
            }
        }

        if (holder != me)
        {
            throw new InvalidOperationException(
                $"{What} is used on thread {me} ({Thread.CurrentThread.Name ?? "unnamed"}) while thread {holder} holds it");
        }
    }

    /// <summary>The calling thread takes this for good: it never hands it over (the window's thread).</summary>
    [Conditional("DEBUG")]
    public void Keep()
    {
        Assert();
        _kept = true;
    }

    /// <summary>The calling thread, which holds this, lets go, for another thread to take it over.</summary>
    [Conditional("DEBUG")]
    public void Release()
    {
        Assert();
        if (_kept)
        {
            throw new InvalidOperationException($"{What} is kept by thread {_holder} and is never handed over");
        }

        Volatile.Write(ref _holder, NONE);
    }
}
