/*
 * Packs terrain quads into Raylib meshes, four vertices to a quad, and draws them with an identity
 * transform because the corners are already in world units. The constructor cuts the list into
 * batches; Upload allocates each one, has Write fill its arrays and sends it to the GL, and Draw
 * and Dispose then walk the resulting meshes. Those three talk to the GL, so its context must be
 * current. Write, WriteEmpty and Read are static and touch only a mesh's vertex arrays, which lets
 * TerrainLayer use them on pages of its own; Read depends on the exact layout Write produces.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>Terrain faces uploaded as indexed meshes (split where one would pass 16-bit indices), drawn with the
/// terrain shader.</summary>
public sealed class SurfaceMesh : IDisposable
{
    // One mesh in all but the largest surfaces: a chunk is remeshed most frames while the world is mined.
    private readonly Mesh _first;
    /// <summary>
    /// Stays null until the quads pass one mesh, so the common case allocates no list.
    /// </summary>
    private readonly List<Mesh>? _more;
    /// <summary>
    /// Mesh is a struct and cannot be null, so this flag is what keeps Draw and Dispose off a
    /// default mesh when the quad list was empty.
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
        // With 2 * MAX_QUADS + 5 quads, _first takes the first MAX_QUADS and this loop adds one
        // full mesh and one of 5.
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

    private static Mesh Upload(List<SurfaceQuad> quads, int start, int count)
    {
        var mesh = QuadMesh.Allocate(count);
        for (var q = 0; q < count; q++)
        {
            Write(mesh, q, quads[start + q]);
        }

        // Raylib writes the buffer ids into the struct through the ref, so the mesh must be
        // returned after this call, not copied before it.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Lays <paramref name="quad"/> into the vertex arrays of a mesh from <see cref="QuadMesh.Allocate"/> as
    /// its quad <paramref name="at"/>.</summary>
    internal static unsafe void Write(Mesh mesh, int at, in SurfaceQuad quad)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        var normal = Corners(quad, corners);
        var rgba = QuadMesh.Rgba(quad.Color, SurfaceKind.Terrain);
        var v = at * 4;
        var p = (Vector3*)mesh.Vertices + v;
        var n = (Vector3*)mesh.Normals + v;
        var t = (Vector4*)mesh.Tangents + v;
        // The tangent slot carries column data rather than a direction; Read takes the same three
        // values back from X, Y and Z.
        var tangent = new Vector4(quad.Bottom, quad.Height, quad.Tiling, 0f);
        for (var k = 0; k < 4; k++)
        {
            p[k] = corners[k];
            n[k] = normal;
            t[k] = tangent;
            ((Vector2*)mesh.TexCoords)[v + k] = Vector2.Zero;
            ((uint*)mesh.Colors)[v + k] = rgba;
        }
    }

    /// <summary>Makes quad <paramref name="at"/> of a mesh's vertex arrays one that covers no pixel.</summary>
    internal static unsafe void WriteEmpty(Mesh mesh, int at)
    {
        // Four equal corners give triangles without area; the other arrays keep their old values,
        // so only positions can tell an empty quad.
        var p = (Vector3*)mesh.Vertices + at * 4;
        p[0] = p[1] = p[2] = p[3] = Vector3.Zero;
    }

    /// <summary>The quad at <paramref name="at"/> as <see cref="Write"/> laid it (its colour as the bytes it was stored
    /// in), or null where the place holds an empty quad.</summary>
    internal static unsafe SurfaceQuad? Read(Mesh mesh, int at)
    {
        var v = at * 4;
        var p = (Vector3*)mesh.Vertices + v;
        // Corners 0 and 2 are diagonal, so they coincide only when the quad has no extent either
        // way.
        if (p[0] == p[1] && p[0] == p[2])
        {
            return null;
        }

        var n = ((Vector3*)mesh.Normals)[v];
        var t = ((Vector4*)mesh.Tangents)[v];
        var rgba = ((uint*)mesh.Colors)[v];
        // Red sits in the lowest byte; a stored 128 reads back as about 0.502, so colours return
        // in steps of 1/255.
        var color = new EngineColor((rgba & 0xff) / 255f, (rgba >> 8 & 0xff) / 255f, (rgba >> 16 & 0xff) / 255f);
        // Corner order differs from face to face, so the extents come from the minimum and maximum
        // instead of fixed corners.
        var lo = Vector3.Min(Vector3.Min(p[0], p[1]), Vector3.Min(p[2], p[3]));
        var hi = Vector3.Max(Vector3.Max(p[0], p[1]), Vector3.Max(p[2], p[3]));
        var face = n.Y > 0.5f ? SurfaceQuad.Faces.Top
            : n.X > 0.5f ? SurfaceQuad.Faces.PosX
            : n.X < -0.5f ? SurfaceQuad.Faces.NegX
            : n.Z > 0.5f ? SurfaceQuad.Faces.PosZ
            : SurfaceQuad.Faces.NegZ;
        if (face == SurfaceQuad.Faces.Top)
        {
            return new SurfaceQuad(face, 0, Whole(lo.X), Whole(hi.X), Whole(lo.Z), Whole(hi.Z), hi.Y, hi.Y, color, t.X, t.Y, t.Z);
        }

        var onX = face is SurfaceQuad.Faces.PosX or SurfaceQuad.Faces.NegX;
        // A PosX face at X = 5 over Z 2 to 6 gives Plane 5, A0 2, A1 6; the Z faces swap the two
        // axes.
        return new SurfaceQuad(face, Whole(onX ? lo.X : lo.Z), Whole(onX ? lo.Z : lo.X), Whole(onX ? hi.Z : hi.X), 0, 0,
            lo.Y, hi.Y, color, t.X, t.Y, t.Z);
    }

    /// <summary>
    /// Rounds first because a bare cast truncates towards zero, turning 4.9999 into 4.
    /// </summary>
    private static int Whole(float v) => (int)MathF.Round(v);

    /// <summary>The quad's corners, wound counter-clockwise seen from outside, and its normal.</summary>
    public static Vector3 Corners(in SurfaceQuad q, Span<Vector3> c)
    {
        float a0 = q.A0, a1 = q.A1, p = q.Plane;
        switch (q.Face)
        {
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
            // The same four points as PosX in the opposite order: the first edges run +Z then +Y,
            // whose cross product is -X.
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

        // The mesh structs keep their ids after unloading, so the flag stops a second call from
        // freeing the same buffers again.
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
