using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The card of keys and mouse actions (F1 or '?'), drawn from <see cref="KeyTable"/> over a dimmed game. A
/// click anywhere or Esc closes it; the game plays on behind it.</summary>
public sealed class HelpCard : IDesktopOverlay
{
    public const string TITLE = "Keys and mouse";

    private static readonly Color Backdrop = new(0, 0, 0, 150);
    private static readonly Color Panel = new(34, 40, 52, 240);
    private static readonly Color Key = new(255, 214, 102, 255);
    private static readonly Color Text = new(240, 240, 240, 255);

    public const string FOOTER = "Esc or a click closes this card";

    private static readonly Color Hint = new(170, 178, 190, 255);

    private Font _bold;
    private Font _regular;
    private bool _hasFont;

    public bool Visible { get; set; }

    public bool CapturesInput => Visible;

    public void SetFonts(Font bold, Font regular)
    {
        _bold = bold;
        _regular = regular;
        _hasFont = true;
    }

    public void Update(float realDeltaSeconds)
    {
        if (Visible && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Visible = false;
        }
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        if (!Visible)
        {
            return;
        }

        var font = _hasFont ? _bold : Raylib.GetFontDefault();
        var plain = _hasFont ? _regular : font;
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, Backdrop);
        var margin = MathF.Max(10f, screenWidth * 0.04f);
        var panelW = screenWidth - 2f * margin;
        var size = Math.Clamp(screenHeight * 0.016f, 11f, 20f);
        var (keyW, doesW, panelH) = Layout(font, plain, size, panelW);
        // A window too short for the card shrinks its text until it fits (twice is enough: wrapping only loosens).
        for (var i = 0; i < 2 && panelH > screenHeight - 2f * margin; i++)
        {
            size = MathF.Max(8f, size * (screenHeight - 2f * margin) / panelH);
            (keyW, doesW, panelH) = Layout(font, plain, size, panelW);
        }

        var line = size * 1.35f;
        var pad = size;
        var top = MathF.Max(margin, (screenHeight - panelH) / 2f);
        Raylib.DrawRectangleRounded(new Rectangle(margin, top, panelW, panelH), 0.04f, 8, Panel);
        Raylib.DrawTextEx(font, TITLE, new Vector2(margin + pad, top + pad), size * 1.3f, 1f, Key);
        var y = top + pad + size * 1.8f;
        foreach (var row in KeyTable.Rows)
        {
            var a = Wrap(font, row.PlainInput, size, keyW, new Vector2(margin + pad, y), line, Key);
            var b = Wrap(plain, row.Does, size, doesW, new Vector2(margin + 2f * pad + keyW, y), line, Text);
            y += Math.Max(a, b) * line + size * 0.35f;
        }

        Raylib.DrawTextEx(plain, FOOTER, new Vector2(margin + pad, y + line * 0.4f), size * 0.9f, 1f, Hint);
    }

    /// <summary>Column widths and the card's height for a text size.</summary>
    private static (float KeyW, float DoesW, float PanelH) Layout(Font font, Font plain, float size, float panelW)
    {
        var line = size * 1.35f;
        var keyW = 0f;
        foreach (var row in KeyTable.Rows)
        {
            keyW = MathF.Max(keyW, Raylib.MeasureTextEx(font, row.PlainInput, size, 1f).X);
        }

        // A long first column gives way to the second: keys take at most 40% of the card.
        var pad = size;
        keyW = MathF.Min(keyW, panelW * 0.4f);
        var doesW = panelW - keyW - 3f * pad;
        var lines = 0;
        foreach (var row in KeyTable.Rows)
        {
            lines += Math.Max(Wrap(font, row.PlainInput, size, keyW, null, 0), Wrap(plain, row.Does, size, doesW, null, 0));
        }

        var panelH = pad * 2f + size * 1.8f + lines * line + (KeyTable.Rows.Count - 1) * size * 0.35f + line * 1.5f;
        return (keyW, doesW, panelH);
    }

    /// <summary>Word-wraps <paramref name="text"/> into <paramref name="width"/>; draws it when a place is given.
    /// Returns the number of lines.</summary>
    private static int Wrap(Font font, string text, float size, float width, Vector2? at, float line, Color color = default)
    {
        var lines = 0;
        var start = 0;
        while (start < text.Length)
        {
            var end = text.Length;
            while (end > start && Raylib.MeasureTextEx(font, text[start..end], size, 1f).X > width)
            {
                var space = text.LastIndexOf(' ', end - 1, end - start);
                end = space > start ? space : end - 1;
            }

            end = Math.Max(end, start + 1);
            if (at is { } p)
            {
                Raylib.DrawTextEx(font, text[start..end], new Vector2(p.X, p.Y + lines * line), size, 1f, color);
            }

            lines++;
            start = end;
            while (start < text.Length && text[start] == ' ')
            {
                start++;
            }
        }

        return Math.Max(1, lines);
    }
}
