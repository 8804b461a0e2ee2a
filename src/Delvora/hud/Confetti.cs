/*
 * Scatters a panel's child rectangles at random, then moves them each frame until told to stop.
 * Play and Stop both collect the children first, then show or hide them; Update moves them only in
 * between. Each piece keeps its place as fractions of the panel, Y running from 0 at the top to 1
 * at the bottom, and Update turns these into canvas positions.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>Confetti falling over a panel: each child rectangle is one piece that drifts down, swaying and turning,
/// and comes back in at the top. Moves in real time, so it keeps falling while the game stands still.</summary>
public class Confetti : OMBehaviour
{
    /// <summary>Fall speed in reference pixels a second.</summary>
    public float speed = 260f;

    private readonly List<Piece> _pieces = [];
    private bool _playing;

    public bool IsPlaying => _playing;

    public void Play()
    {
        _playing = true;
        Gather();
        var rect = GetComponent<RectTransform>();
        var size = rect is { Size.X: > 0 } ? rect.Size : new Vector2(1248f, 2688f);
        var random = RunContext.Current.Random;
        foreach (var p in _pieces)
        {
            p.X = random.Range(0f, 1f);
            p.Y = random.Range(-0.1f, 1f);
            p.Phase = random.Range(0f, MathF.Tau);
            // Pixels a second become panel heights a second: 260 over a height of 2688 is about
            // 0.097, some ten seconds from top to bottom. Speed is read only here, so a change to
            // it shows at the next Play.
            p.Fall = random.Range(0.6f, 1.3f) * speed / MathF.Max(1f, size.Y);
            p.Spin = random.Range(-240f, 240f);
            p.Rect.GameObject.SetActive(true);
        }
    }

    public void Stop()
    {
        _playing = false;
        // Needed when Stop comes before any Play, as the list would still be empty and nothing
        // would be hidden.
        Gather();
        foreach (var p in _pieces)
        {
            p.Rect.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        var dt = Clock.UnscaledDeltaTime;
        var rect = GetComponent<RectTransform>();
        var size = rect is { Size.X: > 0 } ? rect.Size : new Vector2(1248f, 2688f);
        foreach (var p in _pieces)
        {
            p.Y += p.Fall * dt;
            p.Phase += dt * 2.2f;
            if (p.Y > 1.05f)
            {
                // Subtracting instead of resetting keeps the overshoot: 1.06 becomes -0.09, just
                // above the top edge.
                p.Y -= 1.15f;
            }

            p.Rect.AnchoredPosition = new Vector2((p.X - 0.5f) * size.X + MathF.Sin(p.Phase) * 40f, (0.5f - p.Y) * size.Y);
            p.Rect.Transform.LocalEulerAngles = new Vector3(0, 0, p.Rect.Transform.LocalEulerAngles.Z + p.Spin * dt);
        }
    }

    private void Gather()
    {
        // Children are collected once; those added after a successful pass are not picked up.
        if (_pieces.Count > 0)
        {
            return;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } r)
            {
                _pieces.Add(new Piece(r));
            }
        }
    }

    /// <summary>The colours pieces are given by the builder.</summary>
    public static readonly Color[] COLORS =
    [
        Color.FromHex("#FFD54A"), Color.FromHex("#E8413C"), Color.FromHex("#3FB449"), Color.FromHex("#3B7DD8"),
        Color.FromHex("#9C6ADE"), Color.FromHex("#FF8A3D"),
    ];

    private sealed class Piece(RectTransform rect)
    {
        public RectTransform Rect { get; } = rect;

        public float X { get; set; }

        public float Y { get; set; }

        public float Phase { get; set; }

        public float Fall { get; set; }

        public float Spin { get; set; }
    }
}
