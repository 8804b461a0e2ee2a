using Delvora.Hud;

namespace Delvora.Expedition;

/// <summary>The frontier: the last world whose prices and values all fit in 64 bits. Every upgrade's first price and
/// its value at its top level grow tenfold per world; the frontier is the last world in which all of them still fit.
/// Past it an expedition takes the place of the next world.</summary>
public static class Frontier
{
    /// <summary>Where an expedition can also be started early, from the HUD.</summary>
    public const int EARLY_WORLD = 10;

    /// <summary>The last world (from 1) in which every curve's first price and top value fit in 64 bits.</summary>
    public static int Of(IEnumerable<BonusCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        var list = curves.ToList();
        var world = 1;
        while (world < 64 && list.All(c => Fits(c, world + 1)))
        {
            world++;
        }

        return world;
    }

    /// <summary>Whether <paramref name="curve"/>'s first price and top value fit in 64 bits in <paramref name="world"/>.</summary>
    public static bool Fits(BonusCurve curve, int world)
    {
        var multiplier = Math.Pow(10, world - 1);
        var firstPrice = curve.Coins * multiplier;
        var top = curve.Value(curve.MaxLevel(), 1, false) * (curve.Multiply ? multiplier : 1d);
        return firstPrice < ulong.MaxValue && Math.Abs(top) < ulong.MaxValue;
    }
}
