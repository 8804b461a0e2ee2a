using System.Numerics;
using Delvora.Engine.Rendering;

namespace Delvora.Desktop.Rendering;

/// <summary>The look of one worker kind and how it moves.</summary>
public sealed class FigureModel(string name, float scale, FigurePiece[] parts)
{
    private FigurePiece[]? _coarse;

    public string Name { get; } = name;

    /// <summary>Uniform scale on top of the object's transform.</summary>
    public float Scale { get; } = scale;

    public FigurePiece[] Parts { get; } = parts;

    /// <summary>A worker's figure walks and mines; any other stands still.</summary>
    public bool IsWorker { get; } = name.StartsWith(MeshNames.WORKER_PREFIX, StringComparison.Ordinal);

    /// <summary>The figure seen from far away (see <see cref="CoarseFigure"/>).</summary>
    public FigurePiece[] Coarse => _coarse ??= CoarseFigure.From(this);

    public float HipY { get; init; } = 0.3f;

    public float ShoulderY { get; init; } = 0.55f;

    public float ShoulderX { get; init; } = 0.195f;

    public float NeckY { get; init; } = 0.56f;

    /// <summary>Leg swing in radians at full stride.</summary>
    public float LegSwing { get; init; } = 0.65f;

    public float ArmSwing { get; init; } = 0.55f;

    /// <summary>Distance in figure units covered by one full walk cycle.</summary>
    public float Stride { get; init; } = 0.9f;

    public Vector3 PivotOf(FigurePiece.Limbs limb) => limb switch
    {
        FigurePiece.Limbs.LegLeft => new Vector3(-0.075f, HipY, 0f),
        FigurePiece.Limbs.LegRight => new Vector3(0.075f, HipY, 0f),
        FigurePiece.Limbs.ArmLeft => new Vector3(-ShoulderX, ShoulderY, 0f),
        FigurePiece.Limbs.ArmRight => new Vector3(ShoulderX, ShoulderY, 0f),
        FigurePiece.Limbs.Head => new Vector3(0f, NeckY, 0f),
        _ => Vector3.Zero,
    };
}
