using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward axis. The scene is left-handed like the
/// engines mobile games are written for: seen through the camera, +X is right, +Y up and +Z into the screen. The
/// view matrix carries the mirror that this needs on top of System.Numerics' right-handed math, so a renderer
/// that draws with these matrices must flip its face culling.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    public float NearPlane { get; set; } = 0.1f;

    public float FarPlane { get; set; } = 500f;

    /// <summary>Size of the screen the camera draws to, in pixels; set by the host every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(UI.UiCanvas.ReferenceWidth, UI.UiCanvas.ReferenceHeight);

    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up)
        * Matrix4x4.CreateScale(-1f, 1f, 1f);

    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfView(
        FieldOfView * MathF.PI / 180f, ScreenSize.X / MathF.Max(1, ScreenSize.Y), NearPlane, FarPlane);

    /// <summary>A ray from the camera through a screen point (pixels, origin at the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / ScreenSize.X * 2f - 1f, 1f - screen.Y / ScreenSize.Y * 2f);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse);
        var near = Vector4.Transform(new Vector4(ndc, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>Screen pixel of a world point (origin at the top left), and whether it lies in front of the camera.</summary>
    public (Vector2 Screen, bool InFront) WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        if (clip.W <= 0)
        {
            return (Vector2.Zero, false);
        }

        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return (new Vector2((ndc.X + 1f) * 0.5f * ScreenSize.X, (1f - ndc.Y) * 0.5f * ScreenSize.Y), true);
    }
}
