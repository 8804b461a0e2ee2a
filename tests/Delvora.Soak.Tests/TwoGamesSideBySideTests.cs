/*
 * Steps two games in turn on one flow and checks that neither leaks into the other. The static
 * OMBehaviour members answer for the game that ran last, so each game's values are read right
 * after its own frame.
 */
using Delvora.Autoplay;
using Delvora.Frame;
using Delvora.Tests.Support;

namespace Delvora.Soak.Tests;

public sealed class TwoGamesSideBySideTests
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

        // Makes A current again, since the loop ended on B. Reading both games after a single
        // frame would return the same one twice.
        a.Frame();
        var gameA = OMBehaviour.GAME;
        var coinsA = OMBehaviour.DATAMANAGER.GetCoinsTotal();
        b.Frame();
        var gameB = OMBehaviour.GAME;
        var coinsB = OMBehaviour.DATAMANAGER.GetCoinsTotal();

        Assert.NotSame(gameA, gameB);
        Assert.Same(a.Context.GAME, gameA);
        Assert.Same(b.Context.GAME, gameB);
        Assert.True(playerA.Report.Taps > 0 && playerB.Report.Taps > 0);
        Assert.True(!coinsA.IsZero && !coinsB.IsZero);
        Assert.NotEqual(coinsA, coinsB);
        // Each total must also sit in its own host's store, which shows that writes were kept
        // apart as well as reads.
        Assert.Equal(coinsA.ToString(),
            a.Store.GetString(ADataManager.StoredKey(DataManager.COINSTOTAL), ""));
        Assert.Equal(coinsB.ToString(),
            b.Store.GetString(ADataManager.StoredKey(DataManager.COINSTOTAL), ""));
    }
}
