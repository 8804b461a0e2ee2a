using Delvora.Frame;

namespace Delvora.Autoplay;

/// <summary>What the headless player saw: real minutes until the world was mined out and until it was won, the
/// lifetime coins sampled every minute, every purchase, and the boosts, offers and banners it took.</summary>
public sealed class AutoPlayReport
{
    public double? MinutesToMinedOut { get; set; }

    public double? MinutesToWin { get; set; }

    public Amount CoinsAtMinedOut { get; set; }

    public int WorldsStarted { get; set; }

    public int Taps { get; set; }

    /// <summary>The most workers seen outside the world's square in one frame.</summary>
    public int WorkersOffMap { get; set; }

    public Amount CoinsFromTaps { get; set; }

    /// <summary>Button presses that watched the video unlocking a button's first level instead of buying.</summary>
    public int VideoUnlocks { get; set; }

    /// <summary>Speed boosts started.</summary>
    public int Boosts { get; set; }

    /// <summary>Bonus offers taken, by kind (thunder, skyBreaker, earthBreaker, autoCollect, doubleWorkers).</summary>
    public SortedDictionary<string, int> Offers { get; } = [];

    /// <summary>Milestone banners that came up.</summary>
    public int Banners { get; set; }

    public List<Purchase> Purchases { get; } = [];

    /// <summary>One entry per world won, in order.</summary>
    public List<WorldWon> Worlds { get; } = [];

    /// <summary>Reward-tree gifts claimed, as "tier:type xN".</summary>
    public List<string> GiftsClaimed { get; } = [];

    /// <summary>How the offline offer was taken: "tripled", "plain", or null when none was offered.</summary>
    public string? OfflineChoice { get; set; }

    public List<Sample> CoinsByMinute { get; } = [];

    /// <summary>Every expedition taken, in order.</summary>
    public List<ExpeditionRun> Expeditions { get; } = [];

    /// <summary>Upgrades bought at the largest representable price.</summary>
    public int CeilingPurchases { get; set; }

    /// <summary>Frames with the balance at the largest representable amount.</summary>
    public int CeilingFrames { get; set; }

    /// <summary>Achievements earned.</summary>
    public int Achievements { get; set; }

    /// <summary>Perk levels by perk.</summary>
    public SortedDictionary<string, int> Perks { get; } = [];

    public sealed record Purchase(double Minute, string Button, int Level, Amount Price);

    /// <summary>A won world: its level, minutes of play from its start to the win, coins delivered in it, and the
    /// completion panel's choice ("newWorld", "doubleCoins", "continue" or "expedition"), and the run it was won in
    /// (the expeditions taken before it).</summary>
    public sealed record WorldWon(int Level, double Minutes, Amount Coins, string Choice, int Run);

    /// <summary>An expedition: the highest world of its run, the relics earned in all by then (under the currency's
    /// name), and the run's minutes.</summary>
    public sealed record ExpeditionRun(int HighestWorld,
        [property: System.Text.Json.Serialization.JsonPropertyName("currency")] Amount Relics, double Minutes);

    public sealed record Sample(double Minute, Amount CoinsTotal, double MinedShare, Amount Relics);
}
