using System.Numerics;
using Delvora.Engine.Effects;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.World;

namespace Delvora.Hud;

/// <summary>
/// The end of a world, made easy to find: once more than half of the world's blocks are mined and at most
/// <see cref="Threshold"/> columns are left, each is marked by a rising glow and a gold arrow of a fixed size on the
/// screen, whatever the zoom: hovering over the column while it is in view, on the window's edge pointing to it while it
/// is not. <see cref="NextColumn"/> steps through them, the nearest first (the Home key). The columns are looked up twice
/// a second.
/// </summary>
public class EndOfWorldMarks : OMBehaviour
{
    public const int LIMIT = 20;
    public const float SHARE = 0.02f;
    public const float LOOK_SECONDS = 0.5f;
    public const float GLOW_SECONDS = 1.2f;
    public const float EDGE_MARGIN = 40f;
    public const float ARM_ANGLE = 30f;

    /// <summary>Canvas pixels between a column in view and the tip of its arrow, and how far the arrow bobs.</summary>
    public const float HOVER = 36f;
    public const float BOB = 14f;

    public static readonly Color GLOW = Color.FromHex("#FFE46B");

    /// <summary>The arrows' pool, two arms per arrow (each runs back from its end at the tip and turns about it), one
    /// arrow per column at most; the canvas they are placed on.</summary>
    public RectTransform[] rtArrows = [];
    public UiCanvas? canvas;

    /// <summary>The map's part of the window, where a column counts as in view: under <see cref="topInset"/> canvas
    /// pixels of the HUD's top lines and above the top of <see cref="rtBelow"/> (the HUD's bottom block).</summary>
    public float topInset;
    public RectTransform? rtBelow;

    private readonly List<Cube> _marked = [];
    private readonly List<ParticleBurst> _glows = [];
    private readonly HashSet<Cube> _visited = [];
    private Map? _map;
    private int _start;
    private float _nextLook;
    private float _nextGlow;

    /// <summary>The columns marked now, in a fixed order (by their place on the ground: x, then z).</summary>
    public IReadOnlyList<Cube> Marked => _marked;

    /// <summary>How many columns may be left for them to be marked, of a world that started with
    /// <paramref name="start"/>: 2% of them, at most 20, at least 1.</summary>
    public static int Threshold(int start) => Math.Clamp((int)MathF.Ceiling(start * SHARE), 1, LIMIT);

    /// <summary>The marked column nearest to <paramref name="from"/> (where the view is) of those not yet looked at in
    /// this round, and null once each has been (the house comes between two rounds); null too when none is marked.</summary>
    public Cube? NextColumn(Vector3 from)
    {
        _marked.RemoveAll(c => !c.IsAlive() || c.Height < 1);
        Cube? nearest = null;
        var best = float.MaxValue;
        foreach (var cube in _marked)
        {
            var d = Vector2.DistanceSquared(new Vector2(cube.Transform.Position.X, cube.Transform.Position.Z), new Vector2(from.X, from.Z));
            if (!_visited.Contains(cube) && d < best)
            {
                (nearest, best) = (cube, d);
            }
        }

        if (nearest is null)
        {
            _visited.Clear();
            return null;
        }

        _visited.Add(nearest);
        return nearest;
    }

    protected override void Update()
    {
        var now = Clock.UnscaledTime;
        if (now >= _nextLook)
        {
            _nextLook = now + LOOK_SECONDS;
            Look();
        }

        if (_marked.Count > 0 && now >= _nextGlow)
        {
            _nextGlow = now + GLOW_SECONDS;
            Glow();
        }
    }

    protected override void LateUpdate() => PlaceArrows();

    /// <summary>Finds the columns left and decides whether they are few enough to be marked.</summary>
    public void Look()
    {
        var game = GAME;
        var map = game.map;
        if (!ReferenceEquals(map, _map))
        {
            (_map, _start) = (map, 0);
            _visited.Clear();
            _glows.Clear();
        }

        _marked.Clear();
        if (map is null || !map.IsAlive() || game.state != Game.States.Playing)
        {
            return;
        }

        var cubes = map.GetCubes();
        _start = Math.Max(_start, cubes.Count);
        if (map.GetPercentage() <= 0.5f || cubes.Count > Threshold(_start))
        {
            return;
        }

        cubes.Sort(static (a, b) => (a.Transform.Position.X, a.Transform.Position.Z).CompareTo((b.Transform.Position.X, b.Transform.Position.Z)));
        _marked.AddRange(cubes);
    }

    /// <summary>A short rising burst of light over each marked column.</summary>
    private void Glow()
    {
        if (_map is null)
        {
            return;
        }

        while (_glows.Count < _marked.Count)
        {
            var go = new GameObject("EndGlow");
            go.Transform.SetParent(_map.Transform, false);
            _glows.Add((ParticleBurst)go.AddComponent(new ParticleBurst
            {
                Count = 24,
                Lifetime = 1.2f,
                Speed = 5f,
                Size = 0.45f,
                Colors = [GLOW, Color.White],
                Gravity = -1f,
                Spread = 25f,
                FadeOut = true,
                DestroyWhenDone = false,
            }));
        }

        for (var i = 0; i < _glows.Count; i++)
        {
            var shown = i < _marked.Count && _marked[i].IsAlive();
            _glows[i].GameObject.SetActive(shown);
            if (shown)
            {
                _glows[i].Transform.Position = _marked[i].GetPosHeight();
                _glows[i].Play();
            }
        }
    }

    /// <summary>The map's part of the window in screen pixels, top left and bottom right.</summary>
    public (Vector2 Min, Vector2 Max) MapArea()
    {
        if (canvas is null)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        var size = new Vector2(canvas.ScreenWidth, canvas.ScreenHeight);
        var top = topInset * canvas.ScaleFactor;
        var bottom = size.Y;
        if (rtBelow is { } below && below.GameObject.ActiveInHierarchy)
        {
            bottom = canvas.CanvasToScreen(below.LocalToCanvas(new Vector2(0f, (1f - below.Pivot.Y) * below.Size.Y))).Y;
        }

        // A window too short for the HUD's bars leaves the whole of it to the map.
        return bottom - top > size.Y * 0.2f ? (new Vector2(0f, top), new Vector2(size.X, bottom)) : (Vector2.Zero, size);
    }

    private void PlaceArrows()
    {
        var camera = RunContext.Current.TryGetCam(out var cam) ? cam.omCamera : null;
        var shown = 0;
        if (camera is not null && canvas is not null)
        {
            var (min, max) = MapArea();
            foreach (var cube in _marked)
            {
                if (2 * shown >= rtArrows.Length || !cube.IsAlive())
                {
                    continue;
                }

                var (screen, inFront) = camera.WorldToScreenPoint(cube.GetPosHeight());
                var place = EdgeArrow.Place(screen, inFront, min, max, EDGE_MARGIN * canvas.ScaleFactor);
                var (tip, angle) = place.OffScreen
                    ? (canvas.ScreenToCanvas(place.At), place.Angle)
                    : (canvas.ScreenToCanvas(screen) + new Vector2(0f, HOVER + BOB * (0.5f + 0.5f * MathF.Sin(4f * Clock.UnscaledTime))), -90f);
                // Pointing along the angle, the arms run back from the tip at 30 degrees on either side.
                var left = rtArrows[2 * shown];
                var right = rtArrows[2 * shown + 1];
                (left.AnchoredPosition, right.AnchoredPosition) = (tip, tip);
                left.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle + ARM_ANGLE);
                right.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle - ARM_ANGLE);
                shown++;
            }
        }

        for (var i = 0; i < rtArrows.Length; i++)
        {
            var active = i < 2 * shown;
            if (rtArrows[i].GameObject.ActiveSelf != active)
            {
                rtArrows[i].GameObject.SetActive(active);
            }
        }
    }
}
