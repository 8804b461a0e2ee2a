using Raylib_cs;

namespace Delvora.Desktop.UI;

/// <summary>The HUD's settled items drawn once into a texture (premultiplied alpha, which composes as the items would
/// have one by one) and laid over the world each frame as the tiles they cover, so that the empty middle of the screen
/// costs no fill; the tiles wholly inside an opaque face of the layer are laid without blending. The texture holds only the screen's rows that the items reach, in colour alone: it is drawn through a
/// framebuffer of its own, with no depth, that lives only while it is drawn, so the frames sample a plain texture (a
/// software GL finishes the frame so far each time it samples one still attached for drawing).</summary>
internal sealed class UiLayerCache : IDisposable
{
    private const int TILE = UiLayerTiles.TILE;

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

    private readonly UiLayerTiles _tiles = new();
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

    /// <summary>Whether the layer must be drawn again for a frame of this signature and size.</summary>
    public bool Stale(int signature, int width, int height) => _signature != signature || width != _width || height != _height || !_loaded;

    /// <summary>Opens the layer for drawing items that lie within screen rows [<paramref name="top"/>,
    /// <paramref name="bottom"/>), cleared and shifted so that the items draw at their screen places; the covered tiles
    /// are then marked with <see cref="Cover"/>. The texture is kept while the rows still fit in it.</summary>
    public void Begin(int width, int height, int top, int bottom)
    {
        top = Math.Clamp(top / TILE * TILE, 0, height);
        bottom = Math.Clamp((bottom + TILE - 1) / TILE * TILE, top + 1, Math.Max(height, top + 1));
        if (!_loaded || width != _width || height != _height || top < _top || bottom > _bottom)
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
        }

        _tiles.Reset(width, height);
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_framebuffer, _texture.Id, FramebufferAttachType.ColorChannel0,
            FramebufferAttachTextureType.Texture2D, 0);
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = _texture });
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, -_top, 0f);
    }

    /// <summary>Marks the tiles that <paramref name="r"/> (screen pixels) touches as covered by the layer.</summary>
    public void Cover(Rectangle r) => _tiles.Cover(r);

    /// <summary>Marks the covered tiles that lie wholly within <paramref name="r"/>, an opaque face of this layer, as
    /// opaque: they are laid over the screen without blending.</summary>
    public void Solid(Rectangle r) => _tiles.Solid(r);

    public void End(int signature)
    {
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        Rlgl.UnloadFramebuffer(_framebuffer);
        _framebuffer = 0;
        _signature = signature;
        _tiles.Finish();
    }

    /// <summary>Lays the layer over the screen: premultiplied over what is there, and its opaque tiles as they are.</summary>
    public void Draw()
    {
        if (!_loaded || _tiles.Blended.Count + _tiles.Opaque.Count == 0)
        {
            return;
        }

        _shader ??= Raylib.LoadShaderFromMemory(Rendering.ShaderSources.SCREEN_VERTEX, FRAGMENT);
        Raylib.BeginShaderMode(_shader.Value);
        Quads(_tiles.Blended);
        if (_tiles.Opaque.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Quads(_tiles.Opaque);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        Raylib.EndShaderMode();
    }

    private void Quads(List<Rectangle> runs)
    {
        float w = _width, h = _texture.Height;
        Rlgl.CheckRenderBatchLimit(runs.Count * 4);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (var r in runs)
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
