using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The store's notices at the top of the window: one red block per notice, wrapped over as many lines as
/// it needs.</summary>
public static class NoticeBanner
{
    private const float PAD = 10f;

    private static readonly Color Background = new(150, 30, 30, 225);

    public static void Draw(Font font, IReadOnlyList<string> notices, int w, int h)
    {
        var size = MathF.Max(14f, h * 0.016f);
        var lineH = size * 1.25f;
        var y = 0f;
        foreach (var notice in notices)
        {
            var lines = TextWrap.Lines(notice, w - 2 * PAD, s => Raylib.MeasureTextEx(font, s, size, 1f).X);
            var blockH = lines.Count * lineH + size * 0.7f;
            Raylib.DrawRectangle(0, (int)y, w, (int)MathF.Ceiling(blockH), Background);
            var ty = y + size * 0.35f;
            foreach (var line in lines)
            {
                Raylib.DrawTextEx(font, line, new Vector2(PAD, ty), size, 1f, Color.White);
                ty += lineH;
            }

            y += blockH + 2f;
        }
    }
}
