
namespace Delvora.Screens;

/// <summary>The keys that open the panels from the game, printed on the HUD buttons that open them; each panel knows
/// its key (<see cref="Engine.UI.ModalPanel.OpenKey"/>) and closes when it is pressed again.</summary>
public static class PanelKeys
{
    public const char STATISTICS = 'S';
    public const char SETTINGS = 'O';
    public const char GIFT_CHAIN = 'T';
    public const char PERKS = 'P';
    public const char GOALS = 'G';
    public const char EXPEDITION = 'E';
}
