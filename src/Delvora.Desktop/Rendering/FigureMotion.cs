using System.Numerics;

namespace Delvora.Desktop.Rendering;

/// <summary>The procedural motion of one figure: walk cycle from the distance it moved, strike after a mining
/// trigger, breathing when idle. Angles are rotations about the figure's X axis; negative swings forward.</summary>
public sealed class FigureMotion
{
    public const float STRIKE_SECONDS = 0.42f;

    private Vector3 _lastPosition;
    private bool _hasPosition;
    private float _walkBlend;
    private float _strike = -1f;
    private float _time;

    public float Phase { get; private set; }

    /// <summary>Frame stamp of the last draw, to forget figures that left the scene.</summary>
    public long SeenFrame { get; set; }

    public bool Striking => _strike >= 0f;

    /// <param name="walking">The animator's "Walk" value, or null to infer it from the movement.</param>
    public void Advance(Vector3 position, float dt, float stride, bool? walking, bool mineFired)
    {
        _time += dt;
        var moved = 0f;
        if (_hasPosition)
        {
            var d = position - _lastPosition;
            d.Y = 0f;
            moved = d.Length();
            // A jump (respawn, teleport) is no step.
            if (moved > 3f)
            {
                moved = 0f;
            }
        }

        _lastPosition = position;
        _hasPosition = true;
        var isWalking = walking ?? (dt > 0f && moved / dt > 0.08f);
        var target = isWalking ? 1f : 0f;
        _walkBlend += (target - _walkBlend) * MathF.Min(1f, dt * 10f);
        Phase += isWalking ? MathF.Max(moved, dt * 0.6f * stride) / stride * MathF.Tau : 0f;
        if (Phase > 1000f)
        {
            Phase -= MathF.Tau * 150f;
        }

        if (mineFired)
        {
            _strike = 0f;
        }
        else if (_strike >= 0f)
        {
            _strike += dt;
            if (_strike > STRIKE_SECONDS)
            {
                _strike = -1f;
            }
        }
    }

    public float LegAngle(bool left, float swing) => MathF.Sin(Phase) * swing * _walkBlend * (left ? 1f : -1f);

    public float ArmAngle(bool left, float swing)
    {
        var walk = -MathF.Sin(Phase) * swing * _walkBlend * (left ? 1f : -1f);
        if (left || _strike < 0f)
        {
            return walk + (left ? 0f : -0.15f);
        }

        return StrikeAngle(_strike);
    }

    /// <summary>Raise the tool over the head, then bring it down fast, then settle.</summary>
    public static float StrikeAngle(float t)
    {
        const float raise = 0.17f;
        const float hit = 0.27f;
        const float up = -2.6f;
        const float down = -0.25f;
        if (t < raise)
        {
            var k = t / raise;
            return up * (1f - (1f - k) * (1f - k));
        }

        if (t < hit)
        {
            var k = (t - raise) / (hit - raise);
            return up + (down - up) * k * k;
        }

        var s = Math.Clamp((t - hit) / (STRIKE_SECONDS - hit), 0f, 1f);
        return down + (-0.15f - down) * s;
    }

    /// <summary>Vertical bob of the whole figure.</summary>
    public float Bob => MathF.Abs(MathF.Sin(Phase)) * 0.03f * _walkBlend + MathF.Sin(_time * 2.2f) * 0.004f * (1f - _walkBlend);

    /// <summary>Forward lean of the body (radians, positive leans forward).</summary>
    public float Lean => _walkBlend * 0.08f + (_strike >= 0f && _strike > 0.17f ? 0.18f * MathF.Sin(MathF.PI * Math.Clamp((_strike - 0.17f) / 0.25f, 0f, 1f)) : 0f);
}
