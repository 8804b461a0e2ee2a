using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Frame;

namespace Delvora.World;

/// <summary>The ground under a world; grows with each ring of columns.</summary>
public class Plane : OMBehaviour
{
    public Renderer rend = null!;

    protected override void Awake()
    {
        base.Awake();

        // The template's material is shared by every copy of the world; each world tiles its own.
        if (rend is not null)
        {
            for (var i = 0; i < rend.Materials.Length; i++)
            {
                rend.Materials[i] = rend.Materials[i].Copy();
            }
        }
    }

    public void SetSize(float size)
    {
        if (rend?.Material is { } material)
        {
            material.Tiling = new Vector2(size, size);
        }

        Transform.LocalScale = new Vector3(size, 1, size);
    }
}
