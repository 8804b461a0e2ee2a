/*
 * Simulates an ad SDK with countdowns and a seeded random source instead of a network. Calls to
 * initialise, load or create a banner only set a countdown, and Poll, called with each frame's
 * elapsed time, runs it down and raises the callbacks when it ends. A full-screen unit moves from
 * loading to loaded, then Show takes it out as the single ad on screen, and polling carries that
 * ad to its reward and closing. State is updated before the matching callback is raised, so
 * handlers can start the next load or show from inside it.
 */
using Delvora.Engine.Logging;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>
/// The desktop's ad-mediation stand-in. It initialises after a short delay, fills loads at a configurable rate
/// after a latency, pays a small random revenue per impression, and runs rewarded videos and interstitials as a
/// card that <see cref="LocalAdOverlay"/> draws: a rewarded video earns its reward only once its countdown has run
/// out; closing it earlier earns nothing. In instant mode (headless runs) everything happens on the next poll and
/// every video runs to its reward. All callbacks come from <see cref="Poll"/> or the call that caused them, on the
/// frame loop's thread.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation
{
    public const string REWARDED = "REWARDED";
    public const string INTERSTITIAL = "INTER";
    public const string BANNER = "BANNER";

    private readonly LocalAdNetworkSettings _settings;
    private readonly bool _instant;
    private readonly ILog _log;
    private readonly Random _random;
    /// <summary>
    /// Seconds left per unit. Load refuses a unit found in either dictionary, and PollLoads removes
    /// it here before adding it to _loaded, so a unit is in at most one of the two.
    /// </summary>
    private readonly Dictionary<string, (string Format, float Left)> _loading = [];
    private readonly Dictionary<string, AdInfo> _loaded = [];
    private readonly List<string> _recent = [];
    private readonly List<string> _pollUnits = [];
    /// <summary>
    /// Null while no initialisation is counting down, both before Initialize and after the
    /// countdown has ended.
    /// </summary>
    private float? _initLeft;
    private float _bannerLeft;
    private bool _verbose;

    public LocalAdNetwork(LocalAdNetworkSettings settings, int seed, bool instant, ILog log)
    {
        _settings = settings;
        _instant = instant;
        _log = log;
        _random = new Random(seed);
    }

    public AdSdkConfiguration? Configuration { get; private set; }

    public event Action<AdSdkConfiguration>? Initialized;

    public AdFormatCallbacks Interstitial { get; } = new();

    public AdFormatCallbacks Rewarded { get; } = new();

    public AdFormatCallbacks Banner { get; } = new();

    public LocalAdNetworkSettings Settings => _settings;

    public string UserId { get; private set; } = "";

    /// <summary>The full-screen ad on screen, if any.</summary>
    public ShownAd? Showing { get; private set; }

    public string? BannerUnit { get; private set; }

    public bool BannerVisible { get; private set; }

    public AdInfo? BannerAd { get; private set; }

    public bool ConsentDialogOpen => _consentDone is not null;

    /// <summary>The last answer in the consent dialog, or the one stored from an earlier run; null before any.</summary>
    public bool? PersonalisedAds { get; private set; }

    public double RevenueTotal { get; private set; }

    public int Impressions { get; private set; }

    public IReadOnlyList<string> RecentEvents => _recent;

    public IEnumerable<string> LoadedUnits => _loaded.Keys;

    public IEnumerable<string> LoadingUnits => _loading.Keys;

    private Action<bool>? _consentDone;

    /// <summary>Set when the game asks for the debugging screen; the overlay opens it and clears the flag.</summary>
    public bool DebugScreenRequested { get; set; }

    public void ShowMediationDebugger() => DebugScreenRequested = true;

    public void SetUserId(string userId) => UserId = userId;

    public void SetVerboseLogging(bool enabled) => _verbose = enabled;

    /// <summary>
    /// A repeated call during the countdown keeps the time already run, because ??= only assigns
    /// when the field is null.
    /// </summary>
    public void Initialize() => _initLeft ??= _instant ? 0f : _settings.initDelaySeconds;

    public void Poll(float realDeltaSeconds)
    {
        // A negative frame time counts as zero, so no countdown ever grows.
        var dt = MathF.Max(0f, realDeltaSeconds);
        if (_initLeft is { } left)
        {
            _initLeft = left - dt;
            if (_initLeft <= 0)
            {
                // Cleared before the event is raised, so a handler that calls Initialize starts a
                // new countdown instead of having it wiped afterwards.
                _initLeft = null;
                Configuration = new AdSdkConfiguration(_settings.countryCode, _settings.userGeography);
                Note("initialised");
                Initialized?.Invoke(Configuration);
            }
        }

        // Loads come before the ad on screen: when a loaded handler shows its ad at once,
        // PollShowing already advances it in this same poll, and in instant mode also rewards and
        // closes it.
        PollLoads(dt);
        PollShowing(dt);
        PollBanner(dt);
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, INTERSTITIAL);

    public bool IsInterstitialReady(string adUnitId) => _loaded.ContainsKey(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, INTERSTITIAL, Interstitial);

    public void LoadRewarded(string adUnitId) => Load(adUnitId, REWARDED);

    public bool IsRewardedReady(string adUnitId) => _loaded.ContainsKey(adUnitId);

    public void ShowRewarded(string adUnitId) => Show(adUnitId, REWARDED, Rewarded);

    /// <summary>
    /// Starts the wait for the first ad afresh and forgets the previous one; visibility is left as
    /// it was.
    /// </summary>
    public void CreateBanner(string adUnitId)
    {
        BannerUnit = adUnitId;
        _bannerLeft = _instant ? 0f : _settings.loadLatencySeconds;
        BannerAd = null;
    }

    public void SetBannerPlacement(string adUnitId, string placement) { }

    /// <summary>
    /// An id other than the created banner's hides the banner rather than being ignored.
    /// </summary>
    public void ShowBanner(string adUnitId) => BannerVisible = adUnitId == BannerUnit;

    public void HideBanner(string adUnitId) => BannerVisible = false;

    /// <summary>Opens the dialog; an instant network asks nothing, so no answer comes.</summary>
    public void ShowConsentDialogForExistingUser(Action<bool> onAnswer)
    {
        if (!_instant)
        {
            _consentDone = onAnswer;
        }
    }

    /// <summary>
    /// Records a known choice without touching an open dialog or its callback; AnswerConsent is the
    /// path that answers one.
    /// </summary>
    public void SetPersonalisedAds(bool personalised)
    {
        PersonalisedAds = personalised;
        Note(personalised ? "stored consent: personalised ads" : "stored consent: no personalised ads");
    }

    /// <summary>The player's answer in the consent dialog.</summary>
    public void AnswerConsent(bool personalised)
    {
        // The callback is taken out first, so the dialog already counts as closed when it runs and
        // it may open another. With no dialog open the answer is still recorded.
        var done = _consentDone;
        _consentDone = null;
        PersonalisedAds = personalised;
        Note(personalised ? "consent: personalised ads" : "consent: no personalised ads");
        done?.Invoke(personalised);
    }

    /// <summary>The close button of the card; ignored while it may not close yet.</summary>
    public void RequestClose()
    {
        if (Showing is { CanClose: true } shown)
        {
            // Only a mark: the ad stays on screen until the next Poll sees it and raises the
            // hidden callback.
            shown.CloseRequested = true;
        }
    }

    /// <summary>A click on the card or the banner.</summary>
    public void Click(bool banner)
    {
        if (banner && BannerUnit is not null && BannerAd is not null)
        {
            Banner.RaiseClicked(BannerUnit, BannerAd);
            Note("banner clicked");
        }
        else if (!banner && Showing is { } shown)
        {
            (shown.Format == REWARDED ? Rewarded : Interstitial).RaiseClicked(shown.Unit, shown.Info);
            Note(shown.Format + " clicked");
        }
    }

    private void Load(string adUnitId, string format)
    {
        // A unit that is already loading or loaded is left alone: its countdown does not restart
        // and no further callback is raised.
        if (_loaded.ContainsKey(adUnitId) || _loading.ContainsKey(adUnitId))
        {
            return;
        }

        _loading[adUnitId] = (format, _instant ? 0f : _settings.loadLatencySeconds);
    }

    private void PollLoads(float dt)
    {
        if (_loading.Count == 0)
        {
            return;
        }

        // Walks a copy of the keys, because a callback may add a unit through Load and adding to a
        // dictionary breaks its enumeration. Units added that way wait for the next poll.
        _pollUnits.Clear();
        _pollUnits.AddRange(_loading.Keys);
        foreach (var unit in _pollUnits)
        {
            var (format, left) = _loading[unit];
            left -= dt;
            if (left > 0)
            {
                _loading[unit] = (format, left);
                continue;
            }

            // Removed before the callbacks, so a handler for a failed load can request the same
            // unit again without Load turning it away.
            _loading.Remove(unit);
            var callbacks = format == REWARDED ? Rewarded : Interstitial;
            // NextDouble is at least 0 and below 1, so a rate of 1 always fills and 0 never does.
            // Instant mode skips the draw.
            if (_instant || _random.NextDouble() < _settings.fillRate)
            {
                var info = NewAd(unit, format);
                _loaded[unit] = info;
                Note($"{format} loaded from {info.NetworkName}");
                callbacks.RaiseLoaded(unit, info);
            }
            else
            {
                Note($"{format} no fill");
                callbacks.RaiseLoadFailed(unit, "no fill");
            }
        }
    }

    private void Show(string adUnitId, string format, AdFormatCallbacks callbacks)
    {
        AdInfo? info = null;
        // While another ad is showing, the test stops before Remove, so the requested ad stays
        // loaded for a later try. Info is null on either failure, and the callback gets a made-up
        // one from NewAd.
        if (Showing is not null || !_loaded.Remove(adUnitId, out info))
        {
            var reason = Showing is not null ? "another ad is on screen" : "no ad loaded";
            Note($"{format} display failed: {reason}");
            callbacks.RaiseDisplayFailed(adUnitId, reason, info ?? NewAd(adUnitId, format));
            return;
        }

        var duration = format == REWARDED ? _settings.rewardedSeconds : _settings.interstitialSeconds;
        // A duration of 0 still runs half a second. A rewarded ad gets a close delay of 0, so it
        // can be closed from the start, at the price of its reward.
        Showing = new ShownAd(adUnitId, format, info, MathF.Max(0.5f, duration),
            format == REWARDED ? 0f : _settings.interstitialCloseAfterSeconds);
        Note($"{format} shown ({info.NetworkName}, ${info.Revenue:0.000000})");
        callbacks.RaiseDisplayed(adUnitId, info);
        // The impression is paid on display, so closing early does not take the revenue back.
        Pay(callbacks, adUnitId, info);
    }

    private void PollShowing(float dt)
    {
        if (Showing is not { } shown)
        {
            return;
        }

        var callbacks = shown.Format == REWARDED ? Rewarded : Interstitial;
        shown.Elapsed += _instant ? shown.Duration : dt;
        // Checked before the close request: an ad whose countdown ends in the same poll as its
        // close still earns the reward, and the reward callback precedes the hidden one. The flag
        // keeps it to one reward per showing.
        if (shown.Format == REWARDED && !shown.Rewarded && shown.Elapsed >= shown.Duration)
        {
            shown.Rewarded = true;
            Note("reward earned");
            callbacks.RaiseRewardReceived(shown.Unit, shown.Info);
        }

        // The end of the countdown does not close the ad; outside instant mode it stays until a
        // close is requested.
        if (_instant || shown.CloseRequested)
        {
            // Cleared before the hidden callback, since Show fails while an ad is on screen and a
            // handler may want to show the next one.
            Showing = null;
            Note($"{shown.Format} closed" + (shown.Format == REWARDED && !shown.Rewarded ? " early: no reward" : ""));
            callbacks.RaiseHidden(shown.Unit, shown.Info);
        }
    }

    private void PollBanner(float dt)
    {
        if (BannerUnit is null)
        {
            return;
        }

        // The first ad is fetched even while the banner is hidden; after that, hiding pauses the
        // refresh countdown where it stands.
        if (BannerAd is not null && !BannerVisible)
        {
            return;
        }

        _bannerLeft -= dt;
        if (_bannerLeft > 0)
        {
            return;
        }

        // The one-second floor also holds in instant mode, where only the first banner ad comes
        // without a wait.
        _bannerLeft = MathF.Max(1f, _settings.bannerRefreshSeconds);
        BannerAd = NewAd(BannerUnit, BANNER);
        Banner.RaiseLoaded(BannerUnit, BannerAd);
        // An ad that arrives while the banner is hidden counts as no impression.
        if (BannerVisible)
        {
            Pay(Banner, BannerUnit, BannerAd);
        }
    }

    private void Pay(AdFormatCallbacks callbacks, string unit, AdInfo info)
    {
        // Totals are raised first, so a revenue handler reads figures that include this
        // impression.
        Impressions++;
        RevenueTotal += info.Revenue;
        callbacks.RaiseRevenuePaid(unit, info);
    }

    private AdInfo NewAd(string unit, string format)
    {
        var networks = _settings.networks.Count > 0 ? _settings.networks : ["Local"];
        var network = networks[_random.Next(networks.Count)];
        // Keeps the range valid for settings that did not pass through Clamp. With 0.00002 to
        // 0.0004, a draw of 0.5 gives 0.00002 + 0.5 * 0.00038 = 0.00021.
        var min = Math.Max(0, _settings.minRevenue);
        var max = Math.Max(min, _settings.maxRevenue);
        var revenue = min + (_random.NextDouble() * (max - min));
        var creative = "creative-" + _random.Next(1000, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The ad unit name joins network and format: "Lantern Network" with REWARDED becomes
        // "lantern_network-rewarded".
        return new AdInfo(format, unit, network, network.Replace(' ', '_').ToLowerInvariant() + "-" + format.ToLowerInvariant(),
            format == BANNER ? AdsManager.BANNER_PLACEMENT : format.ToLowerInvariant(), creative, revenue);
    }

    /// <summary>
    /// Keeps the latest 12 notes, dropping the oldest, whether or not verbose logging is on; that
    /// switch only governs the log.
    /// </summary>
    private void Note(string text)
    {
        _recent.Add(text);
        if (_recent.Count > 12)
        {
            _recent.RemoveAt(0);
        }

        if (_verbose)
        {
            _log.Debug("Ads", "[LocalAdNetwork] " + text);
        }
    }

    /// <summary>A full-screen ad on screen.</summary>
    public sealed class ShownAd(string unit, string format, AdInfo info, float duration, float closeAfter)
    {
        public string Unit { get; } = unit;

        public string Format { get; } = format;

        public AdInfo Info { get; } = info;

        /// <summary>Seconds the countdown runs.</summary>
        public float Duration { get; } = duration;

        /// <summary>
        /// Advanced by PollShowing and not capped, so it can pass Duration while the finished ad
        /// waits to be closed; Left then stays at 0.
        /// </summary>
        public float Elapsed { get; set; }

        public bool Rewarded { get; set; }

        public bool CloseRequested { get; set; }

        public float CloseAfter { get; } = closeAfter;

        public bool CanClose => Elapsed >= CloseAfter;

        public float Left => MathF.Max(0f, Duration - Elapsed);
    }
}
