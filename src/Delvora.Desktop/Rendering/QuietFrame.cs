using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>The last picture of the world and HUD, kept while time stands still so that the quiet window can show it
/// again under the live overlays at the cost of one textured rectangle instead of a whole frame.</summary>
public sealed class QuietFrame : IDisposable
{
    private Texture2D _texture;
    private bool _loaded;

    public bool Valid { get; private set; }

    /// <summary>Copies what has been drawn so far this frame (call before the overlays).</summary>
    public void Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (_loaded && (_texture.Width != image.Width || _texture.Height != image.Height))
            {
                Raylib.UnloadTexture(_texture);
                _loaded = false;
            }

            if (!_loaded)
            {
                _texture = Raylib.LoadTextureFromImage(image);
                _loaded = true;
            }
            else
            {
                unsafe
                {
                    Raylib.UpdateTexture(_texture, image.Data);
                }
            }

            Valid = true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Draws the kept picture over the whole window; false when there is none for this size.</summary>
    public bool Draw(int width, int height)
    {
        if (!Valid || _texture.Width != width || _texture.Height != height)
        {
            return false;
        }

        Raylib.DrawTexture(_texture, 0, 0, Color.White);
        return true;
    }

    public void Invalidate() => Valid = false;

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadTexture(_texture);
            _loaded = false;
        }
    }
}
