using System.Numerics;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>A figure seen from far away: one box each for its legs, its body with the arms, and its head, sized to
/// what they cover and painted in the colour of their largest piece.</summary>
public static class CoarseFigure
{
    public static FigurePiece[] From(FigureModel model)
    {
        var groups = new (Vector3 Min, Vector3 Max, EngineColor Color, float Volume, bool Any)[3];
        foreach (var part in model.Parts)
        {
            var g = part.Limb switch
            {
                FigurePiece.Limbs.LegLeft or FigurePiece.Limbs.LegRight => 0,
                FigurePiece.Limbs.Head => 2,
                _ => 1,
            };
            var lo = part.Center - part.Size * 0.5f;
            var hi = part.Center + part.Size * 0.5f;
            var volume = part.Size.X * part.Size.Y * part.Size.Z;
            ref var group = ref groups[g];
            group = group.Any
                ? (Vector3.Min(group.Min, lo), Vector3.Max(group.Max, hi), volume > group.Volume ? part.Color : group.Color,
                    MathF.Max(volume, group.Volume), true)
                : (lo, hi, part.Color, volume, true);
        }

        var pieces = new List<FigurePiece>(3);
        for (var g = 0; g < groups.Length; g++)
        {
            if (groups[g].Any)
            {
                var limb = g == 0 ? FigurePiece.Limbs.LegLeft : g == 2 ? FigurePiece.Limbs.Head : FigurePiece.Limbs.Body;
                pieces.Add(new FigurePiece(limb, (groups[g].Min + groups[g].Max) * 0.5f, groups[g].Max - groups[g].Min, groups[g].Color));
            }
        }

        return [.. pieces];
    }
}
