/*
 * Expands a batch of packed box matrices into world-space triangles once, in the constructor, and
 * then draws them all with one call. The constructor unpacks each matrix, writes 36 vertices per
 * box into raylib-allocated arrays and uploads them; Draw and Dispose only use the resulting mesh.
 * Construction, drawing and disposal all need the GL context. The boxes cannot be changed after
 * the upload.
 */
using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>The boxes of one frame's instance batch baked into a single prebuilt mesh (the reference the instanced
/// drawing is measured against). Non-indexed, so it holds more than 65535 vertices.</summary>
public sealed class StaticWorldMesh : IDisposable
{
    /// <summary>
    /// U cross V equals Normal in each row, for example X cross Y = Z, so corners walked along U
    /// and then V wind counter-clockwise seen from outside. Changing one sign would turn that face
    /// inside out for culling.
    /// </summary>
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    private Mesh _mesh;
    private bool _disposed;

    public unsafe StaticWorldMesh(ReadOnlySpan<Matrix4x4> packed)
    {
        // Six faces of two triangles with three unshared vertices make 36 per box, so n / 3 is the
        // triangle count. The arrays come from raylib's allocator because UnloadMesh frees them
        // with it.
        var n = packed.Length * 36;
        _mesh = new Mesh(n, n / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
        };
        var v = 0;
        foreach (var item in packed)
        {
            var m = item;
            // M41 holds kind * 2 + red: 8.8 gives floor(4.4) = 4 and red 0.8. Red must stay within
            // [0, 2) or it spills into the kind.
            var kind = MathF.Floor(m.M41 * 0.5f);
            var color = new Vector3(m.M41 - kind * 2f, m.M42, m.M43);
            var tiling = m.M44;
            // The fourth row carried colour and tiling, so it is restored to 0, 0, 0, 1 before the
            // transpose makes a row-vector world matrix with its translation in the fourth row.
            m.M41 = 0;
            m.M42 = 0;
            m.M43 = 0;
            m.M44 = 1;
            var world = Matrix4x4.Transpose(m);
            // Each row's length is the box's world size along that local axis, whatever its
            // rotation.
            var size = new Vector3(
                new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length(),
                new Vector3(world.M31, world.M32, world.M33).Length());
            foreach (var (normal, u, w) in Faces)
            {
                var c = normal * 0.5f;
                Vector3[] corners = [c - u * 0.5f - w * 0.5f, c + u * 0.5f - w * 0.5f, c + u * 0.5f + w * 0.5f, c - u * 0.5f + w * 0.5f];
                var worldNormal = Vector3.Normalize(Vector3.TransformNormal(normal, world));
                foreach (var k in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
                {
                    var local = corners[k];
                    var p = Vector3.Transform(local, world);
                    _mesh.Vertices[v * 3] = p.X;
                    _mesh.Vertices[v * 3 + 1] = p.Y;
                    _mesh.Vertices[v * 3 + 2] = p.Z;
                    _mesh.Normals[v * 3] = worldNormal.X;
                    _mesh.Normals[v * 3 + 1] = worldNormal.Y;
                    _mesh.Normals[v * 3 + 2] = worldNormal.Z;
                    // Shifts the local position from [-0.5, 0.5] to [0, 1] across the box.
                    _mesh.Tangents[v * 4] = local.X + 0.5f;
                    _mesh.Tangents[v * 4 + 1] = local.Y + 0.5f;
                    _mesh.Tangents[v * 4 + 2] = local.Z + 0.5f;
                    _mesh.Tangents[v * 4 + 3] = tiling;
                    _mesh.TexCoords[v * 2] = size.X;
                    _mesh.TexCoords[v * 2 + 1] = size.Y;
                    _mesh.TexCoords2[v * 2] = size.Z;
                    _mesh.TexCoords2[v * 2 + 1] = 0f;
                    _mesh.Colors[v * 4] = (byte)(Math.Clamp(color.X, 0f, 1f) * 255f);
                    _mesh.Colors[v * 4 + 1] = (byte)(Math.Clamp(color.Y, 0f, 1f) * 255f);
                    _mesh.Colors[v * 4 + 2] = (byte)(Math.Clamp(color.Z, 0f, 1f) * 255f);
                    // Alpha carries the kind number itself, not an opacity.
                    _mesh.Colors[v * 4 + 3] = (byte)kind;
                    v++;
                }
            }
        }

        Raylib.UploadMesh(ref _mesh, false);
    }

    public int VertexCount => _mesh.VertexCount;

    /// <summary>
    /// Identity, because the vertices are already in world space.
    /// </summary>
    public void Draw(Material material) => Raylib.DrawMesh(_mesh, material, Matrix4x4.Identity);

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            Raylib.UnloadMesh(_mesh);
        }
    }
}
