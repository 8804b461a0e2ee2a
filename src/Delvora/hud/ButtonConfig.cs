namespace Delvora.Hud;

/// <summary>The configuration of one upgrade button as scene data; <see cref="slot"/> names the HUD reference it
/// fills (e.g. "bbWorkersNb"), <see cref="icon"/> the picture on it.</summary>
public sealed class ButtonConfig
{
    public string slot { get; set; } = "";
    public string name { get; set; } = "";
    public string icon { get; set; } = "";
    public string mode { get; set; } = "Default";
    public string field { get; set; } = "";
    public string title { get; set; } = "";
    public bool multiply { get; set; }
    public ulong coins { get; set; } = 100;
    public int numWorldVisible { get; set; }
    public int numWorldActive { get; set; }
    public float start { get; set; }
    public float step { get; set; } = 1f;
    public float max { get; set; } = 100f;
    public string displayValue { get; set; } = "";
    public string endSymbole { get; set; } = "";
}
