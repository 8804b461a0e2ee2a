using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Effects;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>Draws the scene in passes, front to back: the settled terrain as its visible surface (see
/// <see cref="TerrainLayer"/>), every other box (moving columns, house pieces, workers, effects) as one mesh of the
/// faces the eye sees, the ground, the sky where they leave the screen open, then the soft shadows; each pass with a
/// shader of its own. Reads only the scene: its registered renderers, transforms and the camera, whose screen size it
/// keeps up to date.</summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Screen height in pixels under which a figure is drawn as its coarse three boxes, in a window of the
    /// default height; in a taller one it grows with the height, so that a bigger window draws no more boxes.</summary>
    public const float COARSE_FIGURE_PIXELS = 22f;

    private const string LOG_CATEGORY = "Render";

    /// <summary>The sky's depth in normalised device coordinates: behind anything short of the far plane's last
    /// percent.</summary>
    private const float SKY_DEPTH = 0.99999f;

    private static readonly EngineColor DefaultColor = new(0.8f, 0.8f, 0.8f);
    private static readonly Matrix4x4 ColumnPivot = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
    /// <summary>The ground plane as a thin box just under it, in the plane's own frame.</summary>
    public static readonly Matrix4x4 GroundSlab = Matrix4x4.CreateScale(1f, 0.04f, 1f) * Matrix4x4.CreateTranslation(0f, -0.02f, 0f);

    private readonly WorldShader _shader;
    private readonly WorldShader _groundShader;
    private readonly WorldShader _shadowShader;
    private readonly WorldShader _terrainShader;
    private readonly Shader _skyShader;
    private readonly TerrainLayer? _terrain;
    private readonly BoxBatch _opaque = new();
    private readonly BoxBatch _grounds = new();
    private readonly BoxBatch _shadows = new();
    private readonly Dictionary<Renderer, FigureMotion> _motions = [];
    private readonly HashSet<string> _unknownMeshes = [];
    private readonly List<Renderer> _forget = [];
    private readonly ILog _log;
    private readonly FxaaPass _fxaa = new();
    private readonly BonusEffects _bonusEffects = new();
    private long _frame;
    private Camera? _camera;
    private Renderer? _ground;
    private float _groundY;
    private ViewSetup _collectView;
    private Vector3 _bakedEye;
    private (Vector3 Min, Vector3 Max)? _worldBox;
    private readonly Vector3[] _groundTop = new Vector3[4];
    private bool _groundShown;
    private readonly List<GroundCover.Band> _groundBands = [];
    private Matrix4x4 _skyProjection;
    private Matrix4x4 _skyModelView;
    private float _pixelsPerUnit;
    private bool _disposed;

    /// <param name="log">Receives the one line each for a missing fast path and an unknown mesh name.</param>
    public WorldRenderer(ILog? log = null)
    {
        _log = log ?? new ConsoleLog();
        _shader = new WorldShader();
        _groundShader = new WorldShader(SurfaceKind.Ground);
        _shadowShader = new WorldShader(SurfaceKind.Shadow);
        _terrainShader = new WorldShader(SurfaceKind.Terrain);
        _skyShader = Raylib.LoadShaderFromMemory(ShaderSources.SKY_VERTEX, ShaderSources.SKY_FRAGMENT);
        if (_terrainShader.IsValid)
        {
            _terrain = new TerrainLayer();
        }
        else
        {
            _log.Warning(LOG_CATEGORY, "terrain surface shader unavailable; drawing every column as a box");
        }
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

    /// <summary>The world's draws in order, for timing them.</summary>
    public enum Passes
    {
        Terrain,
        Boxes,
        Ground,
        Sky,
        Shadows,
    }

    /// <summary>Called as each pass has been handed to the GL (a profiler's hook; null in the game).</summary>
    public Action<Passes>? PassDone { get; set; }

    public int BoxCount => _opaque.Count;

    /// <summary>The edge smoothing drawn after the world where the window has no MSAA.</summary>
    public FxaaPass Fxaa => _fxaa;

    /// <summary>The settled terrain's meshes, or null where the GL lacks what they need.</summary>
    public TerrainLayer? Terrain => _terrain;

    public int ShadowCount => _shadows.Count;

    public ViewSetup LastView { get; private set; }

    /// <summary>Readies the window for a frame of <see cref="DrawPrepared"/>: clears its depth alone, as the sky, the
    /// ground and the terrain between them colour every pixel of it.</summary>
    public void ClearForFrame() => GlFlush.ClearDepth(SkyBottom);

    /// <summary>The world and sky through the scene's camera.</summary>
    public void Draw(Scene scene, int width, int height, float realDt)
    {
        Prepare(scene, width, height, realDt);
        DrawPrepared(width, height);
    }

    /// <summary>Reads the scene for the next <see cref="DrawPrepared"/>: the view through the scene's camera and every
    /// box in it, laid out for that view. Touches no GL, so it may run on another thread while nothing else uses the
    /// scene or this renderer.</summary>
    public void Prepare(Scene scene, int width, int height, float realDt)
    {
        if (!_camera.IsAlive() || !_camera!.Enabled || _frame % 30 == 0)
        {
            _camera = FindCamera(scene);
        }

        var camera = _camera;
        if (camera is not null)
        {
            camera.ScreenSize = new Vector2(width, height);
        }

        LastView = ViewSetup.From(camera, width, height, Shake);
        Collect(scene, realDt, LastView, height);
    }

    /// <summary>The world as the last <see cref="Prepare"/> found it, with the sky where it leaves the screen open;
    /// nothing of it within <paramref name="covered"/> (screen rectangles that the HUD hides), where the colour is left
    /// as it was.</summary>
    public void DrawPrepared(int width, int height, IReadOnlyList<Rectangle>? covered = null)
    {
        Window.RaylibThread.Assert();
        var smoothed = _fxaa.ThisFrame(width, height);
        if (smoothed)
        {
            _fxaa.Begin(width, height);
            Raylib.ClearBackground(SkyBottom);
        }

        var view = LastView;
        if (ShakePixels != Vector2.Zero)
        {
            // Moves every point by the same number of pixels, after the perspective divide.
            var shift = Matrix4x4.Identity;
            shift.M41 = 2f * ShakePixels.X / Math.Max(1, width);
            shift.M42 = -2f * ShakePixels.Y / Math.Max(1, height);
            view = view with { Projection = view.Projection * shift };
        }

        DrawBatches(view, covered, width, height);
        if (smoothed)
        {
            _fxaa.End();
        }

        _bonusEffects.DrawFlash(width, height);
    }

    /// <summary>The sky in the 3D view (see <see cref="ViewSetup.Begin3D"/>) as the world's frame draws it, in its two
    /// parts (see <see cref="DrawSkyAround"/> and <see cref="DrawSkyWithin"/>); over an empty world, the whole screen.</summary>
    public void DrawSky(in ViewSetup view)
    {
        _groundBands.Clear();
        var world = WorldOnScreen(view);
        DrawSkyAround(world);
        DrawSkyWithin(world);
    }

    /// <summary>The sky's gradient outside the screen rectangle the world can cover, before the world and without the
    /// depth test: whatever is drawn next covers it, and the software GL fills it at its fastest.</summary>
    private void DrawSkyAround(in ScreenBox world)
    {
        BeginSky();
        Rlgl.DisableDepthTest();
        SkyQuad(-1f, world.Y1, 1f, 1f);
        SkyQuad(-1f, -1f, 1f, world.Y0);
        SkyQuad(-1f, world.Y0, world.X0, world.Y1);
        SkyQuad(world.X1, world.Y0, 1f, world.Y1);
        EndSky();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The sky's gradient within that rectangle but off the ground's top (see <see cref="GroundCover"/>,
    /// which the ground pass has covered), after the world's opaque passes, just short of the far plane and behind the
    /// depth test: it colours only the pixels they left open, the covered ones cost their depth test.</summary>
    private void DrawSkyWithin(in ScreenBox world)
    {
        BeginSky();
        var y = world.Y0;
        foreach (var band in _groundBands)
        {
            var y0 = MathF.Max(band.Y0, world.Y0);
            var y1 = MathF.Min(band.Y1, world.Y1);
            if (y1 <= y0)
            {
                continue;
            }

            SkyQuad(world.X0, y, world.X1, y0);
            SkyQuad(world.X0, y0, MathF.Min(band.X0, world.X1), y1);
            SkyQuad(MathF.Max(band.X1, world.X0), y0, world.X1, y1);
            y = y1;
        }

        SkyQuad(world.X0, y, world.X1, world.Y1);
        EndSky();
    }

    /// <summary>Unblended, in normalised device coordinates, with the sky's own shader; <see cref="EndSky"/> draws and
    /// puts the 3D view back.</summary>
    private void BeginSky()
    {
        Rlgl.DrawRenderBatchActive();
        _skyProjection = Rlgl.GetMatrixProjection();
        _skyModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginShaderMode(_skyShader);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
    }

    private void EndSky()
    {
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(_skyProjection);
        Rlgl.SetMatrixModelView(_skyModelView);
    }

    /// <summary>Fills the depth of these screen rectangles at the near plane where the world can reach (outside it the
    /// sky around it is drawn without a depth test), colour untouched, so that no pass after it shades a pixel
    /// there.</summary>
    private void Mask(IReadOnlyList<Rectangle> covered, in ScreenBox world, int width, int height)
    {
        BeginSky();
        Rlgl.ColorMask(false, false, false, false);
        foreach (var r in covered)
        {
            var x0 = MathF.Max(2f * r.X / width - 1f, world.X0);
            var x1 = MathF.Min(2f * (r.X + r.Width) / width - 1f, world.X1);
            var y0 = MathF.Max(1f - 2f * (r.Y + r.Height) / height, world.Y0);
            var y1 = MathF.Min(1f - 2f * r.Y / height, world.Y1);
            if (x1 <= x0 || y1 <= y0)
            {
                continue;
            }

            Rlgl.Color4f(0f, 0f, 0f, 1f);
            Rlgl.Vertex3f(x0, y1, -1f);
            Rlgl.Vertex3f(x0, y0, -1f);
            Rlgl.Vertex3f(x1, y0, -1f);
            Rlgl.Vertex3f(x1, y1, -1f);
        }

        EndSky();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>A stretch of the gradient between two corners in normalised device coordinates; nothing when empty.</summary>
    private void SkyQuad(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        SkyVertex(x0, y1);
        SkyVertex(x0, y0);
        SkyVertex(x1, y0);
        SkyVertex(x1, y1);
    }

    private void SkyVertex(float x, float y)
    {
        // Top of the screen at y = 1.
        var t = (y + 1f) * 0.5f;
        Rlgl.Color4f(Mix(SkyBottom.R, SkyTop.R, t), Mix(SkyBottom.G, SkyTop.G, t), Mix(SkyBottom.B, SkyTop.B, t), 1f);
        Rlgl.Vertex3f(x, y, SKY_DEPTH);
    }

    private static float Mix(byte from, byte to, float t) => (from + (to - from) * t) / 255f;

    /// <summary>A rectangle of the screen in normalised device coordinates (y up).</summary>
    private readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1)
    {
        public static readonly ScreenBox Whole = new(-1f, -1f, 1f, 1f);
    }

    /// <summary>A box around the ground and the settled terrain, or null when there is neither.</summary>
    private (Vector3 Min, Vector3 Max)? WorldBox()
    {
        var box = _terrain?.Tracker.Grid.Bounds;
        if (_ground is not null)
        {
            var slab = GroundSlab * _ground.Transform.LocalToWorld;
            for (var i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), slab);
                box = box is { } b ? (Vector3.Min(b.Min, corner), Vector3.Max(b.Max, corner)) : (corner, corner);
            }
        }

        return box;
    }

    /// <summary>The screen rectangle the box around the world covers in this view, a few pixels wider; the whole
    /// screen when there is no box or it reaches behind the eye. Only the sky's cost hangs on it: anything drawn
    /// outside it covers the sky as well.</summary>
    private ScreenBox WorldOnScreen(in ViewSetup view)
    {
        if (_worldBox is not { } box)
        {
            return ScreenBox.Whole;
        }

        var viewProjection = view.View * view.Projection;
        float x0 = 1f, y0 = 1f, x1 = -1f, y1 = -1f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y,
                (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W <= 0.01f)
            {
                return ScreenBox.Whole;
            }

            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }

        const float MARGIN = 0.01f;
        return new ScreenBox(Math.Clamp(x0 - MARGIN, -1f, 1f), Math.Clamp(y0 - MARGIN, -1f, 1f),
            Math.Clamp(x1 + MARGIN, -1f, 1f), Math.Clamp(y1 + MARGIN, -1f, 1f));
    }

    /// <summary>The settled terrain and the ground alone, as the world's frame draws them (the render benchmark's
    /// floor).</summary>
    public void DrawTerrainAndGround(in ViewSetup view)
    {
        view.Begin3D();
        if (_terrain is not null)
        {
            _terrainShader.Apply(Light, view.Position);
            _terrain.Draw(_terrainShader);
        }

        GlFlush.Now();
        _groundShader.Apply(Light, view.Position);
        _grounds.Draw(_groundShader.Material);
        ViewSetup.End3D();
    }

    /// <summary>The first enabled camera of the active objects.</summary>
    public static Camera? FindCamera(Scene scene)
    {
        var found = scene.FindFirst<Camera>();
        return found is not null && found.Enabled ? found : null;
    }

    /// <summary>Fills the box batches from the scene, with every figure drawn in full.</summary>
    public void Collect(Scene scene, float dt) => Collect(scene, dt, LastView, 0);

    /// <summary>Fills the box batches from the scene's renderers and meshes the terrain's changes, which the next draw
    /// uploads; figures fewer than <see cref="COARSE_FIGURE_PIXELS"/> tall in the view (scaled to the default window
    /// height) are coarse.</summary>
    public void Collect(Scene scene, float dt, in ViewSetup view, int screenHeight)
    {
        _frame++;
        _opaque.Clear();
        _grounds.Clear();
        _shadows.Clear();
        _collectView = view;
        _pixelsPerUnit = Math.Min(screenHeight, Window.WindowPlacement.DEFAULT_HEIGHT) * 0.5f * view.Projection.M22;
        var renderers = scene.Renderers.Items;
        if (_ground is null || !_ground.IsActiveAndEnabled || _ground.Scene != scene || !_ground.Visible)
        {
            _ground = null;
            foreach (var r in renderers)
            {
                if (r.Mesh == MeshNames.PLANE && r.Visible)
                {
                    _ground = r;
                    break;
                }
            }
        }

        if (_ground is not null)
        {
            _groundY = _ground.Transform.Position.Y;
        }

        var tracker = _terrain?.Tracker;
        tracker?.BeginFrame();
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.IsDestroyed)
            {
                continue;
            }

            if (tracker is not null && ReferenceEquals(r.Mesh, MeshNames.COLUMN) && tracker.StillSettled(r, i))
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

        _terrain?.Tracker.EndFrame();
        _terrain?.Rebuild();
        _worldBox = WorldBox();
        _groundShown = _ground is not null;
        if (_ground is not null)
        {
            var slab = GroundSlab * _ground.Transform.LocalToWorld;
            _groundTop[0] = Vector3.Transform(new Vector3(-0.5f, 0.5f, -0.5f), slab);
            _groundTop[1] = Vector3.Transform(new Vector3(0.5f, 0.5f, -0.5f), slab);
            _groundTop[2] = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), slab);
            _groundTop[3] = Vector3.Transform(new Vector3(-0.5f, 0.5f, 0.5f), slab);
        }

        _bonusEffects.Collect(scene, _opaque, dt);
        ForgetVanishedFigures();
        Bake(view.Position);
    }

    /// <summary>Lays out the faces of the gathered boxes that an eye at this point sees.</summary>
    private void Bake(Vector3 eye)
    {
        _bakedEye = eye;
        _opaque.Bake(eye);
        _grounds.Bake(eye);
        _shadows.Bake(eye, onlyTops: true);
    }

    public void DrawBatches(in ViewSetup view, IReadOnlyList<Rectangle>? covered = null, int width = 0, int height = 0)
    {
        view.Begin3D();
        if (Vector3.DistanceSquared(view.Position, _bakedEye) > 1e-6f)
        {
            Bake(view.Position);
        }

        // The sky around the world first; then front to back as far as it goes: the terrain hides most of what lies
        // behind it, and the sky over the world comes last of the opaque passes, where the depth test leaves it only
        // the open screen. The terrain, which fills most of what the world covers, is handed on to be rasterised while
        // the boxes are set up.
        var world = WorldOnScreen(view);
        if (covered is { Count: > 0 } && width > 0 && height > 0)
        {
            Mask(covered, world, width, height);
        }

        if (_groundShown && view.Position.Y > _groundTop[0].Y)
        {
            GroundCover.Bands(_groundTop, view.View * view.Projection, _groundBands);
        }
        else
        {
            _groundBands.Clear();
        }

        DrawSkyAround(world);
        if (_terrain is not null)
        {
            _terrainShader.Apply(Light, view.Position);
            _terrain.Draw(_terrainShader);
        }

        PassDone?.Invoke(Passes.Terrain);
        GlFlush.Now();
        _shader.Apply(Light, view.Position);
        _opaque.Draw(_shader.Material);
        PassDone?.Invoke(Passes.Boxes);
        _groundShader.Apply(Light, view.Position);
        _grounds.Draw(_groundShader.Material);
        PassDone?.Invoke(Passes.Ground);

        // Extra opaque passes go here, before the sky and the shadows, which write no depth.
        DrawSkyWithin(world);
        PassDone?.Invoke(Passes.Sky);
        Rlgl.DisableDepthMask();
        _shadows.Draw(_shadowShader.Material);
        PassDone?.Invoke(Passes.Shadows);
        Rlgl.EnableDepthMask();
        ViewSetup.End3D();
    }

    private void Add(Renderer r, float dt)
    {
        var mats = r.Materials;
        var color = mats.Length > 0 ? mats[0].Color : DefaultColor;
        var world = r.Transform.LocalToWorld;
        switch (r.Mesh)
        {
            case MeshNames.COLUMN:
                {
                    // The length of the world Y axis: the scale up the hierarchy without walking it.
                    var height = new Vector3(world.M21, world.M22, world.M23).Length();
                    if (height <= 0.001f)
                    {
                        return;
                    }

                    var tiling = mats.Length > 1 && mats[1].Tiling.Y > 0f ? mats[1].Tiling.Y : height;
                    if (_terrain is null || !_terrain.Tracker.Observe(r, world, color, tiling))
                    {
                        _opaque.Add(ColumnPivot * world, color, SurfaceKind.Column, tiling);
                    }

                    return;
                }

            case MeshNames.PLANE:
                _grounds.Add(GroundSlab * world, color, SurfaceKind.Ground, mats.Length > 0 ? mats[0].Tiling.X : 1f);
                return;
            case MeshNames.CUBE or MeshNames.VOXEL:
                _opaque.Add(world, color, SurfaceKind.Voxel);
                return;
            default:
                var model = FigureLibrary.Find(r.Mesh);
                if (model is null)
                {
                    if (_unknownMeshes.Add(r.Mesh))
                    {
                        _log.Error(LOG_CATEGORY, $"unknown mesh '{r.Mesh}' on {r.GameObject.Name}; drawn as a cube");
                    }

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
        var isWorker = model.IsWorker;
        var root = Matrix4x4.CreateScale(model.Scale) * world;
        if (isWorker)
        {
            var (walk, mine, speed) = ReadAnimation(r.GameObject);
            var scale = new Vector3(world.M11, world.M12, world.M13).Length() * model.Scale;
            motion.Advance(world.Translation, dt * Math.Clamp(speed, 0f, 4f), model.Stride * MathF.Max(0.05f, scale), walk, mine);
            var p = world.Translation;
            var s = 0.62f * scale;
            _shadows.Add(Matrix4x4.CreateScale(s, 0.004f, s) * Matrix4x4.CreateTranslation(p.X, _groundY + 0.012f, p.Z),
                EngineColor.Black, SurfaceKind.Shadow);
        }

        var tinted = tint != EngineColor.White;
        if (IsSmallOnScreen(world.Translation, 0.8f * model.Scale * new Vector3(world.M21, world.M22, world.M23).Length()))
        {
            foreach (var part in model.Coarse)
            {
                var local = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateTranslation(part.Center);
                _opaque.Add(local * root, tinted ? Tint(part.Color, tint) : part.Color, SurfaceKind.Voxel, covered: part.Covered);
            }

            return;
        }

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

            _opaque.Add(local * root, tinted ? Tint(part.Color, tint) : part.Color, SurfaceKind.Voxel);
        }
    }

    private static EngineColor Tint(EngineColor c, EngineColor tint) =>
        EngineColor.Lerp(c, new EngineColor(c.R * tint.R, c.G * tint.G, c.B * tint.B), 0.6f);

    /// <summary>Whether something this tall at this point covers fewer than <see cref="COARSE_FIGURE_PIXELS"/> rows.</summary>
    private bool IsSmallOnScreen(Vector3 position, float height)
    {
        if (_pixelsPerUnit <= 0f)
        {
            return false;
        }

        var depth = Vector3.Transform(position, _collectView.View).Z;
        return MathF.Abs(depth) > 0.01f && height * _pixelsPerUnit / MathF.Abs(depth) < COARSE_FIGURE_PIXELS;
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
        _fxaa.Dispose();
        _opaque.Dispose();
        _grounds.Dispose();
        _shadows.Dispose();
        _terrain?.Dispose();
        _terrainShader.Dispose();
        Raylib.UnloadShader(_skyShader);
        _shadowShader.Dispose();
        _groundShader.Dispose();
        _shader.Dispose();
    }
}
