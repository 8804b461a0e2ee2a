/*
 * Starts a game on a ServicesHost, reads what a panel's label shows, clicks the matching button,
 * closes the scripted video where one is needed and compares the gain with the label. The game and
 * its balance are reached through the statics on OMBehaviour, so they are read after the host has
 * been built and stepped. The balance is sampled just before the click, which leaves the button's
 * payment as the whole difference.
 */
using System.Globalization;
using Delvora.Engine.Storage;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Tests.Services;

namespace Delvora.Tests.Progression;

/// <summary>What each panel's label promises is what the balance gains when its button is taken.</summary>
public sealed class PanelPromiseTests
{
    [Fact]
    public void The_double_coins_label_shows_what_the_video_pays()
    {
        using var host = new ServicesHost();
        host.Step(0.5f);
        var game = OMBehaviour.GAME;
        var win = game.menuWin!;
        var data = OMBehaviour.DATAMANAGER;
        game.map!.voxelModel.AddCoins(416_500, game.map.Transform.Position);
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
        host.Frame();
        var before = data.GetCoins();

        win.bRewardCoins.Click();
        host.Ads.Close(rewarded: true);

        var paid = data.GetCoins() - before;
        // The video pays twice the coins delivered in the world: 2 x 416,500 = 833,000.
        Assert.Equal(833_000UL, paid);
        Assert.Equal("Double coins  +" + NumberFormat.Short(paid), win.tDoubleCoins!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offline_panel_pays_the_amount_on_the_button_taken(bool tripled)
    {
        var now = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds() / 60;
        var store = new MemoryKeyValueStore();
        // The stored time is in whole minutes, so now - 90 means an absence of an hour and a half.
        store.SetString("TIMEMINUTES1", (now - 90).ToString(CultureInfo.InvariantCulture));
        store.SetString("PRODUCTION1", "10");
        using var host = new ServicesHost(store: store);
        host.Step(0.5f);
        var gift = OMBehaviour.GAME.menuGift!;
        var data = OMBehaviour.DATAMANAGER;
        var promised = (tripled ? gift.tReward : gift.tCoins).Value;
        var before = data.GetCoins();

        if (tripled)
        {
            gift.bReward.Click();
            host.Ads.Close(rewarded: true);
        }
        else
        {
            gift.bCoins.Click();
        }

        Assert.Equal(promised, NumberFormat.Short(data.GetCoins() - before));
        Assert.Null(ModalStack.Of(host.App.Scene)!.Top);
    }
}
