using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;

namespace Delvora.World;

/// <summary>A column's shrink after a hit kept as a value on the column and advanced by its world: the same
/// animation as <see cref="ColumnShrink"/> (scale and block tiling together, the default ease) without an object per
/// hit.</summary>
internal struct ColumnShrinkState
{
    public bool Running;
    private Transform _body;
    private Material? _blocks;
    private float _to;
    private float _fromScale;
    private float _fromTiling;
    private float _duration;
    private float _elapsed;

    public static ColumnShrinkState Start(Transform body, Material? blocks, float to, float duration) => new()
    {
        Running = true,
        _body = body,
        _blocks = blocks,
        _to = to,
        _fromScale = body.LocalScale.Y,
        _fromTiling = blocks?.Tiling.Y ?? 0f,
        _duration = MathF.Max(0, duration),
    };

    /// <summary>Moves on by <paramref name="dt"/>; true while the shrink goes on.</summary>
    public bool Advance(float dt)
    {
        _elapsed += dt;
        var t = _duration <= 0 ? 1f : MathF.Min(1f, _elapsed / _duration);
        Apply(Easing.Evaluate(Easing.Default, t));
        Running = t < 1f;
        return Running;
    }

    public readonly void Apply(float t)
    {
        _body.LocalScale = _body.LocalScale with { Y = _fromScale + (_to - _fromScale) * t };
        if (_blocks is not null)
        {
            _blocks.Tiling = new Vector2(1, _fromTiling + (_to - _fromTiling) * t);
        }
    }
}
