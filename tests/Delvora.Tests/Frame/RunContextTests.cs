using Delvora.Frame;
using Delvora.SceneSetup;
using Delvora.Tests.Support;

namespace Delvora.Tests.Frame;

public sealed class RunContextTests
{
    [Fact]
    public void Two_games_stepped_alternately_in_one_flow_keep_their_own_registry_store_and_coins()
    {
        var a = new GameHost(seed: 3);
        var b = new GameHost(seed: 11);
        var playerA = AutoPlayer.Attach(a.App);
        var playerB = AutoPlayer.Attach(b.App);

        // B plays twice as fast as A, so the two runs reach different totals.
        for (var i = 0; i < 60 * 60; i++)
        {
            a.Frame();
            b.Frame(2f / 60f);
        }

        a.Frame();
        var gameA = OMBehaviour.GAME;
        var coinsA = OMBehaviour.DATAMANAGER!.GetCoinsTotal();
        b.Frame();
        var gameB = OMBehaviour.GAME;
        var coinsB = OMBehaviour.DATAMANAGER!.GetCoinsTotal();

        Assert.NotSame(gameA, gameB);
        Assert.Same(a.Context.GAME, gameA);
        Assert.Same(b.Context.GAME, gameB);
        Assert.True(playerA.Report.Taps > 0 && playerB.Report.Taps > 0);
        Assert.True(coinsA > 0 && coinsB > 0);
        Assert.NotEqual(coinsA, coinsB);
        Assert.Equal(coinsA.ToString(System.Globalization.CultureInfo.InvariantCulture),
            a.Store.GetString(ADataManager.StoredKey(DataManager.COINSTOTAL), ""));
        Assert.Equal(coinsB.ToString(System.Globalization.CultureInfo.InvariantCulture),
            b.Store.GetString(ADataManager.StoredKey(DataManager.COINSTOTAL), ""));
    }

    [Fact]
    public void A_flow_outside_any_run_fails_naming_its_caller_and_a_detached_run_is_its_own()
    {
        var seen = new RunContext?[2];
        var outside = new string?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            outside[i] = Assert.Throws<InvalidOperationException>(() => ADataManager.GetInt("probe", 0)).Message;
            var run = RunContext.EnterDetached($"probe {i}");
            ADataManager.SetInt("probe", i + 1);
            Thread.Sleep(20);
            seen[i] = ADataManager.GetInt("probe", 0) == i + 1 ? RunContext.Current : null;
            Assert.Same(run, seen[i]);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(outside, message => Assert.StartsWith("ADataManager.GetInt runs outside a game run", message));
        Assert.NotNull(seen[0]);
        Assert.NotNull(seen[1]);
        Assert.NotSame(seen[0], seen[1]);
    }

    [Fact]
    public void An_empty_registry_slot_fails_naming_its_reader_and_its_try_form_reports_it_empty()
    {
        var run = RunContext.EnterDetached(nameof(An_empty_registry_slot_fails_naming_its_reader_and_its_try_form_reports_it_empty));

        var error = Assert.Throws<InvalidOperationException>(() => OMBehaviour.GAME);

        Assert.Contains("reads GAME before run 'An_empty_registry_slot", error.Message);
        Assert.Contains(nameof(RunContextTests), error.Message);
        Assert.False(run.TryGetGame(out _));
        Assert.False(run.TryGetServicesRoot(out _));
        Assert.Throws<InvalidOperationException>(() => run.Resources);
    }
}
