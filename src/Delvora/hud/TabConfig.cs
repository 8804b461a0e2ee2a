namespace Delvora.Hud;

/// <summary>One tab of the upgrade bar: its object name, header title, colour and buttons in order.</summary>
public sealed class TabConfig
{
    public string name { get; set; } = "";
    public string title { get; set; } = "";
    public string color { get; set; } = "#3E9B4F";
    public List<ButtonConfig> buttons { get; set; } = [];
}
