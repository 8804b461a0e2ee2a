using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The store's notices at the top of the window: one red block per notice, wrapped over as many lines as
/// it needs. The HUD and the panels are laid out below them (<see cref="Height"/>), so nothing lies under the band.</summary>
public static class NoticeBanner
{
    private const float PAD = 10f;

    private static readonly Color Background = new(150, 30, 30, 225);

    /// <summary>The band's height in pixels: 0 without notices.</summary>
    public static int Height(Font font, IReadOnlyList<string> notices, int w, int h)
    {
        var size = Size(h);
        var y = 0f;
        foreach (var notice in notices)
        {
            y += BlockHeight(Lines(font, notice, size, w).Count, size) + 2f;
        }

        return (int)MathF.Ceiling(y);
    }

    public static void Draw(Font font, IReadOnlyList<string> notices, int w, int h)
    {
        var size = Size(h);
        var lineH = size * 1.25f;
        var y = 0f;
        foreach (var notice in notices)
        {
            var lines = Lines(font, notice, size, w);
            var blockH = BlockHeight(lines.Count, size);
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

    private static float Size(int h) => MathF.Max(14f, h * 0.016f);

    private static float BlockHeight(int lines, float size) => lines * size * 1.25f + size * 0.7f;

    private static List<string> Lines(Font font, string notice, float size, int w) =>
        TextWrap.Lines(notice, w - 2 * PAD, s => Raylib.MeasureTextEx(font, s, size, 1f).X);
}
