using System.Globalization;
using System.Text;

namespace Delvora.Tools.WorldGen;

/// <summary>The house at the centre of every world, as voxels: timbered walls with a door on the front (−z) side
/// and windows all round, a gabled roof with overhang, gable ends and a chimney. Coordinates are in voxel units
/// around the model's origin on the ground.</summary>
public static class House
{
    public const float VOXEL = 0.3f;

    private const int Walls = 0, Timber = 1, Roof = 2, RoofDark = 3, Door = 4, Glass = 5, Chimney = 6, Gable = 7;

    private static readonly string[] Palette =
        ["#F1E3C8", "#8B5A3C", "#C8553D", "#A8432F", "#6B4226", "#8FD3F4", "#8A8580", "#E8D5B0"];

    public static string Build()
    {
        var pieces = new List<(int X, int Y, int Z, int C)>();
        const int x0 = -8, x1 = 7, z0 = -7, z1 = 6, wallTop = 8;

        for (var y = 0; y <= wallTop; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var onX = x == x0 || x == x1;
                    var onZ = z == z0 || z == z1;
                    if (!onX && !onZ)
                    {
                        continue;
                    }

                    pieces.Add((x, y, z, WallColour(x, y, z, onX, onZ, wallTop)));
                }
            }
        }

        // Gable ends fill the triangles under the roof at both ends of the ridge.
        for (var k = 0; k < 8; k++)
        {
            for (var z = z0 + k; z <= z1 - k; z++)
            {
                pieces.Add((x0, wallTop + 1 + k, z, Gable));
                pieces.Add((x1, wallTop + 1 + k, z, Gable));
            }
        }

        // Roof: two slopes stepping in from an overhang of one voxel, meeting at the ridge.
        for (var k = 0; k < 8; k++)
        {
            for (var x = x0 - 1; x <= x1 + 1; x++)
            {
                var colour = (k + x) % 3 == 0 ? RoofDark : Roof;
                pieces.Add((x, wallTop + 1 + k, z0 - 1 + k, colour));
                pieces.Add((x, wallTop + 1 + k, z1 + 1 - k, colour));
            }
        }

        for (var y = wallTop + 5; y <= wallTop + 10; y++)
        {
            for (var x = 4; x <= 5; x++)
            {
                for (var z = 2; z <= 3; z++)
                {
                    pieces.Add((x, y, z, Chimney));
                }
            }
        }

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"voxel\": {VOXEL.ToString(CultureInfo.InvariantCulture)},\n");
        sb.Append("  \"palette\": [").Append(string.Join(", ", Palette.Select(p => $"\"{p}\""))).Append("],\n");
        sb.Append("  \"pieces\": [\n");
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            sb.Append(CultureInfo.InvariantCulture, $"    [{p.X}, {p.Y}, {p.Z}, {p.C}]");
            sb.Append(i < pieces.Count - 1 ? ",\n" : "\n");
        }

        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static int WallColour(int x, int y, int z, bool onX, bool onZ, int wallTop)
    {
        if (onX && onZ)
        {
            return Timber;
        }

        if (y == 0 || y == wallTop)
        {
            return Timber;
        }

        // Door in the middle of the front wall.
        if (z == -7 && !onX && x is >= -1 and <= 0 && y <= 5)
        {
            return Door;
        }

        var windowRow = y is >= 3 and <= 5;
        if (windowRow && onZ && (x is >= -6 and <= -4 || x is >= 3 and <= 5))
        {
            return Glass;
        }

        if (windowRow && onX && z is >= -2 and <= 1)
        {
            return Glass;
        }

        return Walls;
    }
}
