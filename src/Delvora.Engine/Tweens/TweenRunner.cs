using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Engine.Tweens;

/// <summary>Runs the scene's tweens once per frame, each on game or real time.</summary>
public sealed class TweenRunner(GameClock clock, ILog log)
{
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _added = [];

    public int ActiveCount => _active.Count + _added.Count;

    public T Add<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    /// <summary>A float tween between what <paramref name="getter"/> reads at the start and <paramref name="to"/>.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new Tweener<float>(getter, setter, to, duration, Lerp.Float));

    public Sequence Sequence(GameObject? target = null)
    {
        var sequence = new Sequence();
        sequence.SetTarget(target);
        return Add(sequence);
    }

    /// <summary>Kills every running tween of <paramref name="target"/>, completing them first when asked.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        // Counts are taken first: tweens started by completion callbacks are not part of this kill.
        return KillIn(_active, _active.Count, target, complete) + KillIn(_added, _added.Count, target, complete);
    }

    private static int KillIn(List<Tween> list, int count, GameObject target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var tween = list[i];
            if (tween.Owner is null && tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public bool IsTweening(GameObject target) =>
        _active.Exists(t => t.IsActive && ReferenceEquals(t.Target, target))
        || _added.Exists(t => t.IsActive && ReferenceEquals(t.Target, target));

    public void Step()
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }

        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _active[i];
            if (tween.Owner is not null || !tween.IsActive)
            {
                continue;
            }

            try
            {
                tween.Advance(tween.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
            catch (Exception e)
            {
                log.Error("Tween", e.ToString());
                tween.Kill();
            }
        }

        _active.RemoveAll(static t => !t.IsActive || t.Owner is not null);
    }
}
