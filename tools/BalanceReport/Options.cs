/*
 * Turns command line words into the settings of a report run. Parse starts from the defaults and
 * replaces one setting per name and value pair, leaving seed lists to ParseSeeds. Anything it
 * cannot read makes the whole result null, on which Main prints the usage and stops.
 */
using System.Globalization;

namespace Delvora.Tools.BalanceReport;

/// <summary>The report's settings: game hours per run, the seeds, the output folder and the runs played at once.</summary>
public sealed record Options(double Hours, IReadOnlyList<int> Seeds, string Out, int Jobs)
{
    /// <summary>The options of <paramref name="args"/>, or null when one is not understood.</summary>
    public static Options? Parse(IReadOnlyList<string> args)
    {
        var options = new Options(8, [1, 2, 3, 4], "docs/balance", 4);
        // Stops short of a last name without a value; the even count check at the end rejects that
        // case. A repeated option keeps its last value.
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            var value = args[i + 1];
            // A value that fails its guard falls through to the default case, so "--hours 0" is
            // refused just like an unknown name.
            switch (args[i])
            {
                case "--hours" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0:
                    options = options with { Hours = h };
                    break;
                case "--seeds" when ParseSeeds(value) is { Count: > 0 } seeds:
                    options = options with { Seeds = seeds };
                    break;
                case "--out":
                    options = options with { Out = value };
                    break;
                case "--jobs" when int.TryParse(value, CultureInfo.InvariantCulture, out var j) && j > 0:
                    options = options with { Jobs = j };
                    break;
                default:
                    return null;
            }
        }

        return args.Count % 2 == 0 ? options : null;
    }

    /// <summary>"1-4" or "1,3,7".</summary>
    private static List<int>? ParseSeeds(string text)
    {
        var dash = text.Split('-');
        // "1-4" gives 1, 2, 3, 4. A reversed "4-1" goes on to the comma form and fails there,
        // while "-3" is read there as one negative seed.
        if (dash.Length == 2 && int.TryParse(dash[0], CultureInfo.InvariantCulture, out var a)
            && int.TryParse(dash[1], CultureInfo.InvariantCulture, out var b) && a <= b)
        {
            return Enumerable.Range(a, b - a + 1).ToList();
        }

        // Order and duplicates are kept, and a single bad or empty part, as in "1,,3", rejects the
        // whole text.
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, CultureInfo.InvariantCulture, out var s))
            {
                return null;
            }

            list.Add(s);
        }

        return list;
    }
}
