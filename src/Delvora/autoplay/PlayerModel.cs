
namespace Delvora.Autoplay;

/// <summary>How the headless player plays: how often it taps and looks at the shop, how much it buys at a look,
/// which optional videos (boosts, offers, the tripled offline amount, reward-tree gifts) it watches, how long it
/// stays in a world from world 10 on before it sets out on an expedition early, and what each perk is worth to it.
/// Every model takes the videos that gate progress (a button's first level, the next world), expeditions and perks.</summary>
public sealed record PlayerModel(string name, float tapsPerSecond, float shopInterval, int buysPerLook, bool takesBoosts,
    bool takesOffers, bool takesOptionalVideos, float earlyExpeditionMinutes, IReadOnlyDictionary<string, float> perkWeights)
{
    /// <summary>The attentive player: four taps a second, the shop twice a second, every video.</summary>
    public static readonly PlayerModel Default = new("default", 4f, 0.5f, 1, true, true, true, float.PositiveInfinity,
        Weights(speed: 3f, taps: 2f, boosts: 1f, offers: 1f, offline: 0.3f, autoTap: 1f));

    /// <summary>A tap a second, the shop every 5 s, offers taken, no boost.</summary>
    public static readonly PlayerModel Casual = new("casual", 1f, 5f, 10, false, true, false, 25f,
        Weights(speed: 3f, taps: 1.5f, boosts: 0f, offers: 1f, offline: 0.5f, autoTap: 1.5f));

    /// <summary>A tap every 10 s, the shop as often, only the videos that gate progress.</summary>
    public static readonly PlayerModel Idle = new("idle", 0.1f, 10f, 10, false, false, false, 45f,
        Weights(speed: 3f, taps: 0.5f, boosts: 0f, offers: 0f, offline: 3f, autoTap: 3f));

    public static readonly IReadOnlyList<PlayerModel> All = [Default, Casual, Idle];

    /// <summary>The model named <paramref name="name"/>, or null.</summary>
    public static PlayerModel? Named(string name) => All.FirstOrDefault(m => m.name == name);

    /// <summary>What a perk is worth to this player (0: never bought).</summary>
    public float Weight(string perk) => perkWeights.GetValueOrDefault(perk);

    private static Dictionary<string, float> Weights(float speed, float taps, float boosts, float offers, float offline,
        float autoTap) => new()
        {
            ["workerSpeed"] = speed,
            ["strongPicks"] = speed,
            ["freeUnlocks"] = speed,
            ["startingCrew"] = speed * 0.7f,
            ["relicFind"] = 2f,
            ["tapPower"] = taps,
            ["autoTap"] = autoTap,
            ["boostLength"] = boosts,
            ["offerFrequency"] = offers,
            ["offlineEarnings"] = offline,
        };
}
