using System.Numerics;
using Delvora.Engine.Rendering;
using Raylib_cs;
using Camera = Delvora.Engine.Rendering.Camera;

namespace Delvora.Desktop.Rendering;

/// <summary>The view and projection the world is drawn with, in System.Numerics' row-vector form.</summary>
public readonly record struct ViewSetup(Matrix4x4 View, Matrix4x4 Projection, Vector3 Position)
{
    /// <summary>Used until the scene has a camera: the world seen from above and behind, as on the phone.</summary>
    public static readonly Vector3 FallbackPosition = new(0f, 62f, -54f);

    public static ViewSetup From(Camera? camera, int width, int height, Vector3 shake)
    {
        var aspect = width / (float)Math.Max(1, height);
        if (camera is null)
        {
            var view = Matrix4x4.CreateLookAt(FallbackPosition + shake, new Vector3(0f, 0f, 3f) + shake, Vector3.UnitY)
                * Matrix4x4.CreateScale(-1f, 1f, 1f);
            return new ViewSetup(view, GlPerspective(40f, aspect, 0.3f, 600f), FallbackPosition);
        }

        var v = camera.ViewMatrix;
        if (shake != Vector3.Zero)
        {
            // A shake moves the eye without turning it.
            var t = camera.Transform;
            var eye = t.Position + shake;
            v = Matrix4x4.CreateLookAt(eye, eye + t.Forward, t.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }

        return new ViewSetup(v, GlPerspective(camera.FieldOfView, aspect, camera.NearPlane, camera.FarPlane),
            camera.Transform.Position);
    }

    /// <summary>Starts drawing the world in this view: rlgl's 3D mode with these matrices; end with
    /// <see cref="End3D"/>.</summary>
    public void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(Vector3.One, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        // The left-handed view mirrors X, which turns the winding of every face around.
        Rlgl.SetCullFace(0);
    }

    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>OpenGL's perspective (depth from -1 to 1), which System.Numerics does not make.</summary>
    public static Matrix4x4 GlPerspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
