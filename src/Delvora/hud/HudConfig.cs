namespace Delvora.Hud;

/// <summary>The upgrade bar as scene data (resources/Ui/buttons.json): its tabs in order.</summary>
public sealed class HudConfig
{
    public List<TabConfig> tabs { get; set; } = [];
}
