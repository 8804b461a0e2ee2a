using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;

namespace Delvora.World;

/// <summary>The animation of a column's body after a hit: its vertical scale and the vertical tiling of its block
/// material go to the same target together. One object per hit, as a column is hit many times a second.</summary>
public sealed class ColumnShrink : Tween
{
    private readonly Transform _body;
    private readonly Material? _blocks;
    private readonly float _to;
    private float _fromScale;
    private float _fromTiling;

    public ColumnShrink(Transform body, Material? blocks, float to, float duration)
    {
        _body = body;
        _blocks = blocks;
        _to = to;
        Duration = MathF.Max(0, duration);
    }

    protected override void Begin()
    {
        _fromScale = _body.LocalScale.Y;
        _fromTiling = _blocks?.Tiling.Y ?? 0f;
    }

    protected override void Apply(float t)
    {
        _body.LocalScale = _body.LocalScale with { Y = _fromScale + (_to - _fromScale) * t };
        if (_blocks is not null)
        {
            _blocks.Tiling = new Vector2(1, _fromTiling + (_to - _fromTiling) * t);
        }
    }
}
