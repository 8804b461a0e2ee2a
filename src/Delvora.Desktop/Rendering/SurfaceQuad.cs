using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>One merged face of the terrain surface, in cell units of the world grid (cell (x, z) spans [x, x + 1] x
/// [z, z + 1]). A top spans [A0, A1] on X and [B0, B1] on Z at height Y1. A side lies on the plane X = Plane (faces
/// PosX, NegX) or Z = Plane (PosZ, NegZ), spans [A0, A1] along the other horizontal axis and [Y0, Y1] upwards.
/// Bottom, Height and Tiling describe the columns it belongs to (their block rows and bevels).</summary>
public readonly record struct SurfaceQuad(
    SurfaceQuad.Faces Face,
    int Plane,
    int A0,
    int A1,
    int B0,
    int B1,
    float Y0,
    float Y1,
    EngineColor Color,
    float Bottom,
    float Height,
    float Tiling)
{
    public enum Faces
    {
        Top,
        PosX,
        NegX,
        PosZ,
        NegZ,
    }
}
