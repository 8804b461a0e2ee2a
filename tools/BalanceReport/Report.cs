using System.Globalization;
using System.Text;

namespace Delvora.Tools.BalanceReport;

/// <summary>The Markdown of the balance report: one row per model and seed, the offline check and the targets.</summary>
public static class Report
{
    public static string Markdown(Options options, IReadOnlyList<RunResult> results, IReadOnlyList<OfflineResult> offline)
    {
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
            md.AppendLine(ci, $"| {r.Model} | {r.Seed} | {r.Expeditions.Count} | {Join(r.Expeditions.Select(e => e.Minutes.ToString("0.0", ci)))} | " +
                $"{Join(r.Expeditions.Select(e => e.HighestWorld.ToString(ci)))} | {(r.Samples.Count == 0 ? 0 : r.Samples[^1].Relics):0} | " +
                $"{r.Achievements} | {r.PerkLevels} | {(r.Worlds.Count == 0 ? 0 : r.Worlds.Max(w => w.Minutes)):0.0} | " +
                $"{r.CeilingPurchases} | {r.CeilingFrames} | {r.WallSeconds:0} |");
        }

        md.AppendLine();
        md.AppendLine("Perk levels at the end (mean over the seeds):");
        md.AppendLine();
        var perks = results.SelectMany(r => r.Perks.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        md.AppendLine("| model | " + string.Join(" | ", perks) + " |");
        md.AppendLine("|---|" + string.Concat(perks.Select(_ => "---|")));
        foreach (var model in results.Select(r => r.Model).Distinct())
        {
            var runs = results.Where(r => r.Model == model).ToList();
            var levels = string.Join(" | ", perks.Select(p => runs.Average(r => r.Perks.GetValueOrDefault(p)).ToString("0.#", ci)));
            md.AppendLine("| " + model + " | " + levels + " |");
        }

        md.AppendLine();
        md.AppendLine("Offline panel after 8 h away with the offline perks bought, after one active hour from a new game:");
        md.AppendLine();
        md.AppendLine("| model | minutes away | offline amount | coins of the active hour | share of the hour |");
        md.AppendLine("|---|---|---|---|---|");
        foreach (var o in offline)
        {
            md.AppendLine(ci, $"| {o.Model} | {o.Minutes} | {o.Coins:N0} | {o.ActiveHour:N0} | {o.ShareOfHour:P0} |");
        }

        md.AppendLine();
        md.AppendLine("## Targets");
        md.AppendLine();
        Target(md, "ceilingPurchases and ceilingFrames are 0 for every model", results.All(r => r.CeilingPurchases == 0 && r.CeilingFrames == 0));
        var defaults = results.Where(r => r.Model == "default").ToList();
        Target(md, "default: at least 2 expeditions, each run shorter than the one before", defaults.Count > 0 && defaults.All(r =>
            r.Expeditions.Count >= 2 && r.Expeditions.Zip(r.Expeditions.Skip(1)).All(p => p.Second.Minutes < p.First.Minutes)));
        var casuals = results.Where(r => r.Model == "casual").ToList();
        Target(md, "casual: at least 1 expedition and no world over 25 minutes", casuals.Count > 0 && casuals.All(r =>
            r.Expeditions.Count >= 1 && r.Worlds.All(w => w.Minutes <= 25)));
        Target(md, "casual: achievements + perk levels at least 24 (one every 20 minutes of 8 hours)",
            casuals.Count > 0 && casuals.All(r => r.Achievements + r.PerkLevels >= 24));
        Target(md, "the offline panel after 8 h away pays at least a quarter of one active hour", offline.All(o => o.ShareOfHour >= 0.25));
        Target(md, "a run takes under 5 minutes of wall time (runs played four at a time)", results.All(r => r.WallSeconds < 300));
        return md.ToString();
    }

    private static string Join(IEnumerable<string> values) => string.Join(", ", values) is { Length: > 0 } text ? text : "-";

    private static void Target(StringBuilder md, string text, bool met) => md.AppendLine((met ? "- [x] " : "- [ ] ") + text);
}
