
namespace Delvora.Screens;

/// <summary>The game's layers on the modal stack, lowest first: a screen of a higher layer lies over every screen
/// of a lower one; within a layer the one shown last is on top.</summary>
public static class ModalLayers
{
    /// <summary>The game's panels (completion, offline earnings, gifts, settings and their like).</summary>
    public const int PANELS = 100;

    /// <summary>The milestone banner: it comes up only while no panel is, and nothing but a card covers it.</summary>
    public const int BANNER = 200;

    /// <summary>Cards over the game: an ad, the consent dialog, the ad network's debug screen.</summary>
    public const int CARDS = 300;

    /// <summary>The help card of keys, drawn over everything.</summary>
    public const int HELP = 400;
}
