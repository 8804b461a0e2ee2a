using System.Numerics;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Rendering;

/// <summary>A figure seen from far away: one box each for its legs, its body with the arms, and its head, sized to
/// what they cover and painted in the colour of their largest piece. A face that lies within another of the three
/// boxes (the top of the legs under the body) is marked covered.</summary>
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

        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i] = pieces[i] with { Covered = CoveredFaces(pieces[i], pieces) };
        }

        return [.. pieces];
    }

    private static BoxFaces CoveredFaces(FigurePiece piece, List<FigurePiece> all)
    {
        var covered = BoxFaces.None;
        var half = piece.Size * 0.5f;
        for (var f = 0; f < 6; f++)
        {
            // The face as a flat box: its own extent across, none along its axis.
            var axis = BoxBatch.Outward(f);
            var across = (Vector3.One - Vector3.Abs(axis)) * half;
            var mid = piece.Center + axis * half;
            foreach (var other in all)
            {
                if (other != piece && Within(mid - across, mid + across, other))
                {
                    covered |= (BoxFaces)(1 << f);
                    break;
                }
            }
        }

        return covered;
    }

    private static bool Within(Vector3 lo, Vector3 hi, FigurePiece box)
    {
        const float slack = 1e-4f;
        var min = box.Center - box.Size * 0.5f - new Vector3(slack);
        var max = box.Center + box.Size * 0.5f + new Vector3(slack);
        return lo.X >= min.X && lo.Y >= min.Y && lo.Z >= min.Z && hi.X <= max.X && hi.Y <= max.Y && hi.Z <= max.Z;
    }
}
