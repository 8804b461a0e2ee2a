using System.Text.Json;

namespace Delvora.Tools.BalanceReport;

/// <summary>What one headless run of a player model reported: its expeditions, the worlds it won (level, minutes,
/// run), the relics earned over time, the ceiling counts, achievements and perk levels, and its wall time.</summary>
public sealed record RunResult(string Model, int Seed, double WallSeconds, IReadOnlyList<RunResult.Expedition> Expeditions,
    IReadOnlyList<RunResult.World> Worlds, IReadOnlyList<(double Minute, double Relics, double Coins)> Samples, int CeilingPurchases,
    int CeilingFrames, int Achievements, IReadOnlyDictionary<string, int> Perks, int LogErrors, double IncomePerSecond)
{
    public sealed record Expedition(int HighestWorld, double Currency, double Minutes);

    public sealed record World(int Level, double Minutes, int Run);

    public int PerkLevels => Perks.Values.Sum();

    /// <summary>Minutes to win world 1 in the first run, or null when it was not won.</summary>
    public double? FirstWorldMinutes => Worlds.FirstOrDefault(w => w.Level == 1)?.Minutes;

    /// <summary>Game hours to the first expedition, or null when none was taken.</summary>
    public double? FirstExpeditionHours => Expeditions.Count == 0 ? null : Expeditions[0].Minutes / 60.0;

    /// <summary>Coins earned per hour while world <paramref name="level"/> of the first run was played (the worlds
    /// before it placed end to end from the start), or null when it was not won.</summary>
    public double? CoinsPerHourInWorld(int level)
    {
        var start = 0.0;
        var firstRun = Worlds.Count == 0 ? 0 : Worlds[0].Run;
        foreach (var w in Worlds.Where(w => w.Run == firstRun))
        {
            if (w.Level == level)
            {
                return (CoinsAt(start + w.Minutes) - CoinsAt(start)) / (w.Minutes / 60.0);
            }

            start += w.Minutes;
        }

        return null;
    }

    /// <summary>The lifetime total at <paramref name="minute"/>, between the two samples around it.</summary>
    private double CoinsAt(double minute)
    {
        var before = Samples.LastOrDefault(s => s.Minute <= minute, (0, 0, 0));
        var after = Samples.FirstOrDefault(s => s.Minute > minute, before);
        return after.Minute <= before.Minute
            ? before.Coins
            : before.Coins + ((after.Coins - before.Coins) * (minute - before.Minute) / (after.Minute - before.Minute));
    }

    public static RunResult Read(string model, int seed, double wallSeconds, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var auto = root.GetProperty("autoPlay");
        var expeditions = auto.GetProperty("expeditions").EnumerateArray()
            .Select(e => new Expedition(e.GetProperty("highestWorld").GetInt32(), e.GetProperty("currency").GetDouble(),
                e.GetProperty("minutes").GetDouble())).ToList();
        var worlds = auto.GetProperty("worlds").EnumerateArray()
            .Select(w => new World(w.GetProperty("level").GetInt32(), w.GetProperty("minutes").GetDouble(), w.GetProperty("run").GetInt32()))
            .ToList();
        var samples = auto.GetProperty("coinsByMinute").EnumerateArray()
            .Select(s => (s.GetProperty("minute").GetDouble(), s.GetProperty("relics").GetDouble(),
                s.GetProperty("coinsTotal").GetDouble())).ToList();
        var perks = auto.GetProperty("perks").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        return new RunResult(model, seed, wallSeconds, expeditions, worlds, samples, auto.GetProperty("ceilingPurchases").GetInt32(),
            auto.GetProperty("ceilingFrames").GetInt32(), auto.GetProperty("achievements").GetInt32(), perks,
            root.GetProperty("logErrors").GetInt32(), root.GetProperty("incomePerSecond").GetDouble());
    }
}
