using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>The unit cube every box is drawn from.</summary>
public sealed class CubeMesh : IDisposable
{
    private bool _disposed;

    public CubeMesh() => Mesh = Raylib.GenMeshCube(1f, 1f, 1f);

    public Mesh Mesh { get; }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            Raylib.UnloadMesh(Mesh);
        }
    }
}
