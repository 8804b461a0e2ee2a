namespace Delvora.Engine.Time;

/// <summary>The clock of one game, advanced once per frame by the host. Game time follows <see cref="TimeScale"/>;
/// unscaled time is real time. A frame's real delta is capped at <see cref="MaxDeltaTime"/> before scaling, so a
/// stall never turns into a jump. Totals are summed in double precision so that long sessions keep their
/// resolution.</summary>
public sealed class GameClock
{
    public const float MaxDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Game seconds since the start.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Real seconds since the start.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double TimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames since the start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Speed of game time; 0 stops it. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || !float.IsFinite(value) ? 0 : value;
    }

    public void Advance(float realSeconds)
    {
        var real = float.IsFinite(realSeconds) && realSeconds > 0 ? MathF.Min(realSeconds, MaxDeltaTime) : 0f;
        UnscaledDeltaTime = real;
        DeltaTime = real * _timeScale;
        UnscaledTimeAsDouble += real;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
