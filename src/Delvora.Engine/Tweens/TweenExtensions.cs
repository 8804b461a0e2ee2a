using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Tweens;

/// <summary>Tweens on transforms and materials. Each belongs to the object it animates and dies with it; outside a
/// scene the end value is applied at once.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Run(t, new Tweener<Vector3>(() => t.Position, v => t.Position = v, to, duration, Lerp.Vector3));

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Run(t, new Tweener<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, Lerp.Vector3));

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Run(t, new Tweener<Vector3>(() => t.LocalScale, v => t.LocalScale = v, to, duration, Lerp.Vector3));

    public static Tween TweenScaleY(this Transform t, float to, float duration) =>
        Run(t, new Tweener<float>(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, to, duration,
            Lerp.Float));

    /// <summary>Rotates the local Euler angles (degrees) to <paramref name="to"/>.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Fast)
    {
        var from = Vector3.Zero;
        var end = to;
        var tween = new Tweener<float>(() => 0f, p => t.LocalEulerAngles = Lerp.Vector3(from, end, p), 1f, duration,
            Lerp.Float);
        tween.OnPlay(() =>
        {
            from = t.LocalEulerAngles;
            end = mode == RotateMode.Fast ? from + ShortestDelta(from, to) : to;
        });
        return Run(t, tween);
    }

    /// <summary>Turns the world rotation to look at <paramref name="worldTarget"/>; with <paramref name="yAxisOnly"/> it
    /// turns about the vertical axis only.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 worldTarget, float duration, bool yAxisOnly = true)
    {
        var from = Quaternion.Identity;
        var end = Quaternion.Identity;
        var tween = new Tweener<float>(() => 0f, p => t.Rotation = Quaternion.Slerp(from, end, p), 1f, duration,
            Lerp.Float);
        tween.OnPlay(() =>
        {
            from = t.Rotation;
            var dir = worldTarget - t.Position;
            if (yAxisOnly)
            {
                dir.Y = 0;
            }

            end = dir.LengthSquared() < 1e-10f ? from : LookRotation(Vector3.Normalize(dir));
        });
        return Run(t, tween);
    }

    /// <summary>Moves in a jump arc to the world position <paramref name="to"/>: straight in x and z, and up to
    /// <paramref name="jumpPower"/> above the straight line in y, <paramref name="jumps"/> times.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float jumpPower, int jumps, float duration)
    {
        var from = Vector3.Zero;
        var count = Math.Max(1, jumps);
        var tween = new Tweener<float>(() => 0f, p =>
        {
            var frac = p * count % 1f;
            if (p >= 1f)
            {
                frac = 0f;
            }

            var pos = Lerp.Vector3(from, to, p);
            pos.Y += jumpPower * 4f * frac * (1f - frac);
            t.Position = pos;
        }, 1f, duration, Lerp.Float);
        tween.OnPlay(() => from = t.Position);
        return Run(t, tween);
    }

    public static Tween TweenColor(this Material m, Color to, float duration, GameObject owner) =>
        Run(owner.Transform, new Tweener<Color>(() => m.Color, c => m.Color = c, to, duration, Color.Lerp));

    public static Tween TweenTiling(this Material m, Vector2 to, float duration, GameObject owner) =>
        Run(owner.Transform, new Tweener<Vector2>(() => m.Tiling, v => m.Tiling = v, to, duration, Lerp.Vector2));

    /// <summary>Kills the tweens of this object (completing them first when asked).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.GameObject.Scene?.Tweens.Kill(t.GameObject, complete) ?? 0;

    public static Quaternion LookRotation(Vector3 forward)
    {
        // Yaw and pitch that turn +Z onto forward, with +Y kept up.
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private static Vector3 ShortestDelta(Vector3 from, Vector3 to) =>
        new(Shortest(to.X - from.X), Shortest(to.Y - from.Y), Shortest(to.Z - from.Z));

    private static float Shortest(float delta)
    {
        delta %= 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return delta;
    }

    /// <summary>Starts a tween that belongs to <paramref name="owner"/>'s object in its scene; outside a scene it jumps
    /// to its end at once.</summary>
    public static T Play<T>(this T tween, Transform owner) where T : Tween
    {
        tween.SetTarget(owner.GameObject);
        var scene = owner.GameObject.Scene;
        if (scene is null)
        {
            tween.Kill(complete: true);
            return tween;
        }

        return scene.Tweens.Add(tween);
    }

    private static Tween Run(Transform owner, Tween tween) => tween.Play(owner);
}
