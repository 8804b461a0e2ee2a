using System.Text;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>A loaded font with its glyph index by code point, so text is measured and drawn straight from the
/// string's characters: nothing converted, nothing allocated.</summary>
public sealed class FontFace
{
    private readonly Dictionary<int, int> _index = [];
    private readonly int _fallback;

    public unsafe FontFace(Font font)
    {
        Font = font;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _index.TryAdd(font.Glyphs[i].Value, i);
        }

        _fallback = _index.GetValueOrDefault('?', 0);
    }

    public Font Font { get; }

    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    /// <summary>Width and height of the text as raylib's MeasureTextEx gives them.</summary>
    public unsafe System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        var scale = size / Font.BaseSize;
        float width = 0, widest = 0;
        var height = (float)Font.BaseSize;
        int count = 0, longest = 0;
        foreach (var rune in Runes(text))
        {
            count++;
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                count = 0;
                height += Font.BaseSize * 1.5f;
                continue;
            }

            var i = GlyphIndex(rune.Value);
            var advance = Font.Glyphs[i].AdvanceX;
            width += advance != 0 ? advance : Font.Recs[i].Width + Font.Glyphs[i].OffsetX;
            longest = Math.Max(longest, count);
        }

        widest = MathF.Max(widest, width);
        return new System.Numerics.Vector2(widest * scale + Math.Max(0, longest - 1) * spacing, height * scale);
    }

    public static SpanRuneEnumerator Runes(ReadOnlySpan<char> text) => text.EnumerateRunes();
}
