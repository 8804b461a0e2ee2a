using Delvora.Engine.Scene;

namespace Delvora.Engine.Tweens;

/// <summary>An animation over time: waits its delay, then runs for its duration with an ease, in game time or real
/// time. Dies with its target object. Configure it with the fluent setters right after creating it.</summary>
public abstract class Tween
{
    private float _elapsed;
    private bool _playing;
    private Action? _onPlay;
    private Action? _onUpdate;
    private Action? _onComplete;

    public GameObject? Target { get; private set; }

    public float Delay { get; private set; }

    public float Duration { get; protected set; }

    public Ease Ease { get; private set; } = Easing.Default;

    public bool RealTime { get; private set; }

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Set while the tween belongs to a sequence, which drives it instead of the runner.</summary>
    internal Sequence? Owner { get; set; }

    public Tween SetTarget(GameObject? target)
    {
        Target = target;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs on real (unscaled) time instead of game time.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    public Tween OnPlay(Action action)
    {
        _onPlay += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (!_playing)
            {
                Play();
            }

            Apply(1f);
            Finish();
        }

        IsActive = false;
    }

    /// <summary>Total length including the delay.</summary>
    public float TotalDuration => Delay + Duration;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns true when the tween is over.</summary>
    internal bool Advance(float dt) => AdvanceTo(_elapsed + dt);

    /// <summary>Moves to <paramref name="elapsed"/> seconds since the tween was started (delay included).</summary>
    internal bool AdvanceTo(float elapsed)
    {
        if (!IsActive)
        {
            return true;
        }

        if (Target is not null && Target.IsDestroyed)
        {
            IsActive = false;
            return true;
        }

        _elapsed = elapsed;
        if (_elapsed < Delay)
        {
            return false;
        }

        if (!_playing)
        {
            Play();
            if (!IsActive)
            {
                return true;
            }
        }

        var t = Duration <= 0 ? 1f : MathF.Min(1f, (_elapsed - Delay) / Duration);
        Apply(this is Sequence ? t : Easing.Evaluate(Ease, t));
        _onUpdate?.Invoke();
        if (t >= 1f && IsActive)
        {
            Finish();
            IsActive = false;
            return true;
        }

        return !IsActive;
    }

    /// <summary>Captures start values when the tween starts playing (after its delay).</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the animated value for eased progress <paramref name="t"/>.</summary>
    protected abstract void Apply(float t);

    private void Play()
    {
        _playing = true;
        Begin();
        _onPlay?.Invoke();
    }

    private void Finish()
    {
        if (IsComplete)
        {
            return;
        }

        IsComplete = true;
        _onComplete?.Invoke();
    }
}
