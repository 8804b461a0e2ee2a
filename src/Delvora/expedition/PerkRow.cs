using Delvora.Engine.UI;

namespace Delvora.Expedition;

/// <summary>The widgets of one perk in the perks panel.</summary>
public sealed class PerkRow
{
    public required Perk perk { get; init; }

    public required Text tTitle { get; init; }

    /// <summary>What the perk gives at its level now.</summary>
    public required Text tEffect { get; init; }

    /// <summary>What it gives at the next level, or that it is at its highest.</summary>
    public required Text tNext { get; init; }

    public required Text tLevel { get; init; }

    public required Text tCost { get; init; }

    public required Button bBuy { get; init; }
}
