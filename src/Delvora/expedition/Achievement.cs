using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>One achievement: what it counts, the count that earns it and the relics it gives. Its title is the
/// kind's text with the target in it.</summary>
public sealed record Achievement(string id, Achievement.Kind kind, Amount target, Amount relics)
{
    public enum Kind
    {
        World,
        Expeditions,
        Workers,
        Taps,
        Offers,
        Boosts,
        Coins,
        PerkLevels,
        Relics,
        WorldsWon,
    }

    public string Key { get; } = "ACH_" + id;

    /// <summary>The title's text (a key of the language tables, with a {0} for the target).</summary>
    public string TitleKey => kind switch
    {
        Kind.World => "Reach world {0}",
        Kind.Expeditions => "Go on {0} expeditions",
        Kind.Workers => "{0} workers at once",
        Kind.Taps => "Tap {0} times",
        Kind.Offers => "Take {0} offers",
        Kind.Boosts => "Start {0} boosts",
        Kind.Coins => "Earn {0} coins",
        Kind.PerkLevels => "Buy {0} perk levels",
        Kind.Relics => "Find {0} relics",
        _ => "Win {0} worlds",
    };
}
