namespace Delvora.Engine.Tweens;

/// <summary>Animates one value from what the getter reads when the tween starts to the end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;

    public Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = to;
        Duration = MathF.Max(0, duration);
    }

    public T EndValue { get; }

    protected override void Begin() => _from = _getter();

    protected override void Apply(float t) => _setter(_lerp(_from, EndValue, t));
}
