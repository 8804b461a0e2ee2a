/*
 * Begin fixes the start and target rotations once and Apply blends between them, so movement
 * during the turn does not change the target.
 */
using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;

namespace Delvora.Workers;

/// <summary>Turns a transform about the vertical axis to face a point; one object per turn.</summary>
public sealed class TurnTowards : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _point;
    private Quaternion _from;
    private Quaternion _to;

    public TurnTowards(Transform transform, Vector3 point, float duration)
    {
        _transform = transform;
        _point = point;
        Duration = MathF.Max(0, duration);
    }

    protected override void Begin()
    {
        _from = _transform.Rotation;
        var dir = _point - _transform.Position;
        // Ignoring the height difference keeps the body upright.
        dir.Y = 0;
        // A point directly above or below gives no direction to normalise, so the rotation is
        // kept.
        _to = dir.LengthSquared() < 1e-10f ? _from : TweenExtensions.LookRotation(Vector3.Normalize(dir));
    }

    protected override void Apply(float t) => _transform.Rotation = Quaternion.Slerp(_from, _to, t);
}
