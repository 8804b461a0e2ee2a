/*
 * Copies a list of terrain quads into one or more GPU meshes and draws them together. The
 * constructor cuts the list into runs of at most QuadMesh.MAX_QUADS, and Upload fills each run
 * with the help of Corners. The quads are copied, so the caller may clear and reuse its list
 * afterwards, as TerrainLayer does. A changed surface needs a new instance and the old one
 * disposed. Construction with quads, Draw and Dispose need the GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>Terrain faces uploaded as indexed meshes (split where one would pass 16-bit indices), drawn with the
/// terrain shader.</summary>
public sealed class SurfaceMesh : IDisposable
{
    // One mesh in all but the largest surfaces: a chunk is remeshed most frames while the world is mined.
    private readonly Mesh _first;
    /// <summary>
    /// Stays null unless the quads exceed one mesh, which spares the usual case a list.
    /// </summary>
    private readonly List<Mesh>? _more;
    /// <summary>
    /// Tells an uploaded first mesh from the default struct left by an empty list, which must be
    /// neither drawn nor unloaded.
    /// </summary>
    private readonly bool _hasFirst;
    private bool _disposed;

    public SurfaceMesh(List<SurfaceQuad> quads)
    {
        QuadCount = quads.Count;
        if (quads.Count == 0)
        {
            return;
        }

        _first = Upload(quads, 0, Math.Min(QuadMesh.MAX_QUADS, quads.Count));
        _hasFirst = true;
        // Starts at the second run; with two and a half times MAX_QUADS it adds a full mesh and
        // then a half-full one.
        for (var start = QuadMesh.MAX_QUADS; start < quads.Count; start += QuadMesh.MAX_QUADS)
        {
            (_more ??= []).Add(Upload(quads, start, Math.Min(QuadMesh.MAX_QUADS, quads.Count - start)));
        }
    }

    public int QuadCount { get; }

    public void Draw(Material material)
    {
        if (_hasFirst)
        {
            Raylib.DrawMesh(_first, material, Matrix4x4.Identity);
        }

        if (_more is not null)
        {
            foreach (var mesh in _more)
            {
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            }
        }
    }

    private static unsafe Mesh Upload(List<SurfaceQuad> quads, int start, int count)
    {
        var mesh = QuadMesh.Allocate(count);
        // Allocated once outside the loop, since stack memory is only released on return; Corners
        // overwrites all four entries for each quad.
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var q = 0; q < count; q++)
        {
            var quad = quads[start + q];
            var normal = Corners(quad, corners);
            var rgba = QuadMesh.Rgba(quad.Color, SurfaceKind.Terrain);
            for (var k = 0; k < 4; k++)
            {
                // Four vertices per quad: corner 3 of quad 2 is vertex 11, whose position fills
                // floats 33 to 35.
                var v = q * 4 + k;
                mesh.Vertices[v * 3] = corners[k].X;
                mesh.Vertices[v * 3 + 1] = corners[k].Y;
                mesh.Vertices[v * 3 + 2] = corners[k].Z;
                mesh.Normals[v * 3] = normal.X;
                mesh.Normals[v * 3 + 1] = normal.Y;
                mesh.Normals[v * 3 + 2] = normal.Z;
                // The tangent slot carries column data rather than a tangent, the same for all
                // four corners, so interpolation leaves it constant across the face.
                mesh.Tangents[v * 4] = quad.Bottom;
                mesh.Tangents[v * 4 + 1] = quad.Height;
                mesh.Tangents[v * 4 + 2] = quad.Tiling;
                mesh.Tangents[v * 4 + 3] = 0f;
                mesh.TexCoords[v * 2] = 0f;
                mesh.TexCoords[v * 2 + 1] = 0f;
                ((uint*)mesh.Colors)[v] = rgba;
            }
        }

        // Writes the GPU buffer ids into the struct, so it has to run before the mesh is returned
        // by value.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The quad's corners, wound counter-clockwise seen from outside, and its normal.</summary>
    public static Vector3 Corners(in SurfaceQuad q, Span<Vector3> c)
    {
        // A0 and A1 run along X for tops and Z-facing sides, but along Z for X-facing sides.
        float a0 = q.A0, a1 = q.A1, p = q.Plane;
        switch (q.Face)
        {
            // The first edge runs along +Z and the second along +X, and Z cross X = +Y, the
            // returned normal. The other cases keep the same rule, so reordering corners would
            // flip a face.
            case SurfaceQuad.Faces.Top:
                c[0] = new(a0, q.Y1, q.B0);
                c[1] = new(a0, q.Y1, q.B1);
                c[2] = new(a1, q.Y1, q.B1);
                c[3] = new(a1, q.Y1, q.B0);
                return Vector3.UnitY;
            case SurfaceQuad.Faces.PosX:
                c[0] = new(p, q.Y0, a0);
                c[1] = new(p, q.Y1, a0);
                c[2] = new(p, q.Y1, a1);
                c[3] = new(p, q.Y0, a1);
                return Vector3.UnitX;
            case SurfaceQuad.Faces.NegX:
                c[0] = new(p, q.Y0, a0);
                c[1] = new(p, q.Y0, a1);
                c[2] = new(p, q.Y1, a1);
                c[3] = new(p, q.Y1, a0);
                return -Vector3.UnitX;
            case SurfaceQuad.Faces.PosZ:
                c[0] = new(a0, q.Y0, p);
                c[1] = new(a1, q.Y0, p);
                c[2] = new(a1, q.Y1, p);
                c[3] = new(a0, q.Y1, p);
                return Vector3.UnitZ;
            // Takes NegZ, and satisfies the compiler that every path returns.
            default:
                c[0] = new(a0, q.Y0, p);
                c[1] = new(a0, q.Y1, p);
                c[2] = new(a1, q.Y1, p);
                c[3] = new(a1, q.Y0, p);
                return -Vector3.UnitZ;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before unloading, so a second call cannot free the same buffers twice.
        _disposed = true;
        if (_hasFirst)
        {
            Raylib.UnloadMesh(_first);
        }

        foreach (var mesh in _more ?? [])
        {
            Raylib.UnloadMesh(mesh);
        }
    }
}
