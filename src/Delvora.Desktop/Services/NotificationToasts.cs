using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Services;
using static Delvora.Desktop.UI.OverlayParts;
using Vector2 = System.Numerics.Vector2;

namespace Delvora.Desktop.Services;

/// <summary>Shows local notifications in the window as toasts at the top: at start one line for each that fell due
/// while the game was closed (newest first, under a heading), then each one as it falls due. Takes no input. While a
/// panel is up the toasts wait, neither shown nor counting down, so that they never cover its title.</summary>
public sealed class NotificationToasts(LocalNotificationService service, IPlatform platform) : IDesktopOverlay
{
    public const int SORT_ORDER = 500;

    public const float TOAST_SECONDS = 7f;
    public const float POLL_SECONDS = 1f;
    private const int MAX_LINES = 6;

    private readonly List<(string Line, float Left)> _toasts = [];
    private readonly List<(Image Box, Text Text)> _shown = [];
    private ModalStack? _stack;
    private bool _startShown;
    private float _poll;

    public bool CapturesInput => false;

    /// <summary>The lines waiting or on screen, top first.</summary>
    public IEnumerable<string> Lines => _toasts.Select(t => t.Line);

    /// <summary>Whether the toasts are on screen (not waiting behind a panel).</summary>
    public bool Showing => _toasts.Count > 0 && _stack?.Top is null;

    public void Attach(Scene scene, IPlatform? canvasPlatform)
    {
        var canvas = Canvas("ToastCanvas", SORT_ORDER, canvasPlatform);
        // Below the HUD's corner buttons: boxes of 1.9 text heights, 0.3 apart.
        const float size = 0.016f * UiCanvas.ReferenceHeight;
        for (var i = 0; i < MAX_LINES; i++)
        {
            var box = Band("Toast", canvas.Transform, 0.04f, 0.96f, (0.215f * UiCanvas.ReferenceHeight) + (i * size * 2.2f), size * 1.9f);
            var image = Fill(box, Rgba(30, 26, 43), size * 0.76f);
            var line = Cover("Text", box.Transform);
            line.SizeDelta = new Vector2(-size * 1.2f, 0f);
            _shown.Add((image, Label(line, "", size, Rgba(255, 246, 220), TextAlign.Left)));
            box.GameObject.SetActive(false);
        }

        scene.Add(canvas.GameObject);
        _stack = ModalStack.Of(scene);
    }

    public void Update(float realDeltaSeconds)
    {
        if (!_startShown)
        {
            _startShown = true;
            if (service.Missed.Count > 0)
            {
                _toasts.Add((T("While you were away"), TOAST_SECONDS + 3f));
                foreach (var n in service.Missed.Take(MAX_LINES - 1))
                {
                    _toasts.Add((Line(n), TOAST_SECONDS + 3f));
                }
            }
        }

        _poll -= realDeltaSeconds;
        if (_poll <= 0f)
        {
            _poll = POLL_SECONDS;
            foreach (var n in service.TakeDue(platform.UtcNow))
            {
                _toasts.Add((Line(n), TOAST_SECONDS));
            }
        }

        var waiting = _stack?.Top is not null;
        for (var i = _toasts.Count - 1; i >= 0 && !waiting; i--)
        {
            var (line, left) = _toasts[i];
            left -= realDeltaSeconds;
            if (left <= 0f)
            {
                _toasts.RemoveAt(i);
            }
            else
            {
                _toasts[i] = (line, left);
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

    /// <summary>"Title: text", or "Title! text" when the title ends a sentence.</summary>
    public static string Line(ScheduledNotification n) =>
        string.IsNullOrEmpty(n.Title) ? n.Text
        : n.Title.EndsWith('!') || n.Title.EndsWith('?') || n.Title.EndsWith('.') ? n.Title + " " + n.Text
        : n.Title + ": " + n.Text;

    private static string T(string key) => I18nManager.Tr(key);
}
