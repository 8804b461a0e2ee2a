/*
 * Blends start and end values by eased progress, mostly as the delegate a Tweener calls on each
 * Apply.
 */
using System.Numerics;

namespace Delvora.Engine.Tweens;

/// <summary>Unclamped interpolations, so that overshooting eases (back, elastic) overshoot.</summary>
public static class Lerp
{
    /// <summary>
    /// From 10 to 20, t = 1.1 gives about 21.
    /// </summary>
    public static float Float(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector4 Vector4(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
}
