using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Delvora.Desktop.Window;
using Delvora.Engine.Storage;

namespace Delvora.Tools.BalanceReport;

/// <summary>
/// Plays the headless game with each player model for a number of game hours and seeds, and writes the balance
/// report: docs/balance/README.md (a table per run and the targets) and docs/balance/balance.png (minutes per world by
/// run for each model, relics over the hours). It also measures the offline panel after 23 h away without perks,
/// following ten minutes of play, against the income at the quit.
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

            var offline = Models.Select(m => OfflineCheck(game, scratch, m)).ToList();
            Directory.CreateDirectory(options.Out);
            var chart = Chart.Draw(Models, results, options.Hours);
            File.WriteAllBytes(Path.Combine(options.Out, "balance.png"), PngWriter.Encode(chart.Pixels, chart.Width, chart.Height));
            File.WriteAllText(Path.Combine(options.Out, "README.md"), Report.Markdown(options, results, offline));
            Console.WriteLine("wrote " + options.Out);
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Ten minutes of <paramref name="model"/> from a new game without perks, then 23 hours away: the
    /// offline panel's plain amount against the income at the quit.</summary>
    private static OfflineResult OfflineCheck(string game, string scratch, string model)
    {
        var folder = Path.Combine(scratch, "offline-" + model);
        Directory.CreateDirectory(folder);
        var played = Path.Combine(scratch, $"offline-{model}-played.json");
        Check(Run("dotnet", [game, "--headless", "--seconds", "600", "--player", model, "--data-dir", folder, "--report", played], out var e1), e1);
        double production;
        using (var store = SqliteKeyValueStore.Open(folder, Now))
        {
            var away = Now().ToUnixTimeSeconds() / 60 - 23 * 60;
            store.SetString("TIMEMINUTES1", away.ToString(CultureInfo.InvariantCulture));
            // Kept in world 1's values; the world played at the quit scales it.
            production = double.Parse(store.GetString("PRODUCTION1", "0"), NumberStyles.Float, CultureInfo.InvariantCulture)
                         * Math.Pow(10, store.GetInt("LEVEL1", 1) - 1);
        }

        double income;
        using (var doc = JsonDocument.Parse(File.ReadAllText(played)))
        {
            income = doc.RootElement.GetProperty("incomePerSecond").GetDouble();
        }

        var back = Path.Combine(scratch, $"offline-{model}-back.json");
        Check(Run("dotnet", [game, "--headless", "--seconds", "1", "--data-dir", folder, "--report", back], out var e2), e2);
        using var backDoc = JsonDocument.Parse(File.ReadAllText(back));
        var offer = backDoc.RootElement.GetProperty("offline");
        return new OfflineResult(model, offer.GetProperty("minutes").GetInt64(), offer.GetProperty("coins").GetDouble(), income, production);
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
