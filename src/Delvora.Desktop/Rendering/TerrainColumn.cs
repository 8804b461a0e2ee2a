using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>A settled column of the terrain grid: a box from Bottom to Bottom + Height over its cell.</summary>
public readonly record struct TerrainColumn(float Bottom, float Height, EngineColor Color, float Tiling)
{
    public float Top => Bottom + Height;
}
