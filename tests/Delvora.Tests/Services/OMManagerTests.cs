/*
 * Drives the game root through a ServicesHost: pairing of game start and finish, launch counting,
 * log switches, repeated bootstrap and disabled attribution. Work such as the first game start and
 * the attribution initialisation happens during frames, so tests call Frame or Step before looking
 * at it. Outcomes are read from the root, the store-backed data and the recording sinks, which
 * also hold whatever the start-up itself produced.
 */
using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Engine.Storage;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class OMManagerTests
{
    [Fact]
    public void Game_start_and_finish_pair_up_and_the_finish_reports_the_level_given_at_the_start()
    {
        using var host = new ServicesHost();
        host.Frame();
        var root = host.Root;
        // The game root starts its first world at its first frame: end it, then begin from a clean record.
        root.OnGameFinished(false, 0);
        host.Attribution.Events.Clear();
        host.Analytics.Events.Clear();
        // Taken as baselines because the first world has already been counted and recorded; the
        // later checks look at the change, not at absolute numbers.
        var gamesBefore = host.Data.GetPlayerGameCount();
        var session = root.analyticsManager!.GetSession();
        var startsBefore = session.games.Count;

        // No game is running here, so even a win must be ignored: no milestone and no
        // finished-level event.
        root.OnGameFinished(true, 0);
        Assert.Empty(host.Attribution.Events);
        Assert.DoesNotContain("om_level_finished", host.Analytics.Names);

        // The second start comes while level 5 is still running and must be ignored. The level
        // stays 5, the game count rises by one, and the finish is credited to level 5.
        root.OnGameStarted(5);
        root.OnGameStarted(6);
        Assert.True(root.HasGameStarted);
        root.OnGameFinished(true, 0);

        Assert.False(root.HasGameStarted);
        Assert.Equal(gamesBefore + 1, host.Data.GetPlayerGameCount());
        Assert.Equal(5, root.currentLevel);
        Assert.Contains("5_level_reached", host.Attribution.Events);
        Assert.Single(session.games.Skip(startsBefore), g => g.level == 5 && g.status == "WIN");
    }

    /// <summary>
    /// The stored count is the one before this launch, so 19 becomes 20 and sends the event, while
    /// 18 becomes 19 and 20 becomes 21 without it. The match is exact, not "20 or more".
    /// </summary>
    [Theory]
    [InlineData(18, false)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void The_20th_launch_sends_its_event_once_the_attribution_layer_is_initialised(int storedLaunches, bool sent)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("OM_PLAYER_LAUNCH_COUNT1", storedLaunches);
        using var host = new ServicesHost(store: store);

        // First frame: the root counts the launch, then the SDK reports it is initialised.
        host.Step(0.1f);

        Assert.Equal(storedLaunches + 1, host.Root.GetPlayerLaunchCount());
        Assert.Equal(1, host.Attribution.Inits);
        Assert.Equal(sent ? 1 : 0, host.Attribution.Events.Count(e => e == "20_game_launch"));
    }

    /// <summary>
    /// Both rows configure the same switches, so the different outcomes come from the install mode
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(InstallMode.Store, OMConfig.OMLogCategories.None, false)]
    [InlineData(InstallMode.Development, (OMConfig.OMLogCategories)7, true)]
    public void Release_builds_clear_the_debug_log_switches(InstallMode mode, OMConfig.OMLogCategories logs, bool abLog)
    {
        using var host = new ServicesHost(
            config: new() { ["activeLogs"] = 7, ["ABDebugLog"] = true },
            installMode: mode);

        Assert.Equal(logs, host.Root.omConfig!.activeLogs);
        Assert.Equal(abLog, host.Root.omConfig.ABDebugLog);
        Assert.Equal(mode == InstallMode.Development, host.Root.IsTestBuild());
        // This line is expected in both modes, even where the log categories have been cleared to
        // None.
        Assert.True(host.Log.Contains("[Tessera] OMManager : Initialize !"));
    }

    [Fact]
    public void A_second_bootstrap_leaves_the_first_root_and_its_services_in_place()
    {
        using var host = new ServicesHost();
        var first = host.Root;
        var ads = first.adsManager;

        OMBootstrapper.ExecuteOMManager(host.App);
        host.Frame();

        Assert.Same(first, OMManager.instance);
        Assert.Same(ads, first.adsManager);
        // Checks for a single living root by name, so a duplicate that the second bootstrap left
        // alive in the scene would fail here.
        Assert.Single(host.App.Scene.RootObjects, r => r.Name == "OMManager" && r.IsAlive());
    }

    [Fact]
    public void Attribution_reaches_no_backend_when_the_configuration_turns_it_off()
    {
        using var host = new ServicesHost(config: new() { ["MmpAttribution"] = false });
        // The same step is enough for one Init in the launch test, so the zero below comes from
        // the configuration and not from looking too early.
        host.Step(0.1f);

        // The manager still exists with attribution off, so callers can send without checking the
        // setting; the event just goes no further.
        host.Root.mmpManager!.SendEvent("x");

        Assert.Equal(0, host.Attribution.Inits);
        Assert.Empty(host.Attribution.Events);
    }
}
