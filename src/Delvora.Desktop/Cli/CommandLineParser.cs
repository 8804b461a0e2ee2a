/*
 * Turns the program's arguments into a CommandLine record or a one-line reason for refusing them.
 * Parse walks the arguments once from left to right, checks each name against two fixed sets and
 * swaps its record for a changed copy at every accepted option. Rules about a single option or its
 * value are settled in that loop, while rules about combinations wait for Validate, so the order
 * in which options are typed does not affect those. The first failure ends the work and drops
 * whatever was gathered.
 */
using System.Globalization;

namespace Delvora.Desktop.Cli;

public static class CommandLineParser
{
    public const int EXIT_USAGE = 2;

    /// <summary>
    /// Written by hand: nothing ties this text to the sets below or to the cases in Parse, so a new
    /// option has to be entered in all three places.
    /// </summary>
    public const string USAGE = """
        usage: Delvora.Desktop [options]
          (no option)                  play
          --data-dir DIR               keep the save in DIR instead of the default data folder
          --headless --seconds N       run N game seconds without a window at a fixed 1/60 s step,
                                       print one JSON summary and exit
            [--report FILE.json]       also write the summary to FILE.json
            [--autoplay]               let the built-in player tap, buy upgrades and take offers
            [--player MODEL]           play as default, casual or idle (implies --autoplay)
          --screenshot FILE.png        play in the window, save a picture of it and quit
            [--seconds N]              after N seconds (default 3)
            [--report FILE.json]       also write the frame times (median, p95, max after the first
                                       second) and the process's CPU use
          --seed S                     seed of the game's random source (headless and screenshot: 1)
          --analytics-url URL          post session reports to this http(s) base address
          --export-save FILE           write the save (of --data-dir or the default folder) as a text
                                       code to FILE and exit
          --import-save FILE           replace the save with the code in FILE and exit; the code is
                                       checked first and the current save kept in the data folder
          --dev                        development install mode
          --demo                       draw a generated test world (renderer check)
          --icon FILE.png|FILE.icns    write the game's icon as a PNG (256 x 256) or as a macOS icon file
                                       (16 to 1024 pixels) and exit; needs no display
          --help                       show this text
        """;

    /// <summary>
    /// A flag added here also needs its own arm in Parse's flag switch, because the default arm
    /// there turns on Help. Matching is case-sensitive, so "--Dev" is unknown.
    /// </summary>
    private static readonly HashSet<string> Flags = ["--headless", "--autoplay", "--dev", "--demo", "--help", "-h"];

    /// <summary>
    /// A name added here without a case in Parse's second switch would be accepted together with
    /// its value and then silently dropped.
    /// </summary>
    private static readonly HashSet<string> Valued =
        ["--data-dir", "--seconds", "--seed", "--report", "--screenshot", "--icon", "--analytics-url", "--player",
            "--export-save", "--import-save"];

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? value = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only, so an address with '=' in its query stays whole:
            // "--seed=5" gives name "--seed" and value "5". Requiring eq above 2 leaves "--=x"
            // unsplit, to be refused as unknown under its full text.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (!Flags.Contains(name) && !Valued.Contains(name))
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }

            // Both spellings of help share one key, so "-h --help" counts as a repeat.
            var key = name == "-h" ? "--help" : name;
            // Add returns false for a key already present; a repeated option is refused even with
            // the same value, rather than letting the last one win.
            if (!seen.Add(key))
            {
                return Fail($"option '{key}' given more than once");
            }

            if (Flags.Contains(name))
            {
                // "--dev=" is refused too, since its value is an empty string and not null.
                if (value is not null)
                {
                    return Fail($"option '{name}' takes no value");
                }

                cl = key switch
                {
                    "--headless" => cl with { Headless = true },
                    "--autoplay" => cl with { AutoPlay = true },
                    "--dev" => cl with { Dev = true },
                    "--demo" => cl with { Demo = true },
                    _ => cl with { Help = true },
                };
                continue;
            }

            if (value is null)
            {
                // Only a leading "--" marks the next argument as an option, so "--seed -5" reads
                // -5 as the seed. A value that itself begins with "--" has to be given in the '='
                // form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"option '{name}' needs a value");
                }

                // Advancing i here keeps the loop from reading the value again as an option.
                value = args[++i];
            }

            // Catches "--seed=" and a quoted blank argument, which the null test above lets
            // through.
            if (value.Length == 0 || string.IsNullOrWhiteSpace(value))
            {
                return Fail($"option '{name}' needs a value");
            }

            switch (name)
            {
                case "--data-dir":
                    cl = cl with { DataDir = value };
                    break;
                case "--analytics-url":
                    if (!Delvora.Services.RequestManager.IsWebAddress(value))
                    {
                        return Fail($"--analytics-url needs an http or https address, got '{value}'");
                    }

                    cl = cl with { AnalyticsUrl = value };
                    break;
                case "--export-save":
                    cl = cl with { ExportSave = value };
                    break;
                case "--import-save":
                    cl = cl with { ImportSave = value };
                    break;
                case "--report":
                    cl = cl with { ReportFile = value };
                    break;
                case "--player":
                    if (Autoplay.PlayerModel.Named(value) is null)
                    {
                        return Fail($"--player needs default, casual or idle, got '{value}'");
                    }

                    // Setting AutoPlay as well lets Validate's single autoplay check cover both
                    // options.
                    cl = cl with { Player = value, AutoPlay = true };
                    break;
                case "--icon":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                        && !value.EndsWith(".icns", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--icon needs a file name ending in .png or .icns, got '{value}'");
                    }

                    cl = cl with { IconFile = value };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--screenshot needs a file name ending in .png, got '{value}'");
                    }

                    cl = cl with { ScreenshotFile = value };
                    break;
                case "--seconds":
                    // The finite test is what stops NaN, for which both range comparisons are
                    // false. The invariant culture makes "1.5" parse alike under every locale;
                    // exactly 1,000,000 is still accepted.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                        || !float.IsFinite(s) || s <= 0 || s > 1_000_000)
                    {
                        return Fail($"--seconds needs a positive number of seconds, got '{value}'");
                    }

                    cl = cl with { Seconds = s };
                    break;
                case "--seed":
                    // Only a leading sign is allowed besides digits, so "1.0", " 7" and numbers
                    // beyond the int range are refused.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return Fail($"--seed needs a whole number, got '{value}'");
                    }

                    cl = cl with { Seed = seed };
                    break;
            }
        }

        return Validate(cl);
    }

    private static ParseResult Validate(CommandLine cl)
    {
        // Help skips the combination rules, so "--headless --help" passes without seconds; errors
        // found in Parse still come first.
        if (cl.Help)
        {
            return new ParseResult(cl, null);
        }

        if (cl.ExportSave is not null || cl.ImportSave is not null)
        {
            // Clears the three options allowed here and compares the rest, by record equality,
            // with an untouched CommandLine. With "--dev --export-save f", Dev stays true and the
            // pair is refused; properties added later are covered without a change here.
            var others = cl with { DataDir = null, ExportSave = null, ImportSave = null };
            if ((cl.ExportSave is not null && cl.ImportSave is not null) || others != new CommandLine())
            {
                return Fail("--export-save and --import-save take only --data-dir beside them");
            }

            return new ParseResult(cl, null);
        }

        if (cl.Headless && cl.ScreenshotFile is not null)
        {
            return Fail("--headless and --screenshot cannot be combined");
        }

        if (cl.Headless && cl.Seconds is null)
        {
            return Fail("--headless needs --seconds N");
        }

        if (cl.Headless && cl.Demo)
        {
            return Fail("--demo draws in the window and cannot run with --headless");
        }

        if (!cl.Headless)
        {
            if (cl.ReportFile is not null && cl.ScreenshotFile is null)
            {
                return Fail("--report needs --headless or --screenshot");
            }

            if (cl.AutoPlay)
            {
                // Player is tested because Parse sets AutoPlay for both options, and the message
                // should name the one that was typed.
                return Fail(cl.Player is null ? "--autoplay only works with --headless" : "--player only works with --headless");
            }

            if (cl.Seconds is not null && cl.ScreenshotFile is null)
            {
                return Fail("--seconds needs --headless or --screenshot");
            }
        }

        return new ParseResult(cl, null);
    }

    private static ParseResult Fail(string reason) => new(null, reason);
}
