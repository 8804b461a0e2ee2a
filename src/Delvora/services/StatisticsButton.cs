using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>The settings panel's "Statistics" button: closes the settings panel and opens the statistics panel in its
/// place. Wired when it first runs, so that it works on the panel's live copy.</summary>
public class StatisticsButton : OMBehaviour
{
    public Button? bOpen;
    public SettingManager? settings;

    protected override void Awake()
    {
        bOpen?.OnClick.AddListener(() =>
        {
            settings?.Close();
            Scene?.FindFirst<Hud.StatisticsPanel>(includeInactive: true)?.Show();
        });
    }
}
