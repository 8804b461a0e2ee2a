using System.Globalization;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Hud;

/// <summary>
/// Records what the statistics panel shows, under stored keys of its own (a save without them is a player with
/// nothing recorded yet): seconds played, taps, upgrade levels gained and blocks mined, for all time and for the world
/// being played; the time each finished world took; and the coins earned in each of the last 60 minutes of play.
/// Played time is real time while the game runs (it stops with the game when the window is minimised). Coins, videos
/// and the world number come from the game's own stored values. Writes to the store at most once a second, and the
/// two lists once a minute and once a world.
/// </summary>
public class GameStatistics : OMBehaviour
{
    public const string SECONDS = "STATS_SECONDS";
    public const string WORLD_SECONDS = "STATS_WORLD_SECONDS";
    public const string WORLD_TAPS = "STATS_WORLD_TAPS";
    public const string LEVELS = "STATS_LEVELS";
    public const string WORLD_LEVELS = "STATS_WORLD_LEVELS";
    public const string BLOCKS = "STATS_BLOCKS";
    public const string WORLD_VIDEOS_FROM = "STATS_WORLD_VIDEOS_FROM";
    public const string WORLD_TIMES = "STATS_WORLD_TIMES";
    public const string MINUTES = "STATS_MINUTES";

    /// <summary>Minutes kept for the coins-per-minute chart, and worlds kept for the time-per-world chart.</summary>
    public const int MINUTES_KEPT = 60;
    public const int WORLDS_KEPT = 30;

    private float _second;
    private float _minute;
    private Amount _minuteFrom;
    private bool _minuteStarted;
    private World.Map? _map;
    private int _mined;
    private int _levelSum = -1;
    private Game.States _state;
    private List<ButtonBonus> _cards = [];

    public static int Get(string key) => ADataManager.GetInt(key, 0);

    /// <summary>Rewarded videos watched in all.</summary>
    public static int Videos() => ADataManager.GetInt(OMDataManager.REWARDEDS_NB, 0);

    /// <summary>Blocks mined in the world being played (those of earlier runs of it too).</summary>
    public int WorldBlocks() => GAME.map is { } map ? (int)MathF.Round(map.GetPercentage() * map.CubesNbHeight) : 0;

    /// <summary>A tap on a column (the tap mining calls it).</summary>
    public static void CountTap()
    {
        LifetimeStats.Count(LifetimeStats.TAPS);
        ADataManager.IncrementInt(WORLD_TAPS, 0);
    }

    /// <summary>A world won (the game root calls it once per win): counted, and its time added to the list.</summary>
    public static void WorldWon()
    {
        LifetimeStats.Count(LifetimeStats.WORLDS);
        Append(WORLD_TIMES, Get(WORLD_SECONDS), WORLDS_KEPT);
    }

    /// <summary>Seconds each finished world took, oldest first (the last <see cref="WORLDS_KEPT"/>).</summary>
    public static List<double> WorldTimes() => ReadList(WORLD_TIMES);

    /// <summary>Coins earned in each of the last minutes of play, oldest first, the current minute not included.</summary>
    public static List<double> CoinsPerMinute() => ReadList(MINUTES);

    protected override void Start()
    {
        if (!ADataManager.HasKey(WORLD_VIDEOS_FROM))
        {
            ADataManager.SetInt(WORLD_VIDEOS_FROM, Videos());
        }

        _state = GAME.state;
        if (GAME.menuGame is { } menu)
        {
            _cards = menu.GetComponentsInChildren<ButtonBonus>(includeInactive: true);
        }
    }

    protected override void Update()
    {
        FollowWorld();
        CountBlocks();
        CountLevels();

        var dt = Clock.UnscaledDeltaTime;
        _second += dt;
        if (_second >= 1f)
        {
            var whole = (int)_second;
            _second -= whole;
            ADataManager.SetInt(SECONDS, Get(SECONDS) + whole);
            ADataManager.SetInt(WORLD_SECONDS, Get(WORLD_SECONDS) + whole);
        }

        var total = DATAMANAGER.GetCoinsTotal();
        if (!_minuteStarted || total < _minuteFrom)
        {
            (_minuteStarted, _minuteFrom, _minute) = (true, total, 0f);
        }

        _minute += dt;
        if (_minute >= 60f)
        {
            _minute -= 60f;
            Append(MINUTES, (total - _minuteFrom).ToDouble(), MINUTES_KEPT);
            _minuteFrom = total;
        }
    }

    /// <summary>After a won world the next world's figures start from nothing.</summary>
    private void FollowWorld()
    {
        var state = GAME.state;
        if (state == _state)
        {
            return;
        }

        if (_state == Game.States.Win && state == Game.States.Playing)
        {
            StartWorldFigures();
        }

        _state = state;
    }

    /// <summary>The figures of the world being played start from nothing: after a win, and when an expedition sets
    /// the run back to world 1.</summary>
    public static void StartWorldFigures()
    {
        ADataManager.SetInt(WORLD_SECONDS, 0);
        ADataManager.SetInt(WORLD_TAPS, 0);
        ADataManager.SetInt(WORLD_LEVELS, 0);
        ADataManager.SetInt(WORLD_VIDEOS_FROM, Videos());
    }

    /// <summary>Blocks mined while this run watches; a world it finds part-mined is not counted again.</summary>
    private void CountBlocks()
    {
        var map = GAME.map;
        var mined = WorldBlocks();
        if (!ReferenceEquals(map, _map))
        {
            (_map, _mined) = (map, mined);
            return;
        }

        if (mined > _mined)
        {
            ADataManager.SetInt(BLOCKS, Get(BLOCKS) + (mined - _mined));
        }

        _mined = mined;
    }

    /// <summary>Levels gained on the upgrade cards (bought, or granted by a video or the reward tree); the cards'
    /// return to level 1 in a new world is not a gain.</summary>
    private void CountLevels()
    {
        var sum = 0;
        foreach (var card in _cards)
        {
            sum += card.GetLevel();
        }

        if (_levelSum >= 0 && sum > _levelSum)
        {
            ADataManager.SetInt(LEVELS, Get(LEVELS) + (sum - _levelSum));
            ADataManager.SetInt(WORLD_LEVELS, Get(WORLD_LEVELS) + (sum - _levelSum));
        }

        _levelSum = sum;
    }

    private static List<double> ReadList(string key)
    {
        var list = new List<double>();
        foreach (var part in ADataManager.GetString(key, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v))
            {
                list.Add(v);
            }
        }

        return list;
    }

    private static void Append(string key, double value, int kept)
    {
        var list = ReadList(key);
        list.Add(value);
        if (list.Count > kept)
        {
            list.RemoveRange(0, list.Count - kept);
        }

        ADataManager.SetString(key, string.Join(',', list.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
    }
}
