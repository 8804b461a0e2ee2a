using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>One lasting perk: its stored key, its title and effect text (keys of the language tables, the effect
/// with a {0} for the current level's effect), its highest level, and the relic cost of its first level, which
/// grows by a quarter with each level bought.</summary>
public sealed record Perk(string id, string title, string effect, int maxLevel, ulong baseCost)
{
    public const double COST_GROWTH = 1.25;

    /// <summary>The stored key of the level, built once: effects read it at every use.</summary>
    public string Key { get; } = "PERK_" + id;

    /// <summary>The relics that buy level <paramref name="level"/> + 1.</summary>
    public Amount Cost(int level) =>
        Amount.FromDouble(Math.Ceiling(baseCost * Math.Pow(COST_GROWTH, Math.Max(0, level))));
}
