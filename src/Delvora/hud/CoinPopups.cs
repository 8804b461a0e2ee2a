using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>Floating "+N" texts where coins are paid in: over a tapped column and at the house where a load is
/// delivered. A fixed pool of texts under the HUD; each rises and fades for <see cref="LIFETIME"/> real seconds,
/// following its world point as the camera moves. A payment at the place of a text still showing adds to it and
/// starts its rise again, so the house shows one running sum while loads keep coming instead of a pile of numbers.
/// The place is judged on the screen: a payment whose text would cross one still showing at any time of their rise
/// (neighbouring columns seen from afar) joins it, so two texts never lie over each other. Only a payment formats a
/// string.</summary>
public class CoinPopups : OMBehaviour
{
    public const float LIFETIME = 1.1f;

    /// <summary>Reference pixels a text rises over its life.</summary>
    public const float RISE = 140f;

    /// <summary>World distance within which two payments count as one place.</summary>
    private const float SAME_PLACE = 1.5f;

    public Text[] tPopups = [];

    private RectTransform?[] _rects = [];
    private UiCanvas? _canvas;
    private Vector3[] _world = [];
    private Amount[] _coins = [];
    private float[] _age = [];

    /// <summary>The texts showing right now (tests and the HUD read them).</summary>
    public IEnumerable<Text> Shown => tPopups.Where(t => t.GameObject.ActiveSelf);

    protected override void Awake()
    {
        base.Awake();
        _world = new Vector3[tPopups.Length];
        _coins = new Amount[tPopups.Length];
        _age = new float[tPopups.Length];
        _rects = new RectTransform?[tPopups.Length];
        for (var i = 0; i < tPopups.Length; i++)
        {
            _rects[i] = tPopups[i].GameObject.GetComponent<RectTransform>();
            tPopups[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Shows <paramref name="coins"/> rising from <paramref name="world"/>; nothing for 0 coins.</summary>
    public void Spawn(Amount coins, Vector3 world)
    {
        if (coins == 0 || tPopups.Length == 0 || _age.Length != tPopups.Length)
        {
            return;
        }

        var slot = -1;
        var oldest = 0;
        var at = OnCanvas(world);
        for (var i = 0; i < tPopups.Length; i++)
        {
            var live = tPopups[i].GameObject.ActiveSelf;
            if (live && SamePlace(i, world, at))
            {
                _coins[i] += coins;
                _age[i] = 0f;
                Show(i);
                Place(i);
                return;
            }

            if (!live && slot < 0)
            {
                slot = i;
            }

            if (_age[i] > _age[oldest])
            {
                oldest = i;
            }
        }

        slot = slot >= 0 ? slot : oldest;
        _world[slot] = world;
        _coins[slot] = coins;
        _age[slot] = 0f;
        tPopups[slot].GameObject.SetActive(true);
        Show(slot);
        Place(slot);
    }

    protected override void LateUpdate()
    {
        var dt = Clock.UnscaledDeltaTime;
        for (var i = 0; i < tPopups.Length; i++)
        {
            if (!tPopups[i].GameObject.ActiveSelf)
            {
                continue;
            }

            _age[i] += dt;
            if (_age[i] >= LIFETIME)
            {
                tPopups[i].GameObject.SetActive(false);
                continue;
            }

            Place(i);
        }
    }

    /// <summary>Whether a payment at <paramref name="world"/> (<paramref name="at"/> on the canvas) belongs to text
    /// <paramref name="i"/>: the same world point, or boxes that would meet while either rises.</summary>
    private bool SamePlace(int i, Vector3 world, Vector2? at)
    {
        if (Vector3.DistanceSquared(_world[i], world) < SAME_PLACE * SAME_PLACE)
        {
            return true;
        }

        if (at is not { } p || OnCanvas(_world[i]) is not { } q || _rects[i] is not { } rect)
        {
            return false;
        }

        var d = Vector2.Abs(p - q);
        return d.X < rect.SizeDelta.X && d.Y < rect.SizeDelta.Y + RISE;
    }

    /// <summary>Where a world point shows on the HUD's canvas, or null when it is behind the camera or there is none.</summary>
    private Vector2? OnCanvas(Vector3 world)
    {
        var camera = CAM.omCamera;
        var canvas = _canvas ??= GetComponentInParent<UiCanvas>();
        if (camera is null || canvas is null)
        {
            return null;
        }

        var (screen, inFront) = camera.WorldToScreenPoint(world);
        return inFront ? canvas.ScreenToCanvas(screen) : null;
    }

    private void Show(int i) => tPopups[i].Value = "+" + NumberFormat.Short(_coins[i]);

    private void Place(int i)
    {
        var text = tPopups[i];
        var camera = CAM.omCamera;
        var canvas = _canvas ??= GetComponentInParent<UiCanvas>();
        if (camera is null || canvas is null)
        {
            return;
        }

        var (screen, inFront) = camera.WorldToScreenPoint(_world[i]);
        var life = _age[i] / LIFETIME;
        text.Color = text.Color.WithAlpha(inFront ? Math.Clamp((1f - life) / 0.4f, 0f, 1f) : 0f);
        if (_rects[i] is { } rect)
        {
            rect.AnchoredPosition = canvas.ScreenToCanvas(screen) + new Vector2(0f, RISE * life);
        }
    }
}
