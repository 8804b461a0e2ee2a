using System.Numerics;
using Delvora.Engine.Rendering;

namespace Delvora.Desktop.Rendering;

/// <summary>One box of a voxel figure, in the figure's frame (feet at the origin, facing +Z, about 0.8 high); the
/// faces that the figure's other boxes always cover are not drawn.</summary>
public readonly record struct FigurePiece(FigurePiece.Limbs Limb, Vector3 Center, Vector3 Size, Color Color,
    BoxFaces Covered = BoxFaces.None)
{
    /// <summary>The group a box moves with.</summary>
    public enum Limbs
    {
        Body,
        Head,
        LegLeft,
        LegRight,
        ArmLeft,
        ArmRight,
    }
}
