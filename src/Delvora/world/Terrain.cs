using System.Numerics;
using Delvora.Engine.Scene;

namespace Delvora.World;

/// <summary>A relief over a square of the ground: heights in world units on a grid of samples spread evenly over
/// <see cref="size"/> (x and z), starting at the object's position. Sampling between samples is bilinear; outside
/// the square the nearest edge sample holds.</summary>
public sealed class Terrain : Component
{
    /// <summary>Width along x and depth along z in world units.</summary>
    public Vector2 size = new(70, 70);

    /// <summary>Samples per side.</summary>
    public int resolution = 2;

    /// <summary>resolution × resolution heights, row by row along z (index z * resolution + x).</summary>
    public float[] heights = new float[4];

    public float SampleHeight(Vector3 worldPosition)
    {
        var n = resolution;
        if (n < 1 || heights.Length < n * n)
        {
            return 0f;
        }

        if (n == 1)
        {
            return heights[0];
        }

        var local = worldPosition - Transform.Position;
        var fx = Math.Clamp(local.X / size.X * (n - 1), 0, n - 1);
        var fz = Math.Clamp(local.Z / size.Y * (n - 1), 0, n - 1);
        var x0 = Math.Min((int)fx, n - 2);
        var z0 = Math.Min((int)fz, n - 2);
        var tx = fx - x0;
        var tz = fz - z0;
        var h00 = heights[z0 * n + x0];
        var h10 = heights[z0 * n + x0 + 1];
        var h01 = heights[(z0 + 1) * n + x0];
        var h11 = heights[(z0 + 1) * n + x0 + 1];
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }
}
