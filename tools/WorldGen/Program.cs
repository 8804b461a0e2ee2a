/*
 * Builds the six map files and the house file that make up the packaged world content. Main
 * samples each world's relief on a square grid, clamps the heights and has MapJson turn them into
 * text; House.Build supplies the house as finished JSON. The index in Worlds.All becomes the map
 * number, so reordering that array changes which world each file holds.
 */
using System.Globalization;
using System.Text;

namespace Delvora.Tools.WorldGen;

/// <summary>
/// Writes the packaged world content: resources/Maps/Map0..Map5.json (relief, palette, ground) and
/// resources/Maps/House.json (the voxel house). Deterministic: the same build writes the same files.
/// Usage: dotnet run --project tools/WorldGen [-- OUTPUT_FOLDER]
/// </summary>
public static class Program
{
    private const int SIZE = 70;
    /// <summary>
    /// Samples sit on the corners of the blocks, so 70 blocks a side need 71 samples, 5041 in a
    /// map.
    /// </summary>
    private const int RESOLUTION = SIZE + 1;

    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "resources", "Maps");
        Directory.CreateDirectory(output);
        var worlds = Worlds.All();
        for (var i = 0; i < worlds.Length; i++)
        {
            var w = worlds[i];
            // Stored row by row with z outermost, the layout MapJson reads back. The 11.6 ceiling
            // on a sample means a column of 12 blocks, matching the twelve palette colours.
            var heights = new float[RESOLUTION * RESOLUTION];
            for (var z = 0; z < RESOLUTION; z++)
            {
                for (var x = 0; x < RESOLUTION; x++)
                {
                    // Heights in blocks minus one: a column of height h stands on a sample in [h - 1, h).
                    heights[z * RESOLUTION + x] = Math.Clamp(w.Relief(x, z), 0f, 11.6f);
                }
            }

            File.WriteAllText(Path.Combine(output, $"Map{i}.json"), MapJson(w, heights));
        }

        var house = House.Build();
        File.WriteAllText(Path.Combine(output, "House.json"), house);
        Console.WriteLine($"wrote {worlds.Length} worlds and the house to {output}");
        return 0;
    }

    private static string MapJson(World w, float[] heights)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"name\": \"{w.Name}\",\n");
        sb.Append($"  \"SIZE\": {SIZE},\n");
        sb.Append("  \"colors\": [");
        sb.Append(string.Join(", ", w.Palette.Select(c => $"\"{c}\"")));
        sb.Append("],\n");
        sb.Append($"  \"ground\": {{ \"color\": \"{w.Ground}\" }},\n");
        sb.Append("  \"house\": \"Maps/House\",\n");
        sb.Append($"  \"terrain\": {{ \"size\": {SIZE}, \"resolution\": {RESOLUTION}, \"heights\": [\n");
        for (var z = 0; z < RESOLUTION; z++)
        {
            sb.Append("    ");
            for (var x = 0; x < RESOLUTION; x++)
            {
                // The invariant culture keeps the decimal sign a point; a decimal comma would
                // split one height into two array entries. Two decimals at most: 2.996 is written
                // as 3.
                sb.Append(heights[z * RESOLUTION + x].ToString("0.##", CultureInfo.InvariantCulture));
                // JSON allows no trailing comma, so it is left out after the very last sample,
                // where z and x are both 70.
                if (z < RESOLUTION - 1 || x < RESOLUTION - 1)
                {
                    sb.Append(',');
                }
            }

            sb.Append('\n');
        }

        sb.Append("  ] }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Climbs from the program's own folder to the nearest parent holding the solution file, so the
    /// default output does not depend on the working directory unless no such parent exists.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Delvora.slnx")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
