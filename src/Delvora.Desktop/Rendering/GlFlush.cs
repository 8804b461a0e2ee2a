namespace Delvora.Desktop.Rendering;

/// <summary>glFlush, which rlgl does not expose. A software GL (llvmpipe) sets up every triangle on the calling thread
/// and rasterises only what has been flushed, on its own threads; flushing the heavy passes early lets them be
/// rasterised while the calling thread sets up the rest of the frame.</summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");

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
}
