/*
 * Turns finished runs and offline checks into the Markdown text of the balance report, which it
 * returns without writing it anywhere. One StringBuilder is filled strictly from top to bottom: a
 * table of single runs, two tables grouped by model, the offline table and a checklist of targets.
 * The grouped tables and most targets select runs by model name, then reduce them with the small
 * helpers at the end. Values that a run may lack stay nullable until those helpers drop them.
 */
using System.Globalization;
using System.Text;

namespace Delvora.Tools.BalanceReport;

/// <summary>The Markdown of the balance report: one row per model and seed, the offline check and the targets.</summary>
public static class Report
{
    public static string Markdown(Options options, IReadOnlyList<RunResult> results, IReadOnlyList<OfflineResult> offline)
    {
        // The culture given to AppendLine formats only the direct holes; strings built inside a
        // hole need it passed to their own ToString, or a decimal comma could slip in.
        var ci = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(ci, $"The headless autoplay, {options.Hours:0.#} game hours per run, seeds {string.Join(", ", options.Seeds)}, each player model");
        md.AppendLine("(`--player default|casual|idle`). Written by `dotnet run --project tools/BalanceReport -c Release`; regenerate it");
        md.AppendLine("when the balance changes. Run minutes are from the start (or the last expedition) to the expedition.");
        md.AppendLine();
        md.AppendLine("![Minutes per world by run for each model, and relics over the hours](balance.png)");
        md.AppendLine();
        md.AppendLine("| model | seed | expeditions | run minutes | highest worlds | relics earned | achievements | perk levels | longest world (min) | ceiling purchases | ceiling frames | wall s |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            // Relics come from the last sample, so Samples must be in time order. A run without
            // samples or worlds shows 0, one without expeditions shows "-".
            md.AppendLine(ci, $"| {r.Model} | {r.Seed} | {r.Expeditions.Count} | {Join(r.Expeditions.Select(e => e.Minutes.ToString("0.0", ci)))} | " +
                $"{Join(r.Expeditions.Select(e => e.HighestWorld.ToString(ci)))} | {(r.Samples.Count == 0 ? 0 : r.Samples[^1].Relics):0} | " +
                $"{r.Achievements} | {r.PerkLevels} | {(r.Worlds.Count == 0 ? 0 : r.Worlds.Max(w => w.Minutes)):0.0} | " +
                $"{r.CeilingPurchases} | {r.CeilingFrames} | {r.WallSeconds:0} |");
        }

        // The blank line ends the table; without it Markdown would take the next sentence as
        // another row.
        md.AppendLine();
        md.AppendLine("Perk levels at the end (mean over the seeds):");
        md.AppendLine();
        // The union of perk names over all runs fixes the columns; header, separator and rows all
        // walk this one list, so their cells line up.
        var perks = results.SelectMany(r => r.Perks.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        md.AppendLine("| model | " + string.Join(" | ", perks) + " |");
        md.AppendLine("|---|" + string.Concat(perks.Select(_ => "---|")));
        foreach (var model in results.Select(r => r.Model).Distinct())
        {
            var runs = results.Where(r => r.Model == model).ToList();
            // A perk that a run lacks counts as level 0 in the mean: levels 3 and none give 1.5.
            var levels = string.Join(" | ", perks.Select(p => runs.Average(r => r.Perks.GetValueOrDefault(p)).ToString("0.#", ci)));
            md.AppendLine("| " + model + " | " + levels + " |");
        }

        md.AppendLine();
        md.AppendLine("Coins per hour in the first run and the idle player's pace (mean over the seeds):");
        md.AppendLine();
        md.AppendLine("| model | world 1 (min) | coins/h world 1 | coins/h world 5 | first expedition (h) | incomePerSecond at the end |");
        md.AppendLine("|---|---|---|---|---|---|");
        foreach (var model in results.Select(r => r.Model).Distinct())
        {
            var runs = results.Where(r => r.Model == model).ToList();
            // Means skip runs without a value, and 12345 prints as 1.23e4. The last column lists
            // each run's income instead of averaging it.
            md.AppendLine(ci, $"| {model} | {Mean(runs, r => r.FirstWorldMinutes, "0.0")} | {Mean(runs, r => r.CoinsPerHourInWorld(1), "0.00e0")} | " +
                $"{Mean(runs, r => r.CoinsPerHourInWorld(5), "0.00e0")} | {Mean(runs, r => r.FirstExpeditionHours, "0.0")} | " +
                $"{string.Join(", ", runs.Select(r => r.IncomePerSecond.ToString("0.##e0", ci)))} |");
        }

        md.AppendLine();
        md.AppendLine("Offline panel after 23 h away without perks, after ten minutes of play from a new game:");
        md.AppendLine();
        md.AppendLine("| model | minutes away | offline amount | workers' coins/s at the quit | share of 8 h of it | HUD coins/s at the quit | share of 8 h of it |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var o in offline)
        {
            // P0 multiplies by 100, so a share of 0.3 prints as 30 %.
            md.AppendLine(ci, $"| {o.Model} | {o.Minutes} | {o.Coins:N0} | {o.ProductionAtQuit:0.#} | {o.ShareOfProduction:P0} | " +
                $"{o.IncomeAtQuit:0.#} | {o.ShareOfIncome:P0} |");
        }

        md.AppendLine();
        md.AppendLine("Time away pays from the workers' own production (no taps, boosts or offers); the HUD's line also counts");
        md.AppendLine("taps and the map bonuses of the offers, which dominate the first minutes.");

        md.AppendLine();
        md.AppendLine("## Targets");
        md.AppendLine();
        Target(md, "ceilingPurchases and ceilingFrames are 0 for every model", results.All(r => r.CeilingPurchases == 0 && r.CeilingFrames == 0));
        var defaults = results.Where(r => r.Model == "default").ToList();
        // All is true for an empty list, hence the Count check. Zip pairs each expedition with the
        // next: 90, 70, 75 minutes fails at (70, 75), and equal times fail too.
        Target(md, "default: at least 2 expeditions, each run shorter than the one before", defaults.Count > 0 && defaults.All(r =>
            r.Expeditions.Count >= 2 && r.Expeditions.Zip(r.Expeditions.Skip(1)).All(p => p.Second.Minutes < p.First.Minutes)));
        var casuals = results.Where(r => r.Model == "casual").ToList();
        Target(md, "casual: at least 1 expedition and no world over 25 minutes", casuals.Count > 0 && casuals.All(r =>
            r.Expeditions.Count >= 1 && r.Worlds.All(w => w.Minutes <= 25)));
        // 8 hours are 480 minutes, and 480 / 20 = 24. Each run must reach it alone, whatever
        // options.Hours says.
        Target(md, "casual: achievements + perk levels at least 24 (one every 20 minutes of 8 hours)",
            casuals.Count > 0 && casuals.All(r => r.Achievements + r.PerkLevels >= 24));
        Target(md, "23 h away after ten minutes of play pays at least 30% of 8 h of the workers' income at the quit, without perks",
            offline.All(o => o.PaysShareOfProduction(0.3)));
        Target(md, "incomePerSecond above 0 at the end of every run", results.All(r => r.IncomePerSecond > 0));
        var idles = results.Where(r => r.Model == "idle").ToList();
        // Comparing null with <= gives false, so a run that never won world 1 or took an
        // expedition fails.
        Target(md, "idle: wins world 1 within 25 minutes and takes an expedition within 12 game hours", idles.Count > 0 && idles.All(r =>
            r.FirstWorldMinutes <= 25 && r.FirstExpeditionHours <= 12));
        // Compares means over the seeds, not single runs: idle 100 against casual 290 passes,
        // since 300 >= 290.
        Target(md, "idle: coins per hour at least a third of the casual player's in worlds 1 and 5", idles.Count > 0 && casuals.Count > 0
            && new[] { 1, 5 }.All(level => Average(idles, r => r.CoinsPerHourInWorld(level)) * 3 >= Average(casuals, r => r.CoinsPerHourInWorld(level))));
        Target(md, "a run takes under 5 minutes of wall time (runs played four at a time)", results.All(r => r.WallSeconds < 300));
        return md.ToString();
    }

    /// <summary>The mean of what the runs have, or 0 when none has it.</summary>
    private static double Average(IEnumerable<RunResult> runs, Func<RunResult, double?> value) =>
        runs.Select(value).Where(v => v.HasValue).Select(v => v!.Value).DefaultIfEmpty(0).Average();

    /// <summary>
    /// Tells "no run has a value" ("-") from a real mean of 0, which Average alone cannot: 10,
    /// null, 20 gives 15, three nulls give "-".
    /// </summary>
    private static string Mean(IReadOnlyList<RunResult> runs, Func<RunResult, double?> value, string format) =>
        runs.Select(value).Any(v => v.HasValue) ? Average(runs, value).ToString(format, CultureInfo.InvariantCulture) : "-";

    private static string Join(IEnumerable<string> values) => string.Join(", ", values) is { Length: > 0 } text ? text : "-";

    private static void Target(StringBuilder md, string text, bool met) => md.AppendLine((met ? "- [x] " : "- [ ] ") + text);
}
