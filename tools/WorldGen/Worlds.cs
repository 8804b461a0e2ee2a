/*
 * Defines the shape and colours of the six worlds. All pairs a relief function with its lift and
 * palette, and the generator's Main calls the resulting lambda for x and z from 0 to 70. Nothing
 * here limits the sum; Main clamps it to 0..11.6. The reliefs depend only on the coordinates and
 * fixed noise seeds, so a sample gives the same height whenever it is asked for.
 */
namespace Delvora.Tools.WorldGen;

/// <summary>The six worlds.</summary>
public static class Worlds
{
    private const float C = 35f;

    // Blocks added to every sample of a relief, so that the worlds grow gently from one to the next and the cycle's
    // return to the first world is no sharp fall.
    private const float LIFT_MEADOW = 1.4f;
    private const float LIFT_RIDGES = 1.5f;
    private const float LIFT_VOLCANO = 1.8f;
    private const float LIFT_DUNES = 0.3f;
    private const float LIFT_CRATER = 0.4f;
    /// <summary>
    /// The one negative lift: the lowest terrace, 0.4, becomes -1.2, which Main clamps to 0.
    /// </summary>
    private const float LIFT_TERRACES = -1.6f;

    /// <summary>The six worlds in level order, smallest first.</summary>
    public static World[] All() =>
    [
        new("Meadow", (x, z) => Hills(x, z) + LIFT_MEADOW,
            ["#7BC96F", "#6DBE5F", "#5FB052", "#54A046", "#7A9A3E", "#9C8F45", "#A47C48", "#8E6B43", "#7D7468", "#8F8B85",
             "#C9C6C0", "#F2F2EE"], "#8C6B48"),
        new("Ridges", (x, z) => Ridges(x, z) + LIFT_RIDGES,
            ["#9FD3E6", "#8CC4DA", "#7AB4CD", "#6AA3BE", "#5C93AE", "#52839D", "#4A748C", "#43667B", "#3E596B", "#3A4E5D",
             "#E8EEF2", "#FFFFFF"], "#5F7F8C"),
        new("Volcano", (x, z) => Volcano(x, z) + LIFT_VOLCANO,
            ["#5A5A5E", "#4D4D52", "#424247", "#38383D", "#2F2F34", "#3D2B2B", "#5A2E22", "#7E3320", "#A8401E", "#D2541C",
             "#F07A1E", "#FFB347"], "#3B3536"),
        new("Dunes", (x, z) => Dunes(x, z) + LIFT_DUNES,
            ["#F4E1B0", "#F0D89F", "#EBCF8F", "#E5C580", "#DFBB72", "#D8B166", "#D0A65B", "#C79B52", "#BD904A", "#B38543",
             "#A87A3D", "#9C6F38"], "#E3C98E"),
        new("Crater", (x, z) => Crater(x, z) + LIFT_CRATER,
            ["#C7B08B", "#BDA37C", "#B0946D", "#A3855F", "#967752", "#8A6A48", "#7D5E40", "#6F5339", "#5E4733", "#4F3D2E",
             "#443528", "#3A2E24"], "#9E8866"),
        new("Terraces", (x, z) => Terraces(x, z) + LIFT_TERRACES,
            ["#E9C46A", "#E2B75C", "#D9A94F", "#CF9A44", "#C48B3B", "#B87C34", "#AB6E2F", "#9D612B", "#8F5527", "#804A24",
             "#723F21", "#64351E"], "#B5835A"),
    ];

    private static float Dist(float x, float z, float cx, float cz) => MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz));

    private static float Hills(float x, float z)
    {
        var n = Noise.Fractal(x, z, 18f, 3, 11);
        // Squaring flattens the low ground and leaves few peaks: n = 0.5 gives 3, n = 1 gives
        // 10.5.
        return 0.5f + n * n * 10f;
    }

    private static float Crater(float x, float z)
    {
        var r = Dist(x, z, C, C);
        // A bell curve around radius 21: 9 blocks on the rim, about 2.7 six samples to either
        // side.
        var rim = MathF.Exp(-(r - 21f) * (r - 21f) / 30f) * 9f;
        // Both branches give 2.5 at radius 21, so the floor joins the outer slope without a step;
        // outside, it falls to 1 by radius 39.
        var bowl = r < 21f ? 1f + r / 21f * 1.5f : 2.5f - MathF.Min(1.5f, (r - 21f) / 12f);
        return bowl + rim + Noise.Value(x, z, 6f, 23) * 1.5f;
    }

    private static float Ridges(float x, float z)
    {
        var warp = Noise.Value(x, z, 14f, 37) * 6f;
        // Crests lie where the sine crosses zero, about 17.5 apart in x + z + warp; the warp bends
        // what would be straight diagonals.
        var ridge = 1f - MathF.Abs(MathF.Sin((x + z + warp) * 0.18f));
        return 0.5f + ridge * ridge * 9.5f + Noise.Value(x, z, 5f, 41);
    }

    private static float Terraces(float x, float z)
    {
        var n = Noise.Fractal(x, z, 24f, 2, 53);
        var h = n * 13f;
        // Rounds down to steps of 3 blocks: h = 7.5 gives 6.4, and the top step is 12.4.
        return MathF.Floor(h / 3f) * 3f + 0.4f;
    }

    private static float Dunes(float x, float z)
    {
        var warp = Noise.Value(x, z, 20f, 67) * 10f;
        var t = (x * 0.8f + z * 0.3f + warp) / 11f;
        // Position within one dune, in [0, 1): 0.4 is halfway up the long slope and 0.9 halfway
        // down the steep one, both giving 0.5. The two slopes meet at 1 when frac is 0.8.
        var frac = t - MathF.Floor(t);
        // Long windward slope, steep lee face.
        var dune = frac < 0.8f ? frac / 0.8f : (1f - frac) / 0.2f;
        return 0.5f + dune * 6.5f + Noise.Value(x, z, 9f, 71) * 2f;
    }

    private static float Volcano(float x, float z)
    {
        var r = Dist(x, z, 54f, 52f);
        var cone = MathF.Max(0f, 12f - r * 0.42f);
        // Sinks the summit inside radius 5: before noise and lift the centre is 0.5 + 12 - 7 =
        // 5.5, while the rim at radius 5 stands at 10.4. The cut reaches 0 there, so cone and
        // caldera join without a jump.
        var caldera = r < 5f ? (5f - r) * 1.4f : 0f;
        return 0.5f + cone - caldera + Noise.Value(x, z, 7f, 83) * 1.6f;
    }
}
