using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Hud;

/// <summary>The reward-tree button's call to action: after a short wait its holder rocks gently from side to side,
/// a few swings, then rests, over and over, in real time. Paused it leaves the holder where it is.</summary>
public sealed class RewardCallToAction(Transform holder)
{
    public const float DELAY = 1.5f;
    public const float SWING = 1.2f;
    public const float REST = 2.2f;
    public const float ANGLE = 8f;

    private float _time;

    public bool IsPlaying { get; private set; }

    public void Pause() => IsPlaying = false;

    /// <summary>Starts again from the beginning, the first wait included.</summary>
    public void Restart()
    {
        _time = 0f;
        IsPlaying = true;
    }

    public void Step(float realDeltaSeconds)
    {
        if (!IsPlaying || holder.GameObject.IsDestroyed)
        {
            return;
        }

        _time += realDeltaSeconds;
        var t = _time - DELAY;
        var angle = 0f;
        if (t > 0f)
        {
            var phase = t % (SWING + REST);
            if (phase < SWING)
            {
                var u = phase / SWING;
                // Two full swings that fade in and out.
                angle = ANGLE * MathF.Sin(u * MathF.PI) * MathF.Sin(u * 4f * MathF.PI);
            }
        }

        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
