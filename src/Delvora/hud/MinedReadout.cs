using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>The "% mined" line of the HUD: the share of the current world's blocks already mined, in whole percent
/// (rounded down, so 100% means the world is mined out). The text is formatted only when the number changes.</summary>
public class MinedReadout : OMBehaviour
{
    /// <summary>The line's pattern, a key of the language tables.</summary>
    public const string PATTERN = "{0}% mined";

    public Text tMined = null!;

    private int _shown = -1;

    public int Percent { get; private set; }

    protected override void Update()
    {
        var map = GAME.map;
        Percent = map is null ? 0 : Math.Clamp((int)(map.GetPercentage() * 100f), 0, 100);
        if (Percent != _shown && tMined is not null)
        {
            _shown = Percent;
            tMined.Value = string.Format(CultureInfo.InvariantCulture, Services.I18nManager.Tr(PATTERN), Percent);
        }
    }
}
