namespace Delvora.Services;

/// <summary>The running record of the foreground session: named event counters, the games of the session and one
/// record per paid ad impression. Posting the report to the publisher is not part of this service yet.</summary>
public class AnalyticsManager : BaseManager
{
    /// <summary>One paid ad impression.</summary>
    public sealed class AdData
    {
        public float revenue;
        public string? country_code;
        public string? currency;
        public string? network_name;
        public string? ad_unit_id;
        public string? network_placement;
        public string? placement;
        public string? creative_id;
    }

    /// <summary>One game of the session.</summary>
    public sealed class GameData
    {
        public int level;
        public float score;
        public string status = "START";
        public long playtime;
    }

    public sealed class SessionData
    {
        public string key = "";
        public int nb_start;
        public int nb_win;
        public int nb_lose;
        public Dictionary<string, int> events = [];
        public List<GameData> games = [];
        public List<AdData> ads_interstitial = [];
        public List<AdData> ads_rewarded = [];
        public List<AdData> ads_banner = [];
    }

    private SessionData? _session;
    private GameData? _gameD;
    private float _gamePlaytime;

    protected override void Awake()
    {
        if (OMMANAGER is not null)
        {
            OMMANAGER.analyticsManager = this;
        }
    }

    public SessionData GetSession()
    {
        if (_session is null)
        {
            var bytes = new byte[16];
            for (var i = 0; i < bytes.Length; i++)
            {
                bytes[i] = (byte)(Scene?.Random.Next(256) ?? 0);
            }

            // Version-4 layout: version nibble 4, variant bits 10.
            bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
            bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
            _session = new SessionData { key = new Guid(bytes).ToString("D") };
        }

        return _session;
    }

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.GetValueOrDefault(key) + amount;
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);

    public void InterstitialClick() => AddEvent("interstitial_click", 1);

    public void RewardedShow() => AddEvent("rewarded_show", 1);

    public void RewardedClick() => AddEvent("rewarded_click", 1);

    public void BannerShow() => AddEvent("banner_show", 1);

    public void BannerClick() => AddEvent("banner_click", 1);

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        _gameD = new GameData { level = level };
        _gamePlaytime = Scene?.Clock.Time ?? 0f;
        session.games.Add(_gameD);
        session.nb_start++;
    }

    public void OnGameFinished(bool win, float score)
    {
        if (_gameD is null)
        {
            return;
        }

        var session = GetSession();
        _gameD.score = score;
        _gameD.status = win ? "WIN" : "LOSE";
        _gameD.playtime = (long)(((Scene?.Clock.Time ?? 0f) - _gamePlaytime) * 1000f);
        session.nb_start = Math.Max(0, session.nb_start - 1);
        if (win)
        {
            session.nb_win++;
        }
        else
        {
            session.nb_lose++;
        }

        _gameD = null;
    }
}
