using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Delvora.Engine.Storage;
using Delvora.Tools.FlagGen;

namespace Delvora.Tools.BalanceReport;

/// <summary>
/// Plays the headless game with each player model for a number of game hours and seeds, and writes the balance
/// report: docs/balance/README.md (a table per run and the targets) and docs/balance/balance.png (minutes per world by
/// run for each model, relics over the hours). It also measures the offline panel after 8 h away with the offline
/// perks bought, against one active hour.
/// <c>dotnet run --project tools/BalanceReport -c Release -- [--hours 8] [--seeds 1-4] [--out docs/balance] [--jobs 4]</c>
/// runs the Release build of src/Delvora.Desktop (built first).
/// </summary>
public static class Program
{
    public static readonly string[] Models = ["default", "casual", "idle"];

    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: BalanceReport [--hours H] [--seeds A-B] [--out DIR] [--jobs N]");
            return 2;
        }

        if (Run("dotnet", ["build", "src/Delvora.Desktop", "-c", "Release", "-v", "q"], out _) != 0)
        {
            Console.Error.WriteLine("cannot build src/Delvora.Desktop");
            return 1;
        }

        var game = Path.GetFullPath("src/Delvora.Desktop/bin/Release/net10.0/Delvora.Desktop.dll");
        var scratch = Directory.CreateTempSubdirectory("delvora-balance-").FullName;
        try
        {
            var jobs = Models.SelectMany(m => options.Seeds.Select(s => (Model: m, Seed: s))).ToList();
            var results = new RunResult[jobs.Count];
            Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
            {
                var (model, seed) = jobs[i];
                var report = Path.Combine(scratch, $"{model}-{seed}.json");
                var watch = Stopwatch.StartNew();
                var code = Run("dotnet", [game, "--headless", "--seconds", (options.Hours * 3600).ToString(CultureInfo.InvariantCulture),
                    "--player", model, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--report", report], out var error);
                if (code != 0)
                {
                    throw new InvalidOperationException($"{model} seed {seed} exited {code}: {error}");
                }

                results[i] = RunResult.Read(model, seed, watch.Elapsed.TotalSeconds, File.ReadAllText(report));
                Console.WriteLine($"{model} seed {seed}: {results[i].Expeditions.Count} expeditions, {watch.Elapsed.TotalSeconds:0} s");
            });

            var offline = new[] { "default", "casual" }.Select(m => OfflineCheck(game, scratch, m)).ToList();
            Directory.CreateDirectory(options.Out);
            var chart = Chart.Draw(Models, results, options.Hours);
            PngWriter.Write(Path.Combine(options.Out, "balance.png"), chart.Width, chart.Height, chart.Pixels);
            File.WriteAllText(Path.Combine(options.Out, "README.md"), Report.Markdown(options, results, offline));
            Console.WriteLine("wrote " + options.Out);
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>One active hour of <paramref name="model"/> with the offline perks bought, then 8 hours away: the
    /// offline panel's plain amount against the coins of that hour.</summary>
    private static OfflineResult OfflineCheck(string game, string scratch, string model)
    {
        var folder = Path.Combine(scratch, "offline-" + model);
        Directory.CreateDirectory(folder);
        using (var store = SqliteKeyValueStore.Open(folder, Now))
        {
            store.SetInt("PERK_offlineEarnings1", 5);
        }

        var played = Path.Combine(scratch, $"offline-{model}-played.json");
        Check(Run("dotnet", [game, "--headless", "--seconds", "3600", "--player", model, "--data-dir", folder, "--report", played], out var e1), e1);
        double hour;
        using (var store = SqliteKeyValueStore.Open(folder, Now))
        {
            // Amounts are stored as whole digits or as mantissa and exponent; the report reads both as real numbers.
            hour = double.Parse(store.GetString("COINSTOTAL1", "0"), NumberStyles.Float, CultureInfo.InvariantCulture);
            var away = Now().ToUnixTimeSeconds() / 60 - 8 * 60;
            store.SetString("TIMEMINUTES1", away.ToString(CultureInfo.InvariantCulture));
        }

        var back = Path.Combine(scratch, $"offline-{model}-back.json");
        Check(Run("dotnet", [game, "--headless", "--seconds", "1", "--data-dir", folder, "--report", back], out var e2), e2);
        using var doc = JsonDocument.Parse(File.ReadAllText(back));
        var offer = doc.RootElement.GetProperty("offline");
        return new OfflineResult(model, offer.GetProperty("minutes").GetInt64(), offer.GetProperty("coins").GetDouble(), hour);
    }

    // The tool is no part of the game: it reads the wall clock to stand for the player's time away.
#pragma warning disable RS0030
    private static DateTimeOffset Now() => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    private static void Check(int code, string error)
    {
        if (code != 0)
        {
            throw new InvalidOperationException($"the game exited {code}: {error}");
        }
    }

    /// <summary>Runs a process to its end, killing it if this tool is stopped first; returns its exit code.</summary>
    private static int Run(string file, IReadOnlyList<string> args, out string error)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        try
        {
            var err = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            error = err.Result;
            return process.ExitCode;
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }
}
