namespace Delvora.Tools.WorldGen;

/// <summary>Smooth value noise from an integer hash, so the generator needs no random source.</summary>
public static class Noise
{
    public static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise in [0, 1] with cells of <paramref name="scale"/> samples.</summary>
    public static float Value(float x, float z, float scale, int seed)
    {
        var fx = x / scale;
        var fz = z / scale;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        var tx = Smooth(fx - x0);
        var tz = Smooth(fz - z0);
        var a = Hash(x0, z0, seed);
        var b = Hash(x0 + 1, z0, seed);
        var c = Hash(x0, z0 + 1, seed);
        var d = Hash(x0 + 1, z0 + 1, seed);
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    /// <summary>Octaves of value noise, normalised to [0, 1].</summary>
    public static float Fractal(float x, float z, float scale, int octaves, int seed)
    {
        var sum = 0f;
        var amp = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x, z, scale, seed + i * 101) * amp;
            total += amp;
            amp *= 0.5f;
            scale *= 0.5f;
        }

        return sum / total;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
