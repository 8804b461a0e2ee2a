using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Services;
using static Delvora.Desktop.UI.OverlayParts;
using Vector2 = System.Numerics.Vector2;

namespace Delvora.Desktop.Services;

/// <summary>Shows local notifications in the window as toasts in the free band over the map, under the HUD's buttons
/// and the long game's toast and above the upgrade panel: at start one line for each that fell due while the game was
/// closed (newest first, under a heading), then each one as it falls due. Takes no input. While a panel is up, or
/// while the band would cover a text of the HUD (other than the floating gains), the toasts wait, neither shown nor counting down; a toast whose news
/// is no longer true (the coins reminder once the offline offer is collected) is dropped.</summary>
public sealed class NotificationToasts(LocalNotificationService service, IPlatform platform) : IDesktopOverlay
{
    public const int SORT_ORDER = 500;

    public const float TOAST_SECONDS = 7f;
    public const float POLL_SECONDS = 1f;

    /// <summary>The band's top, in reference pixels below the window's top: under the long game's toast.</summary>
    public const float TOP = 1120f;

    private const int MAX_LINES = 4;
    private const float SIZE = 0.016f * UiCanvas.ReferenceHeight;
    private const float PITCH = SIZE * 2.1f;
    private const float HEIGHT = SIZE * 1.8f;
    private const float LEFT = 0.04f;
    private const float RIGHT = 0.96f;

    private readonly List<Toast> _toasts = [];
    private readonly List<(Image Box, Text Text)> _shown = [];
    private Scene? _scene;
    private UiCanvas? _canvas;
    private ModalStack? _stack;
    private bool _startShown;
    private bool _covers;
    private float _poll;

    public bool CapturesInput => false;

    /// <summary>The lines waiting or on screen, top first.</summary>
    public IEnumerable<string> Lines => _toasts.Select(t => t.Line);

    /// <summary>Whether the toasts are on screen (not waiting behind a panel or for the HUD).</summary>
    public bool Showing => _toasts.Count > 0 && !Waiting;

    private bool Waiting => _stack?.Top is not null || _covers;

    public void Attach(Scene scene, IPlatform? canvasPlatform)
    {
        var canvas = Canvas("ToastCanvas", SORT_ORDER, canvasPlatform);
        for (var i = 0; i < MAX_LINES; i++)
        {
            var box = Band("Toast", canvas.Transform, LEFT, RIGHT, TOP + (i * PITCH), HEIGHT);
            var image = Fill(box, Rgba(30, 26, 43), SIZE * 0.76f);
            var line = Cover("Text", box.Transform);
            line.SizeDelta = new Vector2(-SIZE * 1.2f, 0f);
            _shown.Add((image, Label(line, "", SIZE, Rgba(255, 246, 220), TextAlign.Left)));
            box.GameObject.SetActive(false);
        }

        scene.Add(canvas.GameObject);
        _scene = scene;
        _canvas = canvas;
        _stack = ModalStack.Of(scene);
    }

    public void Update(float realDeltaSeconds)
    {
        if (!_startShown)
        {
            _startShown = true;
            if (service.Missed.Count > 0)
            {
                _toasts.Add(new Toast(T("While you were away"), TOAST_SECONDS + 3f, null));
                foreach (var n in service.Missed.Take(MAX_LINES - 1))
                {
                    _toasts.Add(new Toast(Line(n), TOAST_SECONDS + 3f, n));
                }
            }
        }

        _poll -= realDeltaSeconds;
        if (_poll <= 0f)
        {
            _poll = POLL_SECONDS;
            foreach (var n in service.TakeDue(platform.UtcNow))
            {
                _toasts.Add(new Toast(Line(n), TOAST_SECONDS, n));
            }

            _toasts.RemoveAll(t => t.News is { } n && !StillTrue(n));
            // A heading over nothing goes too.
            if (_toasts.TrueForAll(t => t.News is null))
            {
                _toasts.Clear();
            }

            _covers = _toasts.Count > 0 && CoversHud(Math.Min(_toasts.Count, MAX_LINES));
        }

        var waiting = Waiting;
        for (var i = _toasts.Count - 1; i >= 0 && !waiting; i--)
        {
            var toast = _toasts[i] with { Left = _toasts[i].Left - realDeltaSeconds };
            if (toast.Left <= 0f)
            {
                _toasts.RemoveAt(i);
            }
            else
            {
                _toasts[i] = toast;
            }
        }

        while (_toasts.Count > MAX_LINES)
        {
            _toasts.RemoveAt(0);
        }

        for (var i = 0; i < _shown.Count; i++)
        {
            var (box, text) = _shown[i];
            var on = !waiting && i < _toasts.Count;
            box.GameObject.SetActive(on);
            if (on)
            {
                var alpha = Math.Clamp(_toasts[i].Left, 0f, 1f);
                box.Color = Rgba(30, 26, 43) with { A = alpha * 230f / 255f };
                text.Color = Rgba(255, 246, 220) with { A = Math.Min(1f, (alpha * 230f / 255f) + (25f / 255f)) };
                text.Value = _toasts[i].Line;
            }
        }
    }

    /// <summary>Whether a notification's news still holds: the coins reminder announces the offline offer, which is
    /// gone once collected.</summary>
    public static bool StillTrue(ScheduledNotification n) =>
        n.Key != Game.COINS_NOTIFICATION || OMBehaviour.GAME?.menuGift is { IsOpen: true };

    /// <summary>Whether the band of <paramref name="lines"/> toasts would lie over a text of another canvas.</summary>
    private bool CoversHud(int lines)
    {
        if (_scene is null || _canvas is null)
        {
            return false;
        }

        var size = _canvas.Size;
        var band = new UiBox(new Vector2(LEFT * size.X, size.Y - TOP - ((lines - 1) * PITCH) - HEIGHT),
            new Vector2(RIGHT * size.X, size.Y - TOP));
        foreach (var canvas in _scene.FindAll<UiCanvas>())
        {
            // The floating gains come and go over the map all the time; the toasts pass over them.
            if (!ReferenceEquals(canvas, _canvas) && band.CoversText(canvas, t => t.GetComponentInParent<Hud.CoinPopups>() is not null))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>"Title: text", or "Title! text" when the title ends a sentence.</summary>
    public static string Line(ScheduledNotification n) =>
        string.IsNullOrEmpty(n.Title) ? n.Text
        : n.Title.EndsWith('!') || n.Title.EndsWith('?') || n.Title.EndsWith('.') ? n.Title + " " + n.Text
        : n.Title + ": " + n.Text;

    private static string T(string key) => I18nManager.Tr(key);

    /// <summary>A line, its seconds left and the notification it tells of (none for the heading).</summary>
    private readonly record struct Toast(string Line, float Left, ScheduledNotification? News);
}
