using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Effects;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>Draws the scene as it stands each frame: sky, ground, columns, house pieces, workers and effects, all as
/// lit boxes in one instanced call (plus one for the soft shadows). Reads only the scene: renderers, transforms and the
/// camera, whose screen size it keeps up to date.</summary>
public sealed class WorldRenderer : IDisposable
{
    private static readonly EngineColor DefaultColor = new(0.8f, 0.8f, 0.8f);
    private static readonly Matrix4x4 ColumnPivot = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
    private static readonly Matrix4x4 GroundSlab = Matrix4x4.CreateScale(1f, 0.04f, 1f) * Matrix4x4.CreateTranslation(0f, -0.02f, 0f);

    private readonly WorldShader _shader;
    private readonly InstanceBatch _opaque = new();
    private readonly InstanceBatch _shadows = new();
    private readonly List<Renderer> _renderers = new(8192);
    private readonly Dictionary<Renderer, FigureMotion> _motions = [];
    private readonly List<Renderer> _forget = [];
    private readonly BonusEffects _bonusEffects = new();
    private Mesh _cube;
    private long _frame;
    private Camera? _camera;
    private float _groundY;
    private bool _disposed;

    public WorldRenderer()
    {
        _shader = new WorldShader(instanced: true);
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
    }

    public Lighting Light { get; set; } = Lighting.Day;

    public RlColor SkyTop { get; set; } = new(92, 170, 235, 255);

    public RlColor SkyBottom { get; set; } = new(206, 233, 250, 255);

    /// <summary>World offset of the eye this frame.</summary>
    public Vector3 Shake { get; set; }

    /// <summary>Screen offset of the drawn world this frame in pixels (the haptic shake).</summary>
    public Vector2 ShakePixels { get; set; }

    /// <summary>A figure's animator: its "Walk" value and whether "Mine" fired since the last frame. Without an
    /// animator the walk is inferred from the movement.</summary>
    public static (bool? Walk, bool Mine, float Speed) ReadAnimation(GameObject go)
    {
        var animator = go.GetComponent<Animator>();
        return animator is null ? (null, false, 1f) : (animator.GetBool("Walk"), animator.ConsumeTrigger("Mine"), animator.Speed);
    }

    public int InstanceCount => _opaque.Count;

    public int ShadowCount => _shadows.Count;

    public ViewSetup LastView { get; private set; }

    /// <summary>Sky, then the world through the scene's camera.</summary>
    public void Draw(Scene scene, int width, int height, float realDt)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, SkyTop, SkyBottom);
        if (!_camera.IsAlive() || !_camera!.Enabled || _frame % 30 == 0)
        {
            _camera = FindCamera(scene);
        }

        var camera = _camera;
        if (camera is not null)
        {
            camera.ScreenSize = new Vector2(width, height);
        }

        var view = ViewSetup.From(camera, width, height, Shake);
        if (ShakePixels != Vector2.Zero)
        {
            // Moves every point by the same number of pixels, after the perspective divide.
            var shift = Matrix4x4.Identity;
            shift.M41 = 2f * ShakePixels.X / Math.Max(1, width);
            shift.M42 = -2f * ShakePixels.Y / Math.Max(1, height);
            view = view with { Projection = view.Projection * shift };
        }

        LastView = view;
        Collect(scene, realDt);
        DrawBatches(view);
        _bonusEffects.DrawFlash(width, height);
    }

    /// <summary>The first enabled camera of the active objects.</summary>
    public static Camera? FindCamera(Scene scene)
    {
        var found = scene.FindFirst<Camera>();
        return found is not null && found.Enabled ? found : null;
    }

    /// <summary>Fills the instance batches from the scene.</summary>
    public void Collect(Scene scene, float dt)
    {
        _frame++;
        _opaque.Clear();
        _shadows.Clear();
        _renderers.Clear();
        foreach (var root in scene.RootObjects)
        {
            root.CollectComponentsInChildren(_renderers, includeInactive: false);
        }

        foreach (var r in _renderers)
        {
            if (r.Mesh == "plane" && r.Enabled && r.Visible)
            {
                _groundY = r.Transform.Position.Y;
                break;
            }
        }

        foreach (var r in _renderers)
        {
            if (!r.Enabled || !r.Visible || r.IsDestroyed)
            {
                continue;
            }

            Add(r, dt);
        }

        var particles = scene.GetSystem<ParticleSystemRunner>();
        if (particles is not null)
        {
            foreach (ref readonly var p in particles.Particles)
            {
                AddParticle(p.Position, p.Size, p.Color);
            }
        }

        _bonusEffects.Collect(scene, _opaque, dt);
        ForgetVanishedFigures();
    }

    public void DrawBatches(in ViewSetup view)
    {
        Rlgl.DrawRenderBatchActive();
        var dummy = new Camera3D(Vector3.One, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        // The left-handed view mirrors X, which turns the winding of every face around.
        Rlgl.SetCullFace(0);
        _shader.Apply(Light, view.Position);
        _opaque.Draw(_cube, _shader.Material);
        Rlgl.DisableDepthMask();
        _shadows.Draw(_cube, _shader.Material);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void Add(Renderer r, float dt)
    {
        var mats = r.Materials;
        var color = mats.Length > 0 ? mats[0].Color : DefaultColor;
        var world = r.Transform.LocalToWorld;
        switch (r.Mesh)
        {
            case "column":
            {
                var height = r.Transform.LossyScale.Y;
                if (height <= 0.001f)
                {
                    return;
                }

                var tiling = mats.Length > 1 && mats[1].Tiling.Y > 0f ? mats[1].Tiling.Y : height;
                _opaque.Add(ColumnPivot * world, color, SurfaceKind.Column, tiling);
                return;
            }

            case "plane":
                _opaque.Add(GroundSlab * world, color, SurfaceKind.Ground, mats.Length > 0 ? mats[0].Tiling.X : 1f);
                return;
            default:
                var model = FigureLibrary.Find(r.Mesh);
                if (model is null)
                {
                    _opaque.Add(world, color, SurfaceKind.Voxel);
                    return;
                }

                AddFigure(r, model, world, mats.Length > 0 ? mats[0].Color : EngineColor.White, dt);
                return;
        }
    }

    private void AddFigure(Renderer r, FigureModel model, Matrix4x4 world, EngineColor tint, float dt)
    {
        if (!_motions.TryGetValue(r, out var motion))
        {
            motion = new FigureMotion();
            _motions[r] = motion;
        }

        motion.SeenFrame = _frame;
        var isWorker = model.Name.StartsWith("worker:", StringComparison.Ordinal);
        var root = Matrix4x4.CreateScale(model.Scale) * world;
        if (isWorker)
        {
            var (walk, mine, speed) = ReadAnimation(r.GameObject);
            var scale = r.Transform.LossyScale.X * model.Scale;
            motion.Advance(world.Translation, dt * Math.Clamp(speed, 0f, 4f), model.Stride * MathF.Max(0.05f, scale), walk, mine);
            var p = world.Translation;
            var s = 0.62f * scale;
            _shadows.Add(Matrix4x4.CreateScale(s, 0.004f, s) * Matrix4x4.CreateTranslation(p.X, _groundY + 0.012f, p.Z),
                EngineColor.Black, SurfaceKind.Shadow);
        }

        var tinted = tint != EngineColor.White;
        var body = isWorker
            ? Matrix4x4.CreateRotationX(-motion.Lean) * Matrix4x4.CreateTranslation(0f, motion.Bob, 0f)
            : Matrix4x4.Identity;
        foreach (var part in model.Parts)
        {
            var pivot = model.PivotOf(part.Limb);
            var angle = !isWorker ? 0f : part.Limb switch
            {
                FigurePiece.Limbs.LegLeft => motion.LegAngle(true, model.LegSwing),
                FigurePiece.Limbs.LegRight => motion.LegAngle(false, model.LegSwing),
                FigurePiece.Limbs.ArmLeft => motion.ArmAngle(true, model.ArmSwing),
                FigurePiece.Limbs.ArmRight => motion.ArmAngle(false, model.ArmSwing),
                _ => 0f,
            };
            var local = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateTranslation(part.Center - pivot);
            if (angle != 0f)
            {
                local *= Matrix4x4.CreateRotationX(angle);
            }

            local *= Matrix4x4.CreateTranslation(pivot);
            // Legs stay planted under the body's lean.
            if (part.Limb is not (FigurePiece.Limbs.LegLeft or FigurePiece.Limbs.LegRight))
            {
                local *= body;
            }

            var c = tinted ? EngineColor.Lerp(part.Color, new EngineColor(part.Color.R * tint.R, part.Color.G * tint.G,
                part.Color.B * tint.B), 0.6f) : part.Color;
            _opaque.Add(local * root, c, SurfaceKind.Voxel);
        }
    }

    private void AddParticle(Vector3 position, float size, EngineColor color)
    {
        if (size > 0f)
        {
            _opaque.Add(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position), color, SurfaceKind.Voxel);
        }
    }

    private void ForgetVanishedFigures()
    {
        if (_frame % 120 != 0)
        {
            return;
        }

        _forget.Clear();
        foreach (var (r, m) in _motions)
        {
            if (m.SeenFrame != _frame)
            {
                _forget.Add(r);
            }
        }

        foreach (var r in _forget)
        {
            _motions.Remove(r);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadMesh(_cube);
        _shader.Dispose();
    }
}
