using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>A horizontal scroll view: its rectangle is the viewport (children outside it are clipped) and
/// <see cref="Content"/> slides left and right under a drag, gliding on with inertia after release. The content's
/// horizontal anchored position is the scroll offset; it stays between 0 and the overflow.</summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform Content = null!;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;

    private float _velocity;
    private bool _dragging;

    public bool IsDragging => _dragging;

    public float Velocity => _velocity;

    public void StopMovement() => _velocity = 0f;

    /// <summary>The lowest allowed offset (negative when the content is wider than the viewport).</summary>
    public float MinOffset
    {
        get
        {
            var viewport = GetComponent<RectTransform>();
            if (viewport is null || Content is null)
            {
                return 0f;
            }

            return MathF.Min(0f, viewport.Size.X - Content.Size.X * Content.Transform.LocalScale.X);
        }
    }

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = 0f;
        Content?.Transform.GameObject.Scene?.Tweens.Kill(Content.GameObject);
    }

    /// <summary>Moves the content by <paramref name="dx"/> reference pixels over <paramref name="dt"/> seconds.</summary>
    internal void Drag(float dx, float dt)
    {
        if (Content is null)
        {
            return;
        }

        SetOffset(Content.AnchoredPosition.X + dx);
        if (dt > 0)
        {
            // Smoothed so that one jittery sample does not set the glide speed.
            _velocity = Vector2.Lerp(new Vector2(_velocity, 0), new Vector2(dx / dt, 0), 0.5f).X;
        }
    }

    internal void EndDrag() => _dragging = false;

    /// <summary>Reference pixels one notch of the wheel moves the content.</summary>
    public float WheelStep = 306f;

    /// <summary>A turn of the wheel over the view: away from the player toward the start, toward the player on to
    /// the end; a glide or a scroll animation under way stops.</summary>
    public void Wheel(float notches)
    {
        if (Content is null)
        {
            return;
        }

        _velocity = 0f;
        Content.GameObject.Scene?.Tweens.Kill(Content.GameObject);
        SetOffset(Content.AnchoredPosition.X + notches * WheelStep);
    }

    private void SetOffset(float x)
    {
        Content.AnchoredPosition = Content.AnchoredPosition with { X = Math.Clamp(x, MinOffset, 0f) };
    }

    protected internal override void Update()
    {
        if (Content is null || _dragging)
        {
            return;
        }

        var dt = Clock.UnscaledDeltaTime;
        if (MathF.Abs(_velocity) > 1f)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            var before = Content.AnchoredPosition.X;
            SetOffset(before + _velocity * dt);
            if (Content.AnchoredPosition.X == before)
            {
                _velocity = 0f;
            }
        }
        else
        {
            _velocity = 0f;
        }
    }

    /// <summary>Keeps the offset inside the allowed range after the content or the viewport changed size.</summary>
    internal void Clamp()
    {
        if (Content is null)
        {
            return;
        }

        var x = Content.AnchoredPosition.X;
        if (x == Math.Clamp(x, MinOffset, 0f))
        {
            return;
        }

        // A scroll animation may pass the bounds on its way; it is clamped once it is over.
        if (Content.GameObject.Scene?.Tweens.IsTweening(Content.GameObject) != true)
        {
            SetOffset(x);
        }
    }
}
