using System.Numerics;
using Delvora.Engine.Platform;
using Delvora.Services;
using Raylib_cs;

namespace Delvora.Desktop.Services;

/// <summary>Shows local notifications in the window as toasts at the top: at start one line for each that fell due
/// while the game was closed (newest first, under a heading), then each one as it falls due. Takes no input.</summary>
public sealed class NotificationToasts(LocalNotificationService service, IPlatform platform) : IDesktopOverlay
{
    public const float TOAST_SECONDS = 7f;
    public const float POLL_SECONDS = 1f;
    private const int MAX_LINES = 6;

    private readonly List<(string Line, float Left)> _toasts = [];
    private bool _startShown;
    private float _poll;

    public Font? Font { get; set; }

    public bool CapturesInput => false;

    /// <summary>The lines on screen, top first.</summary>
    public IEnumerable<string> Lines => _toasts.Select(t => t.Line);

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

        for (var i = _toasts.Count - 1; i >= 0; i--)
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
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        if (_toasts.Count == 0)
        {
            return;
        }

        var size = MathF.Max(14f, screenHeight * 0.016f);
        var lineH = size * 1.9f;

        // Below the HUD's corner buttons.
        var y = screenHeight * 0.215f;
        foreach (var (line, left) in _toasts)
        {
            var alpha = (byte)(Math.Clamp(left, 0f, 1f) * 230);
            var box = new Rectangle(screenWidth * 0.04f, y, screenWidth * 0.92f, lineH);
            Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color((byte)30, (byte)26, (byte)43, alpha));
            var text = Fit(line, size, box.Width - (size * 1.2f));
            var colour = new Color((byte)255, (byte)246, (byte)220, (byte)Math.Min(255, alpha + 25));
            if (Font is { } font)
            {
                Raylib.DrawTextEx(font, text, new Vector2(box.X + (size * 0.6f), y + (size * 0.45f)), size, 1f, colour);
            }
            else
            {
                Raylib.DrawText(text, (int)(box.X + (size * 0.6f)), (int)(y + (size * 0.45f)), (int)size, colour);
            }

            y += lineH + (size * 0.3f);
        }
    }

    /// <summary>"Title: text", or "Title! text" when the title ends a sentence.</summary>
    public static string Line(ScheduledNotification n) =>
        string.IsNullOrEmpty(n.Title) ? n.Text
        : n.Title.EndsWith('!') || n.Title.EndsWith('?') || n.Title.EndsWith('.') ? n.Title + " " + n.Text
        : n.Title + ": " + n.Text;

    private static string T(string key) => OMManager.instance.i18nManager?.Translate(key) ?? key;

    private string Fit(string text, float size, float width)
    {
        float Measure(string s) => Font is { } f ? Raylib.MeasureTextEx(f, s, size, 1f).X : Raylib.MeasureText(s, (int)size);
        if (Measure(text) <= width)
        {
            return text;
        }

        var n = text.Length;
        while (n > 1 && Measure(text[..n] + "...") > width)
        {
            n--;
        }

        return text[..n] + "...";
    }
}
