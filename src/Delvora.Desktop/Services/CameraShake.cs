using System.Numerics;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>The desktop's haptics: a short, decaying screen shake. The window loop calls <see cref="Offset"/>
/// once a frame and moves the drawn world by it (in pixels).</summary>
public sealed class CameraShake : IHaptics
{
    private const float DURATION = 0.18f;

    private float _amplitude;
    private float _left;
    private float _phase;

    public void Play(VibrationManager.HapticTypes type)
    {
        // Fraction of the screen height.
        var amplitude = type switch
        {
            VibrationManager.HapticTypes.HeavyImpact or VibrationManager.HapticTypes.Failure => 0.008f,
            VibrationManager.HapticTypes.MediumImpact or VibrationManager.HapticTypes.RigidImpact
                or VibrationManager.HapticTypes.Warning => 0.005f,
            _ => 0.0025f,
        };
        _amplitude = MathF.Max(_left > 0 ? _amplitude : 0f, amplitude);
        _left = DURATION;
    }

    /// <summary>The shake this frame, in pixels for a screen <paramref name="screenHeight"/> pixels tall.</summary>
    public Vector2 Offset(float realDeltaSeconds, int screenHeight)
    {
        if (_left <= 0)
        {
            return Vector2.Zero;
        }

        _left = MathF.Max(0, _left - realDeltaSeconds);
        _phase += realDeltaSeconds * 70f;
        var k = _amplitude * screenHeight * (_left / DURATION);
        return new Vector2(MathF.Sin(_phase) * k, MathF.Cos(_phase * 1.3f) * k);
    }
}
