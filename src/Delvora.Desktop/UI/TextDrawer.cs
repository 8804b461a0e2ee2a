using System.Numerics;
using Delvora.Engine.Logging;
using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The HUD's text. Between <see cref="Begin"/> and <see cref="End"/> the HUD is drawn with premultiplied
/// alpha; labels switch to the text shader (runs of labels share it) and shapes back to raylib's own with
/// <see cref="Plain"/> (a software GL pays for every branch of a shader on every pixel, so shapes must not run the
/// text's). A glyph quad carries its outline radius and drop (in quarter atlas texels) as whole multiples of 2 added
/// to its texture coordinates and is outlined in the same pass, reading the atlas around each pixel. Without that shader (a GL
/// that cannot build it) the outline is drawn by drawing the text ten times over, with straight alpha.</summary>
public sealed class TextDrawer : IDisposable
{
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec2 k = floor(fragTexCoord * 0.5);
            vec2 uv = fragTexCoord - 2.0 * k;
            float radius = (k.x - 1.0) * 0.25;
            float drop = (k.y - 1.0) * 0.25;
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            float fill = texture(texture0, uv).a * fragColor.a;
            float ring = 0.0;
            if (radius > 0.0)
            {
                for (int i = 0; i < 8; i++)
                {
                    float a = float(i) * 0.785398163;
                    ring = max(ring, texture(texture0, uv + vec2(cos(a), sin(a)) * radius * texel).a);
                }

                ring = max(ring, texture(texture0, uv - vec2(0.0, drop) * texel).a);
            }

            float outer = ring * outlineColor.a;
            float alpha = fill + outer * (1.0 - fill);
            if (alpha <= 0.0)
            {
                discard;
            }

            // The fill colour comes premultiplied; the outline colour straight.
            vec3 fillRgb = fragColor.a > 0.0 ? fragColor.rgb / fragColor.a : vec3(0.0);
            finalColor = vec4(fillRgb * fill + outlineColor.rgb * outer * (1.0 - fill), alpha);
        }
        """;

    private readonly Shader _shader;
    private readonly bool _onePass;
    private readonly int _outlineColor;
    private Vector4 _outlineSet = new(-1f);
    private bool _active;
    private bool _textOn;
    private bool _disposed;

    public TextDrawer(ILog? log = null)
    {
        _shader = Raylib.LoadShaderFromMemory(Rendering.ShaderSources.SCREEN_VERTEX, FRAGMENT);
        _onePass = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_onePass)
        {
            (log ?? new ConsoleLog()).Warning("Ui", "HUD shader unavailable; outlines drawn in nine passes");
            return;
        }

        _outlineColor = Raylib.GetShaderLocation(_shader, "outlineColor");
    }

    /// <summary>Whether the one-pass shader is there: colours given to the HUD's draws must then be premultiplied.</summary>
    public bool Premultiplied => _onePass;

    public void Begin()
    {
        if (!_onePass)
        {
            return;
        }

        _active = true;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Back to raylib's shader for what follows (shapes, icons).</summary>
    public void Plain()
    {
        if (_textOn)
        {
            _textOn = false;
            Raylib.EndShaderMode();
        }
    }

    public void End()
    {
        if (!_active)
        {
            return;
        }

        Plain();
        _active = false;
        Raylib.EndBlendMode();
    }

    /// <summary>Text with its top left corner at <paramref name="position"/>, in the current rlgl space. With an outline
    /// (width &gt; 0, in the same units as the size) the outline colour (straight alpha) also falls as a drop 1.2
    /// widths below. The fill is premultiplied between Begin and End.</summary>
    public void Draw(FontFace face, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color fill,
        float outlineWidth = 0f, Color outline = default)
    {
        if (!_active)
        {
            DrawPasses(face, text, position, size, spacing, fill, outlineWidth, outline);
            return;
        }

        if (!_textOn)
        {
            _textOn = true;
            Raylib.BeginShaderMode(_shader);
        }

        var font = face.Font;
        var texelsPerUnit = font.BaseSize / MathF.Max(0.01f, size);
        var room = Math.Max(1, font.GlyphPadding - 1);
        var radius = outlineWidth > 0f ? MathF.Min(room, outlineWidth * texelsPerUnit) : 0f;
        var drop = outlineWidth > 0f ? MathF.Min(room, outlineWidth * 1.2f * texelsPerUnit) : 0f;
        if (outlineWidth > 0f)
        {
            var oc = new Vector4(outline.R, outline.G, outline.B, outline.A) / 255f;
            if (oc != _outlineSet)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.SetShaderValue(_shader, _outlineColor, oc, ShaderUniformDataType.Vec4);
                _outlineSet = oc;
            }
        }

        var code = new Vector2(2f * (1f + MathF.Round(radius * 4f)), 2f * (1f + MathF.Round(drop * 4f)));
        Glyphs(face, text, position, size, spacing, fill, 1 + (int)MathF.Ceiling(MathF.Max(radius, drop)), code);
    }

    private static void DrawPasses(FontFace face, ReadOnlySpan<char> text, Vector2 position, float size, float spacing,
        Color fill, float outlineWidth, Color outline)
    {
        if (outlineWidth > 0f)
        {
            Glyphs(face, text, position + new Vector2(0f, outlineWidth * 1.2f), size, spacing, outline, 1, Vector2.Zero);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                Glyphs(face, text, position + outlineWidth * new Vector2(MathF.Cos(a), MathF.Sin(a)), size, spacing, outline, 1,
                    Vector2.Zero);
            }
        }

        Glyphs(face, text, position, size, spacing, fill, 1, Vector2.Zero);
    }

    /// <summary>One quad per glyph, as raylib's DrawTextEx places them, each grown by <paramref name="margin"/> atlas
    /// texels (at most the atlas padding), with <paramref name="code"/> added to the texture coordinates.</summary>
    private static unsafe void Glyphs(FontFace face, ReadOnlySpan<char> text, Vector2 position, float size, float spacing,
        Color colour, int margin, Vector2 code)
    {
        var font = face.Font;
        var scale = size / font.BaseSize;
        var pad = Math.Min(margin, font.GlyphPadding);
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        float x = 0, y = 0;
        foreach (var rune in FontFace.Runes(text))
        {
            var cp = rune.Value;
            if (cp == '\n')
            {
                y += size * 1.5f;
                x = 0;
                continue;
            }

            var i = face.GlyphIndex(cp);
            var rec = font.Recs[i];
            var glyph = font.Glyphs[i];
            if (cp != ' ' && cp != '\t')
            {
                var dx = position.X + x + (glyph.OffsetX - pad) * scale;
                var dy = position.Y + y + (glyph.OffsetY - pad) * scale;
                var dw = (rec.Width + 2 * pad) * scale;
                var dh = (rec.Height + 2 * pad) * scale;
                var u0 = (rec.X - pad) / tw + code.X;
                var v0 = (rec.Y - pad) / th + code.Y;
                var u1 = (rec.X + rec.Width + pad) / tw + code.X;
                var v1 = (rec.Y + rec.Height + pad) / th + code.Y;
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(dx, dy);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(dx, dy + dh);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(dx + dw, dy + dh);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(dx + dw, dy);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale + spacing;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_onePass)
        {
            Raylib.UnloadShader(_shader);
        }

    }
}
