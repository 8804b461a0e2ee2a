namespace Delvora.Desktop.Rendering;

/// <summary>glFlush and a depth-only glClear, which rlgl does not expose. A software GL (llvmpipe) sets up every triangle on the calling thread
/// and rasterises only what has been flushed, on its own threads; flushing the heavy passes early lets them be
/// rasterised while the calling thread sets up the rest of the frame.</summary>
public static unsafe class GlFlush
{
    private const uint GL_DEPTH_BUFFER_BIT = 0x100;

    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");
    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");

    /// <summary>Hands rlgl's pending batch and everything before it to the GL; nothing where the GL library lacks the
    /// call.</summary>
    public static void Now()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (Flush != null)
        {
            Flush();
        }
    }

    /// <summary>Clears the depth buffer alone; the colour as well (to <paramref name="fallback"/>) where the GL library
    /// lacks the call.</summary>
    public static void ClearDepth(Raylib_cs.Color fallback)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (Clear != null)
        {
            Clear(GL_DEPTH_BUFFER_BIT);
        }
        else
        {
            Raylib_cs.Raylib.ClearBackground(fallback);
        }
    }
}
