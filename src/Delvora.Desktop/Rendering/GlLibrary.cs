using System.Runtime.InteropServices;

namespace Delvora.Desktop.Rendering;

/// <summary>GL entry points that rlgl does not expose, looked up in the system's GL library.</summary>
public static class GlLibrary
{
    private static readonly string[] Names = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The address of the GL function <paramref name="name"/>, or 0 where no GL library has it.</summary>
    public static nint Find(string name)
    {
        foreach (var library in Names)
        {
            if (NativeLibrary.TryLoad(library, out var lib) && NativeLibrary.TryGetExport(lib, name, out var fn))
            {
                return fn;
            }
        }

        return 0;
    }
}
