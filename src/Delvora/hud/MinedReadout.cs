using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>The "% mined" line of the HUD: the share of the current world's blocks already mined, in whole percent
/// (rounded down, so 100% means the world is mined out), and the line above it that says which world this is. The
/// texts are formatted only when the number, the world or the language changes.</summary>
public class MinedReadout : OMBehaviour
{
    /// <summary>The line's pattern, a key of the language tables.</summary>
    public const string PATTERN = "{0}% mined";

    public const string WORLD = "World {0}";

    public Text tMined = null!;

    /// <summary>Optional: the world's number.</summary>
    public Text? tWorld;

    private (int Percent, int World, string Pattern) _shown = (-1, -1, "");

    public int Percent { get; private set; }

    protected override void Update()
    {
        var map = GAME.map;
        Percent = map is null ? 0 : Math.Clamp((int)(map.GetPercentage() * 100f), 0, 100);
        var world = DATAMANAGER.GetLevel();
        var pattern = Services.I18nManager.Tr(PATTERN);
        if ((Percent, world, pattern) == _shown)
        {
            return;
        }

        _shown = (Percent, world, pattern);
        if (tMined is not null)
        {
            tMined.Value = string.Format(CultureInfo.CurrentCulture, pattern, Percent);
        }

        if (tWorld is not null)
        {
            tWorld.Value = string.Format(CultureInfo.CurrentCulture, Services.I18nManager.Tr(WORLD), world);
        }
    }
}
