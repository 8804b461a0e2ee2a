using System.Globalization;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Hud;

/// <summary>
/// The statistics panel: the figures of <see cref="GameStatistics"/> and the game's stored values for the world being
/// played and for all time, a line chart of the coins earned per minute over the last hour and a bar chart of the
/// minutes each finished world took. Opened from the settings panel or a key; refreshed once a second while shown.
/// </summary>
public class StatisticsPanel : OMBehaviour
{
    /// <summary>The rows' captions, keys of the language tables, in the order of the row texts.</summary>
    public static readonly string[] ROWS =
        ["Time played", "Coins earned", "Blocks mined", "Taps", "Upgrade levels", "Videos watched", "Worlds finished"];

    public const string MINUTES_PATTERN = "{0} min";
    public const string NOW = "now";
    public const string NO_DATA = "Not enough play yet";
    public const float REFRESH_SECONDS = 1f;

    /// <summary>The backdrop and the card; shown and hidden as a whole.</summary>
    public GameObject? gContent;
    public Button? bClose;
    public Button? bCloseBackdrop;

    /// <summary>Per row: the world being played, then all time.</summary>
    public Text[] tWorld = [];
    public Text[] tAll = [];
    public Chart? cCoins;
    public Chart? cWorlds;
    public Text? tCoinsEmpty;
    public Text? tWorldsEmpty;

    private GameStatistics? _statistics;
    private float _nextRefresh;

    public bool IsShown => gContent is { ActiveSelf: true };

    public void Show()
    {
        gContent?.SetActive(true);
        Refresh();
    }

    public bool Close()
    {
        if (!IsShown)
        {
            return false;
        }

        gContent!.SetActive(false);
        return true;
    }

    public void Toggle()
    {
        if (!Close())
        {
            Show();
        }
    }

    protected override void Awake()
    {
        bClose?.OnClick.AddListener(() => Close());
        bCloseBackdrop?.OnClick.AddListener(() => Close());
    }

    protected override void Update()
    {
        if (IsShown && Clock.UnscaledTime >= _nextRefresh)
        {
            Refresh();
        }
    }

    /// <summary>Writes every figure and both charts afresh.</summary>
    public void Refresh()
    {
        _nextRefresh = Clock.UnscaledTime + REFRESH_SECONDS;
        _statistics ??= Scene?.FindFirst<GameStatistics>(includeInactive: true);
        var data = DATAMANAGER;
        var worldVideos = Math.Max(GameStatistics.Videos() - GameStatistics.Get(GameStatistics.WORLD_VIDEOS_FROM), 0);
        string[] world =
        [
            Duration(GameStatistics.Get(GameStatistics.WORLD_SECONDS)),
            NumberFormat.Short(data.GetCoinsShape()),
            Whole(_statistics?.WorldBlocks() ?? 0),
            Whole(GameStatistics.Get(GameStatistics.WORLD_TAPS)),
            Whole(GameStatistics.Get(GameStatistics.WORLD_LEVELS)),
            Whole(worldVideos),
            "-",
        ];
        string[] all =
        [
            Duration(GameStatistics.Get(GameStatistics.SECONDS)),
            NumberFormat.Short(data.GetCoinsTotal()),
            Whole(GameStatistics.Get(GameStatistics.BLOCKS)),
            Whole(LifetimeStats.Get(LifetimeStats.TAPS)),
            Whole(GameStatistics.Get(GameStatistics.LEVELS)),
            Whole(GameStatistics.Videos()),
            Whole(LifetimeStats.Get(LifetimeStats.WORLDS)),
        ];
        for (var i = 0; i < ROWS.Length; i++)
        {
            if (i < tWorld.Length)
            {
                tWorld[i].Value = world[i];
            }

            if (i < tAll.Length)
            {
                tAll[i].Value = all[i];
            }
        }

        RefreshCharts();
    }

    private void RefreshCharts()
    {
        var minutes = GameStatistics.CoinsPerMinute();
        if (cCoins is not null)
        {
            var ago = I18nManager.Tr(MINUTES_PATTERN);
            string[] labels = minutes.Count < 2 ? []
                : [string.Format(CultureInfo.CurrentCulture, ago, -minutes.Count), I18nManager.Tr(NOW)];
            cCoins.FormatValue = v => NumberFormat.Real(v);
            cCoins.SetData(minutes, labels);
            tCoinsEmpty?.GameObject.SetActive(minutes.Count < 2);
        }

        var times = GameStatistics.WorldTimes();
        if (cWorlds is not null)
        {
            var first = LifetimeStats.Get(LifetimeStats.WORLDS) - times.Count + 1;
            var step = Math.Max(1, (int)Math.Ceiling(times.Count / 10.0));
            var labels = new List<string>();
            for (var i = 0; i < times.Count; i++)
            {
                labels.Add(i % step == 0 || times.Count <= 10 ? Whole(first + i) : "");
            }

            var ago = I18nManager.Tr(MINUTES_PATTERN);
            cWorlds.FormatValue = v => string.Format(CultureInfo.CurrentCulture, ago, Math.Round(v, 1));
            cWorlds.SetData(times.Select(s => s / 60.0).ToList(), labels);
            tWorldsEmpty?.GameObject.SetActive(times.Count == 0);
        }
    }

    /// <summary>Hours, minutes and seconds as "1:02:03", or "2:03" under an hour.</summary>
    public static string Duration(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(seconds, 0));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    private static string Whole(int n) => NumberFormat.Whole(Math.Max(n, 0));
}
