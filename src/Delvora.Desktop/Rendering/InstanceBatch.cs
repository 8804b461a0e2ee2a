using System.Numerics;
using Raylib_cs;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>Instance matrices gathered over one frame and drawn with one call. Matrices are stored in raylib's
/// column-vector layout with the colour, kind and tiling packed into the otherwise constant last row.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] _items = new Matrix4x4[1024];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <param name="world">Object to world in System.Numerics' row-vector form, for a unit cube centred on the origin.</param>
    public void Add(in Matrix4x4 world, EngineColor color, SurfaceKind kind, float tiling = 0f)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        var m = Matrix4x4.Transpose(world);
        m.M41 = Math.Clamp(color.R, 0f, 1f) + 2f * (int)kind;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = tiling;
        _items[Count++] = m;
    }

    public ReadOnlySpan<Matrix4x4> Items => _items.AsSpan(0, Count);

    public unsafe void Draw(Mesh mesh, Material material)
    {
        if (Count == 0)
        {
            return;
        }

        fixed (Matrix4x4* p = _items)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, Count);
        }
    }
}
