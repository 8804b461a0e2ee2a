using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Workers;
using Delvora.World;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;
using Transform = Delvora.Engine.Scene.Transform;

namespace Delvora.Desktop.Rendering;

/// <summary>The map bonuses as the world shows them, added to the renderer's boxes: the thunder bolt falling from the
/// sky onto a column with its flash, the blocks tumbling from a column cut by the sky breaker, the dust ring of the
/// earthquake, and a floating blue gem over every worker copied by the double-workers bonus. Each effect is timed
/// from the frame its object first shows.</summary>
public sealed class BonusEffects
{
    private const float BOLT_HEIGHT = 26f;
    private const int BOLT_SEGMENTS = 8;

    /// <summary>The flash's opacity at its peak (of 255).</summary>
    private const float FLASH_ALPHA = 44f;

    private static readonly EngineColor BoltCore = new(1.95f, 1.9f, 1.25f);
    private static readonly EngineColor BoltEdge = new(1.6f, 1.8f, 1.95f);
    private static readonly EngineColor Stone = new(0.6f, 0.54f, 0.46f);
    private static readonly EngineColor Dust = new(0.72f, 0.64f, 0.52f);
    private static readonly EngineColor Gem = new(0.35f, 0.75f, 1.9f);

    /// <summary>
    /// Seconds each effect object has been shown, keyed by the object; Forget drops the destroyed
    /// ones.
    /// </summary>
    private readonly Dictionary<GameObject, float> _ages = [];
    private readonly List<GameObject> _gone = [];
    /// <summary>
    /// Scratch points reused by each bolt; eight segments need nine points.
    /// </summary>
    private readonly Vector3[] _bolt = new Vector3[BOLT_SEGMENTS + 1];
    private Map? _map;
    private long _frame;
    private float _time;

    /// <summary>Strength (0 to 1) of the white flash over the picture this frame.</summary>
    public float Flash { get; private set; }

    public void Collect(Scene scene, BoxBatch batch, float dt)
    {
        _frame++;
        _time += dt;
        Flash = 0f;
        if (!_map.IsAlive() || _frame % 30 == 1)
        {
            // A scene without a game root (the demo world) is searched for its world.
            _map = RunContext.Current.TryGetGame(out var game) && game.map is { } m && m.IsAlive() && m.Scene == scene
                ? m
                : scene.FindFirst<Map>();
        }

        if (_map is null)
        {
            _ages.Clear();
            return;
        }

        var t = _map.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }

            var name = go.Name;
            if (name.StartsWith("FxThunder", StringComparison.Ordinal))
            {
                Thunder(batch, go, Age(go, dt));
            }
            else if (name.StartsWith("FxCollapse", StringComparison.Ordinal))
            {
                Collapse(batch, go, Age(go, dt));
            }
            else if (name.StartsWith("FxSeism", StringComparison.Ordinal))
            {
                Seism(batch, go, Age(go, dt));
            }
            else if (name == "Characters")
            {
                Copies(batch, go.Transform);
            }
        }

        Forget();
    }

    /// <summary>The flash, drawn over the world in screen space: a faint cold flicker, so that the strikes of a thunder
    /// bonus, several a second, read as a storm and leave the map readable.</summary>
    public void DrawFlash(int width, int height)
    {
        if (Flash > 0.01f)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Color((byte)205, (byte)220, (byte)255, (byte)(Flash * FLASH_ALPHA)));
        }
    }

    private float Age(GameObject go, float dt)
    {
        // The first sighting counts as age 0 whatever dt is, so an effect starts at its beginning
        // even after a long frame.
        var age = _ages.TryGetValue(go, out var a) ? a + dt : 0f;
        _ages[go] = age;
        return age;
    }

    private void Forget()
    {
        // Sweeping once every 60 frames is enough, as a destroyed object is no longer drawn and
        // only occupies an entry. The keys are gathered first and removed in a second pass, so the
        // dictionary is not changed while it is walked.
        if (_frame % 60 != 0)
        {
            return;
        }

        _gone.Clear();
        foreach (var go in _ages.Keys)
        {
            if (go.IsDestroyed)
            {
                _gone.Add(go);
            }
        }

        foreach (var go in _gone)
        {
            _ages.Remove(go);
        }
    }

    private void Thunder(BoxBatch batch, GameObject go, float age)
    {
        if (age > 0.7f)
        {
            return;
        }

        var ground = go.Transform.Position;
        var top = ground + new Vector3(0, ColumnHeight(ground), 0);
        // Falls in a straight line from 1 to 0 over 0.18 seconds, so 0.09 gives 0.5. The outer Max
        // keeps the strongest flash when several bolts strike in one frame.
        Flash = MathF.Max(Flash, MathF.Max(0f, 1f - age / 0.18f));

        // The bolt strikes, flickers twice and fades; its zigzag changes at each flicker.
        var visible = age < 0.14f || (age > 0.2f && age < 0.3f) || (age > 0.36f && age < 0.42f);
        if (visible)
        {
            // The seed changes every tenth of a second: age 0.05 uses step 0, 0.25 step 2 and 0.38
            // step 3. Frames within one step therefore draw the same zigzag.
            var seed = go.GetHashCode() * 31 + (int)(age / 0.1f);
            for (var i = 0; i <= BOLT_SEGMENTS; i++)
            {
                var k = i / (float)BOLT_SEGMENTS;
                // The two end points stay put so that the bolt lands on the column; points between
                // them shift by up to 1.1 each way in X and Z.
                var jitter = i == 0 || i == BOLT_SEGMENTS ? Vector2.Zero : new Vector2(Noise(seed, i) - 0.5f, Noise(seed, i + 17) - 0.5f) * 2.2f;
                _bolt[i] = top + new Vector3(jitter.X, BOLT_HEIGHT * (1f - k), jitter.Y);
            }

            for (var i = 0; i < BOLT_SEGMENTS; i++)
            {
                Segment(batch, _bolt[i], _bolt[i + 1], 0.24f, i % 2 == 0 ? BoltCore : BoltEdge);
            }

            // One branch off the lower half.
            var from = _bolt[BOLT_SEGMENTS / 2 + 1];
            // Starts at point 5 of 8, which is 9.75 above the column's top, and ends 3.5 lower.
            var to = from + new Vector3(Noise(seed, 5) * 3f - 1.5f, -3.5f, Noise(seed, 6) * 3f - 1.5f);
            Segment(batch, from, to, 0.12f, BoltCore);
        }

        // The glow where it hits.
        if (age < 0.45f)
        {
            // Shrinks from 1.3 at the strike to 0.2 at 0.45 seconds, where the glow stops.
            var s = 1.1f * (1f - age / 0.45f) + 0.2f;
            batch.Add(Matrix4x4.CreateScale(s, s * 0.5f, s) * Matrix4x4.CreateTranslation(top + new Vector3(0, 0.1f, 0)),
                BoltCore, SurfaceKind.Voxel);
        }
    }

    private static void Collapse(BoxBatch batch, GameObject go, float age)
    {
        if (age > 1.4f)
        {
            return;
        }

        var origin = go.Transform.Position;
        var seed = go.GetHashCode();
        for (var i = 0; i < 7; i++)
        {
            var dir = new Vector3(Noise(seed, i) * 2f - 1f, 0f, Noise(seed, i + 9) * 2f - 1f);
            var v = dir * 2.2f + new Vector3(0, 2.5f + Noise(seed, i + 3) * 2f, 0);
            // The flight is a formula of age, not a stored position: start, plus velocity times
            // age, minus 7 times age squared. A block rising at 2.5 is 0.08 above the origin after
            // 0.4 seconds.
            var p = origin + new Vector3(dir.X * 0.3f, 0.2f, dir.Z * 0.3f) + v * age + new Vector3(0, -7f * age * age, 0);
            // Compared with world height, not with the origin: a block that comes this low is left
            // out for the frame.
            if (p.Y < 0.1f)
            {
                continue;
            }

            var s = 0.28f + 0.14f * Noise(seed, i + 5);
            var spin = Matrix4x4.CreateFromYawPitchRoll(age * (3f + i), age * (4f + i * 0.5f), 0f);
            batch.Add(Matrix4x4.CreateScale(s) * spin * Matrix4x4.CreateTranslation(p), Stone.Scale(0.85f + 0.3f * Noise(seed, i + 11)),
                SurfaceKind.Voxel);
        }
    }

    private static void Seism(BoxBatch batch, GameObject go, float age)
    {
        if (age > 1f)
        {
            return;
        }

        var centre = go.Transform.Position;
        // The square root makes the ring shoot out and then slow down: radius 0.4 at the start,
        // 1.7 after a quarter second, 3 at the end. The puffs shrink to nothing over the same
        // second.
        var radius = 0.4f + 2.6f * MathF.Sqrt(age);
        var size = 0.38f * (1f - age);
        const int puffs = 18;
        for (var i = 0; i < puffs; i++)
        {
            var a = i * MathF.Tau / puffs;
            var p = centre + new Vector3(MathF.Cos(a) * radius, 0.12f + 0.3f * age, MathF.Sin(a) * radius);
            batch.Add(Matrix4x4.CreateScale(size, size * 0.6f, size) * Matrix4x4.CreateTranslation(p), Dust, SurfaceKind.Voxel);
        }
    }

    private void Copies(BoxBatch batch, Transform characters)
    {
        for (var i = 0; i < characters.ChildCount; i++)
        {
            var go = characters.GetChild(i).GameObject;
            // ActiveSelf is enough here, because Collect has already checked that the parent is
            // active in the hierarchy.
            if (go.IsDestroyed || !go.ActiveSelf || go.GetComponent<Character>() is not { isCopy: true } c)
            {
                continue;
            }

            var body = c.navMeshAgent is not null ? c.navMeshAgent.Transform.Position : c.Transform.Position;
            // Adding the index shifts the phase, so neighbouring gems do not bob in step.
            var bob = MathF.Sin(_time * 4f + i) * 0.08f;
            // These matrices apply from left to right: the cube turns about its own upright axis
            // first and is tilted afterwards, so the tilt itself stays fixed.
            var spin = Matrix4x4.CreateRotationY(_time * 2.5f) * Matrix4x4.CreateRotationX(MathF.PI / 4f) *
                       Matrix4x4.CreateRotationZ(MathF.PI / 4f);
            batch.Add(Matrix4x4.CreateScale(0.55f) * spin * Matrix4x4.CreateTranslation(body + new Vector3(0, 2.1f + bob, 0)),
                Gem, SurfaceKind.Voxel);
        }
    }

    /// <summary>The height of the column standing at <paramref name="ground"/>, 0 where there is none.</summary>
    private float ColumnHeight(Vector3 ground)
    {
        // Not null here, since Collect returns before any effect when there is no map.
        var map = _map!;
        var local = ground - map.Transform.Position;
        // The grid is centred on the map, so half its width turns a local position into an index:
        // with a width of 20, local X of -3.2 becomes 6.8 and falls in cell 6.
        var half = (map.terrain is not null ? map.terrain.size.X : map.SIZE) * 0.5f;
        var cell = map.GetCell((int)MathF.Floor(local.X + half), (int)MathF.Floor(local.Z + half));
        return cell.IsAlive() ? cell!.Transform.LossyScale.Y * cell.Height : 0f;
    }

    /// <summary>A box stretched from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static void Segment(BoxBatch batch, Vector3 a, Vector3 b, float width, EngineColor color)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var dir = d / length;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot product slightly past 1, where Acos would return NaN; the
        // clamp prevents that.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        // For a vertical segment the cross product vanishes and cannot be normalised. No turn is
        // needed then, as the box is already stretched along Y.
        var rotation = axis.LengthSquared() < 1e-8f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        batch.Add(Matrix4x4.CreateScale(width, length, width) * rotation * Matrix4x4.CreateTranslation((a + b) * 0.5f), color,
            SurfaceKind.Voxel);
    }

    /// <summary>
    /// A hash, not a random generator: the same seed and index give the same value from 0 to 1 on
    /// each call. The effects need this, since they rebuild their shapes every frame and would
    /// otherwise jump about. The multiplications are meant to wrap on overflow.
    /// </summary>
    private static float Noise(int seed, int i)
    {
        var h = (uint)(seed * 374761393 + i * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
