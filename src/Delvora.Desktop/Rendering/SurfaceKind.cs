namespace Delvora.Desktop.Rendering;

/// <summary>How the world shader paints a box.</summary>
public enum SurfaceKind
{
    Voxel = 0,
    Column = 1,
    Ground = 2,
    Shadow = 3,
    Terrain = 4,
}
