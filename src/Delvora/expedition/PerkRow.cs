using Delvora.Engine.UI;

namespace Delvora.Expedition;

/// <summary>The widgets of one perk in the perks panel.</summary>
public sealed class PerkRow
{
    public required Perk perk { get; init; }

    public required Text tTitle { get; init; }

    public required Text tEffect { get; init; }

    public required Text tLevel { get; init; }

    public required Text tCost { get; init; }

    public required Button bBuy { get; init; }
}
