using System.Text.Json;

namespace Delvora.Tools.BalanceReport;

/// <summary>What one headless run of a player model reported: its expeditions, the worlds it won (level, minutes,
/// run), the relics earned over time, the ceiling counts, achievements and perk levels, and its wall time.</summary>
public sealed record RunResult(string Model, int Seed, double WallSeconds, IReadOnlyList<RunResult.Expedition> Expeditions,
    IReadOnlyList<RunResult.World> Worlds, IReadOnlyList<(double Minute, double Relics, double Coins)> Samples, int CeilingPurchases,
    int CeilingFrames, int Achievements, IReadOnlyDictionary<string, int> Perks, int LogErrors)
{
    public sealed record Expedition(int HighestWorld, double Currency, double Minutes);

    public sealed record World(int Level, double Minutes, int Run);

    public int PerkLevels => Perks.Values.Sum();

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
            root.GetProperty("logErrors").GetInt32());
    }
}
