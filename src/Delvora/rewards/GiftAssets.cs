using System.Text.Json;
using Delvora.Engine.Resources;

namespace Delvora.Rewards;

/// <summary>One entry of a gift tier ("Rewards/1/Gift0", ...): its <see cref="id"/> is its position in the tier.
/// Packaged as JSON: <c>{ "id": 0, "gift": { "type": "Miner", "name": "...", "nbr": 2, "sprite": "..." } }</c>.</summary>
public sealed class GiftAssets
{
    public int id;

    public Gift gift;

    /// <summary>Makes gift entries loadable by path from <paramref name="resources"/>.</summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register<GiftAssets>([".json"],
            static (file, _) => JsonSerializer.Deserialize<GiftAssets>(File.ReadAllText(file), ResourceStore.JsonOptions));
    }
}
