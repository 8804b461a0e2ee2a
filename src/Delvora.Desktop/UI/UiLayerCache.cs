using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The HUD's settled items drawn once into a texture (premultiplied alpha, which composes as the items would
/// have one by one) and laid over the world each frame as the tiles they cover, so that the empty middle of the screen
/// costs no fill. The texture holds only the screen's rows that the items reach, in colour alone: it is drawn through a
/// framebuffer of its own, with no depth, that lives only while it is drawn, so the frames sample a plain texture (a
/// software GL finishes the frame so far each time it samples one still attached for drawing).</summary>
internal sealed class UiLayerCache : IDisposable
{
    private const int TILE = 32;

    /// <summary>The layer's pixels as they are, already premultiplied: no colour to multiply by, which a software GL
    /// would otherwise do for every pixel the layer covers.</summary>
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private readonly List<Rectangle> _runs = [];
    private bool[] _mask = [];
    private Texture2D _texture;
    private uint _framebuffer;
    private bool _loaded;
    private int _width;
    private int _height;
    private int _top;
    private int _bottom;
    private int? _signature;
    private Shader? _shader;

    /// <summary>The screen row the texture's first row shows.</summary>
    public int Top => _top;

    /// <summary>The bytes the layer's texture holds.</summary>
    public long Bytes => _loaded ? 4L * _texture.Width * _texture.Height : 0;

    /// <summary>Whether the layer must be drawn again for a frame of this signature and size.</summary>
    public bool Stale(int signature, int width, int height) => _signature != signature || width != _width || height != _height || !_loaded;

    /// <summary>Opens the layer for drawing items that lie within screen rows [<paramref name="top"/>,
    /// <paramref name="bottom"/>), cleared and shifted so that the items draw at their screen places; the covered tiles
    /// are then marked with <see cref="Cover"/>.</summary>
    public void Begin(int width, int height, int top, int bottom)
    {
        top = Math.Clamp(top / TILE * TILE, 0, height);
        bottom = Math.Clamp((bottom + TILE - 1) / TILE * TILE, top + 1, Math.Max(height, top + 1));
        if (!_loaded || width != _width || height != _height || top != _top || bottom != _bottom)
        {
            Unload();
            uint id;
            unsafe
            {
                id = Rlgl.LoadTexture(null, width, bottom - top, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            _texture = new Texture2D { Id = id, Width = width, Height = bottom - top, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(_texture, TextureFilter.Point);
            _loaded = true;
            _width = width;
            _height = height;
            _top = top;
            _bottom = bottom;
            _mask = new bool[((width + TILE - 1) / TILE) * ((height + TILE - 1) / TILE)];
        }

        Array.Clear(_mask);
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_framebuffer, _texture.Id, FramebufferAttachType.ColorChannel0,
            FramebufferAttachTextureType.Texture2D, 0);
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = _texture });
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, -_top, 0f);
    }

    public void Cover(Rectangle r)
    {
        var cols = (_width + TILE - 1) / TILE;
        var rows = (_height + TILE - 1) / TILE;
        var x0 = Math.Clamp((int)MathF.Floor(r.X / TILE), 0, cols);
        var x1 = Math.Clamp((int)MathF.Ceiling((r.X + r.Width) / TILE), 0, cols);
        var y0 = Math.Clamp((int)MathF.Floor(r.Y / TILE), 0, rows);
        var y1 = Math.Clamp((int)MathF.Ceiling((r.Y + r.Height) / TILE), 0, rows);
        for (var y = y0; y < y1; y++)
        {
            Array.Fill(_mask, true, y * cols + x0, x1 - x0);
        }
    }

    public void End(int signature)
    {
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        Rlgl.UnloadFramebuffer(_framebuffer);
        _framebuffer = 0;

        _signature = signature;
        _runs.Clear();
        var cols = (_width + TILE - 1) / TILE;
        var rows = (_height + TILE - 1) / TILE;
        for (var y = 0; y < rows; y++)
        {
            var x = 0;
            while (x < cols)
            {
                if (!_mask[y * cols + x])
                {
                    x++;
                    continue;
                }

                var start = x;
                while (x < cols && _mask[y * cols + x])
                {
                    x++;
                }

                var run = new Rectangle(start * TILE, y * TILE, Math.Min(x * TILE, _width) - start * TILE, Math.Min(TILE, _height - y * TILE));
                // A run the same as the one above grows that one down instead.
                var merged = false;
                for (var i = _runs.Count - 1; i >= 0 && _runs[i].Y + _runs[i].Height >= run.Y; i--)
                {
                    var above = _runs[i];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
                    {
                        _runs[i] = above with { Height = above.Height + run.Height };
                        merged = true;
                        break;
                    }
                }

                if (!merged)
                {
                    _runs.Add(run);
                }
            }
        }
    }

    /// <summary>Lays the layer over the screen with the blending in force (premultiplied).</summary>
    public void Draw()
    {
        if (!_loaded || _runs.Count == 0)
        {
            return;
        }

        _shader ??= Raylib.LoadShaderFromMemory(Rendering.ShaderSources.SCREEN_VERTEX, FRAGMENT);
        Raylib.BeginShaderMode(_shader.Value);
        float w = _width, h = _texture.Height;
        Rlgl.CheckRenderBatchLimit(_runs.Count * 4);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (var r in _runs)
        {
            // The texture is upside down.
            float u0 = r.X / w, u1 = (r.X + r.Width) / w, v0 = 1f - (r.Y - _top) / h, v1 = 1f - (r.Y + r.Height - _top) / h;
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(r.X, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(r.X + r.Width, r.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadTexture(_texture);
            _loaded = false;
        }
    }

    public void Dispose()
    {
        Unload();
        if (_shader is { } shader)
        {
            Raylib.UnloadShader(shader);
            _shader = null;
        }
    }
}
