using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>Copies a render texture into a plain texture of the same size on the GL's side (glCopyTexSubImage2D,
/// which rlgl does not expose). A software GL (llvmpipe) finishes everything drawn so far in the frame, with the
/// calling thread waiting, each time a frame samples a render texture, so a picture drawn once and shown every frame
/// is shown from such a copy.</summary>
internal static unsafe class GlTextureCopy
{
    private const int GL_TEXTURE_2D = 0x0DE1;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> CopyTexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)GlLibrary.Find("glCopyTexSubImage2D");

    /// <summary>An empty texture the size of <paramref name="target"/> to copy it into, or null where the GL lacks the
    /// copy.</summary>
    public static Texture2D? CreateFor(RenderTexture2D target)
    {
        if (CopyTexSubImage2D == null)
        {
            return null;
        }

        var t = target.Texture;
        var id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            return null;
        }

        var texture = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    /// <summary>Copies <paramref name="target"/>'s colour into <paramref name="copy"/> (made by <see cref="CreateFor"/>),
    /// rows as they lie in the render texture; call outside any texture mode.</summary>
    public static void Copy(RenderTexture2D target, Texture2D copy)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.EnableTexture(copy.Id);
        CopyTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, 0, 0, copy.Width, copy.Height);
        Rlgl.DisableTexture();
        Rlgl.DisableFramebuffer();
    }
}
