using System.Numerics;
using Delvora.Desktop.Hosting;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The store's notices (a save that cannot be written, a damaged one restored) as red lines at the top of
/// the window, re-read twice a second.</summary>
public sealed class NoticeBar(OpenedStore? store)
{
    private const float REFRESH_SECONDS = 0.5f;

    private IReadOnlyList<string> _notices = store?.Notices ?? [];
    private float _age;

    /// <summary>True when the notices changed since the last call.</summary>
    public bool Update(float dt)
    {
        _age += dt;
        if (store is null || _age < REFRESH_SECONDS)
        {
            return false;
        }

        _age = 0f;
        var now = store.Notices;
        var changed = !ReferenceEquals(now, _notices) && !now.SequenceEqual(_notices);
        _notices = now;
        return changed;
    }

    public void Draw(Font font, int w, int h)
    {
        if (_notices.Count == 0)
        {
            return;
        }

        var size = MathF.Max(14f, h * 0.016f);
        var y = 0f;
        foreach (var notice in _notices)
        {
            var lineH = size * 1.7f;
            Raylib.DrawRectangle(0, (int)y, w, (int)lineH, new Color(150, 30, 30, 225));
            var text = Fit(font, notice, size, w - 20);
            Raylib.DrawTextEx(font, text, new Vector2(10, y + size * 0.35f), size, 1f, Color.White);
            y += lineH;
        }
    }

    private static string Fit(Font font, string text, float size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1f).X <= width)
        {
            return text;
        }

        var n = text.Length;
        while (n > 1 && Raylib.MeasureTextEx(font, text[..n] + "...", size, 1f).X > width)
        {
            n--;
        }

        return text[..n] + "...";
    }
}
