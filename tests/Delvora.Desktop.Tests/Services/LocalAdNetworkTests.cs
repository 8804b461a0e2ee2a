/*
 * Drives a local ad network by polling it with made-up time steps, and compares the order of the
 * events it raises with the expected list. The Network helper builds one with short known delays
 * and records its events, and Run passes time in tenths of a second. The flow is to initialise,
 * load, show and close, with polls in between. Further tests load settings from damaged or
 * impossible files, and one follows analytics events through the desktop services into a file.
 */
using Delvora.Desktop.Services;
using Delvora.Engine.Logging;
using Delvora.Services;

namespace Delvora.Desktop.Tests.Services;

public sealed class LocalAdNetworkTests
{
    /// <summary>
    /// Initialisation takes 1 second, a load 0.5 and a rewarded video 5; the waits in the tests are
    /// chosen around these numbers. A fill rate of 1 fills the loads and 0 makes them fail.
    /// DisplayFailed is not recorded in the list, so a test that needs it subscribes itself.
    /// </summary>
    private static (LocalAdNetwork Network, List<string> Events) Network(bool instant = false, float fillRate = 1f)
    {
        var settings = new LocalAdNetworkSettings
        {
            initDelaySeconds = 1f,
            loadLatencySeconds = 0.5f,
            rewardedSeconds = 5f,
            fillRate = fillRate,
        };
        var network = new LocalAdNetwork(settings, seed: 3, instant, new MemoryLog());
        var events = new List<string>();
        network.Initialized += _ => events.Add("init");
        network.Rewarded.Loaded += (_, _) => events.Add("loaded");
        network.Rewarded.LoadFailed += (_, _) => events.Add("load-failed");
        network.Rewarded.Displayed += (_, _) => events.Add("displayed");
        network.Rewarded.RewardReceived += (_, _) => events.Add("reward");
        network.Rewarded.Hidden += (_, _) => events.Add("hidden");
        // An ad that paid zero gets another name, so it breaks the expected lists instead of
        // passing unnoticed.
        network.Rewarded.RevenuePaid += (_, info) => events.Add(info.Revenue > 0 ? "paid" : "paid-nothing");
        return (network, events);
    }

    private static void Run(LocalAdNetwork network, float seconds)
    {
        // Adding 0.1 repeatedly is inexact in floating point and can shift the end by a step.
        // Callers therefore leave a margin, such as 1.1 seconds for a delay of 1.
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            network.Poll(0.1f);
        }
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(6f, true)]
    public void ARewardedVideoEarnsItsRewardOnlyWhenClosedAfterItsCountdown(float closeAt, bool rewarded)
    {
        var (network, events) = Network();
        network.Initialize();
        Run(network, 1.1f);
        network.LoadRewarded("r");
        Run(network, 0.6f);
        Assert.True(network.IsRewardedReady("r"));

        network.ShowRewarded("r");
        // The countdown is 5 seconds: closing after 2 earns nothing, closing after 6 earns the
        // reward.
        Run(network, closeAt);
        network.RequestClose();
        // The close is only requested above; this poll gives the network its turn to act on it
        // before the events are compared.
        network.Poll(0.1f);

        var expected = new List<string> { "init", "loaded", "displayed", "paid" };
        if (rewarded)
        {
            expected.Add("reward");
        }

        expected.Add("hidden");
        Assert.Equal(expected, events);
        Assert.Null(network.Showing);
    }

    [Fact]
    public void InitialisationAndLoadsWaitForTheirDelays()
    {
        var (network, events) = Network();
        network.Initialize();
        Run(network, 0.8f);
        Assert.Empty(events);
        // Brings the total to about 1.2 seconds, past the delay of 1, where 0.8 was still short of
        // it.
        Run(network, 0.4f);
        Assert.Equal(["init"], events);

        network.LoadRewarded("r");
        network.Poll(0.1f);
        Assert.False(network.IsRewardedReady("r"));
        Run(network, 0.5f);
        Assert.True(network.IsRewardedReady("r"));
    }

    [Fact]
    public void AnUnfilledLoadFailsAndShowingWithoutAnAdFailsToDisplay()
    {
        var (network, events) = Network(fillRate: 0f);
        var failures = 0;
        network.Rewarded.DisplayFailed += (_, _, _) => failures++;
        network.Initialize();
        Run(network, 1.1f);

        network.LoadRewarded("r");
        Run(network, 0.6f);
        // No poll follows, so the display failure has to be raised within this call.
        network.ShowRewarded("r");

        Assert.Equal(["init", "load-failed"], events);
        Assert.Equal(1, failures);
    }

    [Fact]
    public void InInstantModeAnAdRunsToItsRewardAndClosesOnTheNextPoll()
    {
        var (network, events) = Network(instant: true);
        network.Initialize();
        // No time passes in these polls. Each one completes the step requested just before it, and
        // the last takes the ad through reward and close without a RequestClose.
        network.Poll(0f);
        network.LoadRewarded("r");
        network.Poll(0f);
        network.ShowRewarded("r");
        network.Poll(0f);

        Assert.Equal(["init", "loaded", "displayed", "paid", "reward", "hidden"], events);
    }

    /// <summary>
    /// Null entries in valid JSON are filled in silently, while JSON that breaks off gives one
    /// warning. Ads must be served in both cases.
    /// </summary>
    [Theory]
    [InlineData("{ \"networks\": null, \"countryCode\": null, \"fillRate\": 1 }", false)]
    [InlineData("{ \"fillRate\": ", true)]
    public void ASettingsFileWithHolesOrBrokenJsonStillServesAds(string text, bool warned)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            var warnings = new List<string>();
            var network = new LocalAdNetwork(LocalAdNetworkSettings.Load(file, warnings.Add), seed: 1, instant: true,
                new MemoryLog());
            var paid = 0;
            // Counts only a payment that names its network, so the null list of networks must have
            // been replaced by something usable.
            network.Rewarded.RevenuePaid += (_, info) => paid += info.NetworkName.Length > 0 ? 1 : 0;

            network.Initialize();
            network.LoadRewarded("r");
            // One poll is enough for both the initialisation and the load, since the network is in
            // instant mode.
            network.Poll(0.1f);
            network.ShowRewarded("r");

            Assert.Equal(1, paid);
            Assert.NotNull(network.Configuration!.CountryCode);
            Assert.Equal(warned ? 1 : 0, warnings.Count);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ImpossibleSettingsAreClampedWithOneWarningAndSensibleOnesKept()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """
                { "fillRate": 7, "rewardedSeconds": -3, "interstitialSeconds": 4, "interstitialCloseAfterSeconds": 9,
                  "bannerRefreshSeconds": 0, "loadLatencySeconds": 1e30, "minRevenue": -1, "maxRevenue": -2,
                  "initDelaySeconds": 0.5 }
                """);
            var warnings = new List<string>();
            var s = LocalAdNetworkSettings.Load(file, warnings.Add);

            // Values are pulled to the nearest limit: 7 becomes 1 and -3 becomes 0. Closing after
            // 9 seconds is cut to 4, because the interstitial itself lasts only 4.
            Assert.Equal((1f, 0f, 4f, 4f), (s.fillRate, s.rewardedSeconds, s.interstitialSeconds, s.interstitialCloseAfterSeconds));
            Assert.Equal((1f, LocalAdNetworkSettings.MAX_SECONDS), (s.bannerRefreshSeconds, s.loadLatencySeconds));
            Assert.Equal((0d, 0d, 0.5f), (s.minRevenue, s.maxRevenue, s.initDelaySeconds));
            // The corrections share a single warning that gives the old and new value, and a
            // setting that was kept is not mentioned.
            var warning = Assert.Single(warnings);
            Assert.Contains("fillRate 7 -> 1", warning);
            Assert.DoesNotContain("initDelaySeconds", warning);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AnalyticsEventsAreAppendedAsJsonLinesInTheDataFolder()
    {
        // The folder is only named here, and the cleanup checks for it in case the test fails
        // before it exists.
        var folder = Path.Combine(Path.GetTempPath(), "delvora-jsonl-" + Guid.NewGuid().ToString("N"));
        try
        {
            var platform = new FixedPlatform(folder);
            var (services, _) = DesktopServices.Create(platform, new MemoryLog(), headless: true);
            var analytics = services.Get<IAnalyticsSdk>()!;

            analytics.LogEvent("ad_impression", [new("ad_source", "A"), new("value", 0.5)]);
            // An event without parameters still has to produce a line of its own.
            analytics.LogEvent("om_level_finished", []);

            // Reads the file while the services are still alive, so each event must have reached
            // it by the time LogEvent returns.
            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
            Assert.Equal("ad_impression", first.RootElement.GetProperty("event").GetString());
            Assert.Equal(0.5, first.RootElement.GetProperty("params").GetProperty("value").GetDouble());
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    /// <summary>
    /// Gives the services fixed answers, including a clock that stands still, so a run does not
    /// depend on the machine. The data folder is the one thing a test chooses, and it decides where
    /// analytics.jsonl appears.
    /// </summary>
    private sealed class FixedPlatform(string dataPath) : Engine.Platform.IPlatform
    {
        public DateTimeOffset UtcNow => new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public int ScreenWidth => 720;
        public int ScreenHeight => 1280;
        public int SleepTimeout { get; set; }
        public string ApplicationVersion => "1";
        public Engine.Platform.InstallMode InstallMode => Engine.Platform.InstallMode.Development;
        public string SystemLanguage => "English";
        public Engine.Platform.DeviceInfo Device => new("m", "os", "id", 1, 1);
        public bool OpenUrl(string url) => false;
        public string AdvertisingId => "";
        public Engine.Platform.IOnScreenKeyboard? OpenKeyboard(Engine.Platform.KeyboardRequest request) => null;
        public string DataPath => dataPath;
    }
}
