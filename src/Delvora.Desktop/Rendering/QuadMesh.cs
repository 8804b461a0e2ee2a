using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>Meshes of quads in the world surfaces' vertex layout (position, normal, tangent, texture coordinate and
/// colour at each corner), two triangles a quad over 16-bit indices.</summary>
internal static unsafe class QuadMesh
{
    /// <summary>Quads a mesh holds with 16-bit indices; more go on in further meshes.</summary>
    public const int MAX_QUADS = 16383;

    /// <summary>A mesh with its vertex arrays allocated for <paramref name="quads"/> quads (left to be filled) and its
    /// indices written: corners 0, 1, 2 and 0, 2, 3 of each quad.</summary>
    public static Mesh Allocate(int quads)
    {
        var n = quads * 4;
        var mesh = new Mesh(n, quads * 2)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(quads * 6 * sizeof(ushort))),
        };
        for (var q = 0; q < quads; q++)
        {
            var first = (ushort)(q * 4);
            var i = mesh.Indices + q * 6;
            i[0] = first;
            i[1] = (ushort)(first + 1);
            i[2] = (ushort)(first + 2);
            i[3] = first;
            i[4] = (ushort)(first + 2);
            i[5] = (ushort)(first + 3);
        }

        return mesh;
    }

    /// <summary>Frees the arrays of a mesh from <see cref="Allocate"/> that was never uploaded.</summary>
    public static void Free(Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Tangents);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.Indices);
    }

    /// <summary>Sends quads <paramref name="first"/> to <paramref name="first"/> + <paramref name="quads"/> of an
    /// uploaded mesh's vertex arrays to the GL.</summary>
    public static void Update(Mesh mesh, int first, int quads)
    {
        var v = first * 4;
        var n = quads * 4;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices + v * 3, n * 3 * sizeof(float), v * 3 * sizeof(float));
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords + v * 2, n * 2 * sizeof(float), v * 2 * sizeof(float));
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals + v * 3, n * 3 * sizeof(float), v * 3 * sizeof(float));
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors + v * 4, n * 4, v * 4);
        Raylib.UpdateMeshBuffer(mesh, 4, mesh.Tangents + v * 4, n * 4 * sizeof(float), v * 4 * sizeof(float));
    }

    /// <summary>A vertex colour: red, green and blue as bytes, the surface kind in alpha.</summary>
    public static uint Rgba(EngineColor color, SurfaceKind kind) =>
        (uint)(byte)(Math.Clamp(color.R, 0f, 1f) * 255f + 0.5f)
        | (uint)(byte)(Math.Clamp(color.G, 0f, 1f) * 255f + 0.5f) << 8
        | (uint)(byte)(Math.Clamp(color.B, 0f, 1f) * 255f + 0.5f) << 16
        | (uint)kind << 24;
}
