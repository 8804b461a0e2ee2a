/*
 * Checks that saves holding plain decimal amounts still load in full, and that balances can grow
 * past the 64-bit limit afterwards. Load writes such a save into a memory store, starts a host on
 * it and steps it until the menus are filled. The tests then compare the data manager's amounts,
 * the displayed texts and the stored text.
 */
using Delvora.Engine.Storage;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Tests.Services;

namespace Delvora.Tests.Progression;

/// <summary>Saves written before amounts went past 64 bits: the same keys and decimal texts load with every coin.</summary>
public sealed class OldSaveTests
{
    /// <summary>
    /// The largest value of an unsigned 64-bit integer, kept as text because that is how the save
    /// holds it.
    /// </summary>
    private const string CEILING = "18446744073709551615";

    private static ServicesHost Load(string coins, string total, string relics, string wonWorld)
    {
        var store = new MemoryKeyValueStore();
        // LEVEL1 and the first number of WONWORLD1 are both 15 in these saves, and the game is
        // expected to open in its Win state.
        store.SetInt("LEVEL1", 15);
        store.SetString("COINS1", coins);
        store.SetString("COINSTOTAL1", total);
        store.SetString("COINSSHAPE1", total);
        store.SetString("RELICS1", relics);
        store.SetString("RELICS_EARNED1", relics);
        store.SetString("WONWORLD1", wonWorld);
        var host = new ServicesHost(store: store);
        host.Step(0.5f);
        return host;
    }

    /// <summary>
    /// The second case puts each amount at the limit. Doubling the won coins gives 36.9Qi, which 64
    /// bits can't hold, so it also covers sums made after loading.
    /// </summary>
    [Theory]
    [InlineData("1234567", "98765432109", "114", "15;1;5000", "1,234,567", "98,765,432,109", "5.0K", "10.0K")]
    [InlineData(CEILING, CEILING, CEILING, "15;1;" + CEILING, "18,446,744,073,709,551,615", "18,446,744,073,709,551,615",
        "18.4Qi", "36.9Qi")]
    public void A_save_of_today_loads_with_every_coin_and_relic(string coins, string total, string relics, string wonWorld,
        string balanceShown, string totalShown, string wonShown, string doubledShown)
    {
        using var host = Load(coins, total, relics, wonWorld);
        var game = OMBehaviour.GAME;
        var data = OMBehaviour.DATAMANAGER;
        Assert.Equal(coins, data.GetCoins().ToString());
        Assert.Equal(total, data.GetCoinsTotal().ToString());
        // The achievements this save has reached pay their relics on top.
        Assert.True(Amount.TryParse(relics, out var stored) && Relics.Balance >= stored);
        Assert.Equal(balanceShown, game.menuGame!.tCoins.Value);
        Assert.Equal(totalShown, game.menuGame.tCoinsTotal.Value);

        var win = game.menuWin!;
        Assert.Equal(Game.States.Win, game.state);
        Assert.Equal(wonShown, win.tCoins!.Value);
        Assert.Contains(doubledShown, win.tDoubleCoins!.Value, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("holds", StringComparison.Ordinal));
    }

    [Fact]
    public void Coins_earned_on_top_of_a_save_at_the_old_ceiling_are_kept_and_stored_past_it()
    {
        using var host = Load(CEILING, CEILING, "0", "15;1;0");
        var data = OMBehaviour.DATAMANAGER;
        data.AddCoins(1_000_000);
        // The sum is made in Amount on purpose: in 64 bits, the maximum plus 1,000,000 would wrap
        // round to 999,999.
        Assert.Equal(Amount.FromULong(ulong.MaxValue) + 1_000_000, data.GetCoins());
        var stored = host.Store.GetString("COINSTOTAL1", "");
        // Past the old limit the text takes an exponent, and the next check reads it back to the
        // very same amount, so nothing is lost in writing it.
        Assert.EndsWith("e19", stored, StringComparison.Ordinal);
        Assert.True(Amount.TryParse(stored, out var reread) && reread == data.GetCoinsTotal());
        host.Step(0.2f);
        // The total was shown digit by digit at the limit itself; beyond it the menu changes to
        // the short form.
        Assert.Equal("18.4Qi", OMBehaviour.GAME.menuGame!.tCoinsTotal.Value);
    }
}
