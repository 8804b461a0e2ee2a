using System.Numerics;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>Boxes gathered over one frame and drawn as one mesh of the faces turned towards the eye, already in the
/// world. A software GL pays for every instance and every vertex on the calling thread, so the faces are laid out
/// here, where the hidden half of each box costs nothing. Each vertex carries the face's normal, the box's colour with
/// its <see cref="SurfaceKind"/> in alpha, its place on the face (0 to 1 on each axis, the second one up a side) and,
/// in the tangent, the face's size in world units, the box's tiling and its cell's variation of the block rows.</summary>
public sealed class BoxBatch : IDisposable
{
    // The six faces of the unit cube centred on the origin, in the order of BoxFaces: the outward axis, then the
    // face's U and V axes.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
    ];

    private readonly List<Chunk> _chunks = [];
    private Box[] _boxes = new Box[1024];
    private int _quads;
    private bool _disposed;

    public int Count { get; private set; }

    /// <summary>Faces laid out by the last <see cref="Bake"/>.</summary>
    public int QuadCount => _quads;

    public void Clear() => Count = 0;

    /// <param name="world">Object to world in System.Numerics' row-vector form, for a unit cube centred on the origin.</param>
    /// <param name="covered">Faces never drawn, because something else always covers them.</param>
    public void Add(in Matrix4x4 world, EngineColor color, SurfaceKind kind, float tiling = 0f, BoxFaces covered = BoxFaces.None)
    {
        if (Count == _boxes.Length)
        {
            Array.Resize(ref _boxes, _boxes.Length * 2);
        }

        _boxes[Count++] = new Box(world, color, kind, tiling, covered);
    }

    /// <summary>Lays out the faces of every box that the eye at this point sees from outside; touches no GL.</summary>
    public void Bake(Vector3 eye, bool onlyTops = false)
    {
        _quads = 0;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var box = ref _boxes[i];
            var m = box.World;
            var center = m.Translation;
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            var rgba = QuadMesh.Rgba(box.Color, box.Kind);
            // A column's block rows vary a little from cell to cell, as the settled terrain's do.
            var cellVariation = MathF.Floor(center.X) * 0.37f + MathF.Floor(center.Z) * 0.61f;
            for (var f = onlyTops ? 4 : 0; f < (onlyTops ? 5 : 6); f++)
            {
                if (((int)box.Covered & (1 << f)) != 0)
                {
                    continue;
                }

                var (n, u, v) = Faces[f];
                var half = Axis(n, ax, ay, az) * 0.5f;
                var du = Axis(u, ax, ay, az);
                var dv = Axis(v, ax, ay, az);
                var mid = center + half;
                var normal = Vector3.Cross(du, dv);
                if (Vector3.Dot(normal, half) < 0f)
                {
                    normal = -normal;
                }

                if (Vector3.Dot(normal, eye - mid) <= 0f)
                {
                    continue;
                }

                var sizeU = du.Length();
                var sizeV = dv.Length();
                normal = Vector3.Normalize(normal);
                var corner = mid - 0.5f * (du + dv);
                Emit(corner, du, dv, normal, rgba, new Vector4(sizeU, sizeV, box.Tiling, cellVariation));
            }
        }
    }

    /// <summary>Hands the faces of the last <see cref="Bake"/> to the GL and draws them with the GL's face culling
    /// off (the bake has already left out the far faces).</summary>
    public void Draw(Material material)
    {
        var left = _quads;
        Rlgl.DisableBackfaceCulling();
        for (var c = 0; c < _chunks.Count && left > 0; c++)
        {
            var chunk = _chunks[c];
            var quads = Math.Min(left, QuadMesh.MAX_QUADS);
            left -= quads;
            if (!chunk.Uploaded)
            {
                chunk.Upload();
            }
            else
            {
                chunk.Update(quads);
            }

            var mesh = chunk.Mesh;
            mesh.TriangleCount = quads * 2;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The corners (counter-clockwise from the face's own origin), unit normal and tangent (size along U and V,
    /// tiling) of face <paramref name="quad"/> of the last <see cref="Bake"/>.</summary>
    internal unsafe (Vector3[] Corners, Vector3 Normal, Vector4 Tangent) Face(int quad)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(quad, _quads);
        var mesh = _chunks[quad / QuadMesh.MAX_QUADS].Mesh;
        var v = quad % QuadMesh.MAX_QUADS * 4;
        var p = (Vector3*)mesh.Vertices + v;
        return ([p[0], p[1], p[2], p[3]], ((Vector3*)mesh.Normals)[v], ((Vector4*)mesh.Tangents)[v]);
    }

    /// <summary>The outward axis, in the box's own frame, of face <paramref name="face"/> (its bit in
    /// <see cref="BoxFaces"/>).</summary>
    internal static Vector3 Outward(int face) => Faces[face].N;

    /// <summary>The local axis <paramref name="a"/> (a signed unit axis) carried into the world.</summary>
    private static Vector3 Axis(Vector3 a, Vector3 ax, Vector3 ay, Vector3 az) => a.X * ax + a.Y * ay + a.Z * az;

    private void Emit(Vector3 corner, Vector3 du, Vector3 dv, Vector3 normal, uint rgba, Vector4 tangent)
    {
        var c = _quads / QuadMesh.MAX_QUADS;
        if (c == _chunks.Count)
        {
            _chunks.Add(new Chunk());
        }

        _chunks[c].Put(_quads % QuadMesh.MAX_QUADS, corner, du, dv, normal, rgba, tangent);
        _quads++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var chunk in _chunks)
        {
            chunk.Dispose();
        }

        _chunks.Clear();
    }

    private readonly record struct Box(Matrix4x4 World, EngineColor Color, SurfaceKind Kind, float Tiling, BoxFaces Covered);

    /// <summary>One dynamic mesh of up to <see cref="QuadMesh.MAX_QUADS"/> faces, its vertex arrays written in place.</summary>
    private sealed unsafe class Chunk : IDisposable
    {
        private Mesh _mesh;

        public Chunk() => _mesh = QuadMesh.Allocate(QuadMesh.MAX_QUADS);

        public Mesh Mesh => _mesh;

        public bool Uploaded { get; private set; }

        public void Put(int q, Vector3 corner, Vector3 du, Vector3 dv, Vector3 normal, uint rgba, Vector4 tangent)
        {
            var v = q * 4;
            var p = (Vector3*)_mesh.Vertices + v;
            p[0] = corner;
            p[1] = corner + du;
            p[2] = corner + du + dv;
            p[3] = corner + dv;
            var n = (Vector3*)_mesh.Normals + v;
            n[0] = n[1] = n[2] = n[3] = normal;
            var t = (Vector4*)_mesh.Tangents + v;
            t[0] = t[1] = t[2] = t[3] = tangent;
            var uv = (Vector2*)_mesh.TexCoords + v;
            uv[0] = Vector2.Zero;
            uv[1] = Vector2.UnitX;
            uv[2] = Vector2.One;
            uv[3] = Vector2.UnitY;
            var c = (uint*)_mesh.Colors + v;
            c[0] = c[1] = c[2] = c[3] = rgba;
        }

        public void Upload()
        {
            Raylib.UploadMesh(ref _mesh, true);
            Uploaded = true;
        }

        /// <summary>Sends the first <paramref name="quads"/> faces' vertices to the GL.</summary>
        public void Update(int quads) => QuadMesh.Update(_mesh, 0, quads);

        public void Dispose()
        {
            if (Uploaded)
            {
                Raylib.UnloadMesh(_mesh);
            }
            else
            {
                QuadMesh.Free(_mesh);
            }
        }
    }
}
