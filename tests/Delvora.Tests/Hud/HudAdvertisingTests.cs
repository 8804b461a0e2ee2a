using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;

namespace Delvora.Tests.Hud;

/// <summary>The upgrade buttons against the real advertising flow and sound, with a scripted ad network.</summary>
public sealed class HudAdvertisingTests
{
    private static (ServicesHost Host, MenuGame Menu) Start()
    {
        var host = new ServicesHost();
        host.Step(0.5f);
        return (host, host.App.Scene.FindFirst<MenuGame>()!);
    }

    [Fact]
    public void A_watched_video_unlocks_the_first_purchase_and_one_closed_early_does_not()
    {
        var (host, menu) = Start();
        using var _ = host;
        var speed = menu.bbWorkersSpeed;
        ADataManager.SetAmount(DataManager.COINS, speed.GetCoins() * 3);
        host.Step(0.25f);
        Assert.True(host.AdsManager.IsRewardBasedVideo());

        speed.bt.Click();
        Assert.True(host.AdsManager.rewardedVisible);
        host.Ads.Close(rewarded: false);
        host.Step(0.25f);
        Assert.True(speed.iLock.GameObject.ActiveSelf);

        speed.bt.Click();
        host.Ads.Close(rewarded: true);
        host.Step(0.25f);
        Assert.False(speed.iLock.GameObject.ActiveSelf);
        Assert.Equal(1, speed.GetLevel());
        Assert.Empty(host.Audio.PlaysOf(ButtonBonus.PURCHASE));

        speed.bt.Click();
        Assert.Equal(2, speed.GetLevel());
        Assert.False(host.AdsManager.rewardedVisible);
        host.Frame();
        Assert.Single(host.Audio.PlaysOf(ButtonBonus.PURCHASE));
    }

    [Fact]
    public void A_tap_short_of_coins_plays_the_purchase_sound_at_once_and_the_video_grants_the_level()
    {
        var (host, menu) = Start();
        using var _ = host;
        var miners = menu.bbWorkersNb;
        ADataManager.SetAmount(DataManager.COINS, miners.GetCoins());
        host.Step(0.25f);
        ADataManager.SetAmount(DataManager.COINS, 0);

        miners.bt.Click();
        host.Frame();
        var sound = Assert.Single(host.Audio.PlaysOf(ButtonBonus.PURCHASE));
        Assert.InRange(sound.StartVolume, 0.89f, 0.91f);
        Assert.Equal(1, miners.GetLevel());

        // The reward arrives once the game clock has moved on (the desktop network pays a frame or more after the
        // card closes), past the sound's minimum interval.
        host.App.Scene.Clock.TimeScale = 1f;
        host.Step(0.5f);
        host.Ads.Close(rewarded: true);
        Assert.Equal(2, miners.GetLevel());
        Assert.Equal(0UL, ADataManager.GetAmount(DataManager.COINS, Amount.Zero));

        // One purchase, one sound: the grant flashes the card but does not play it again.
        host.Step(0.1f);
        Assert.Single(host.Audio.PlaysOf(ButtonBonus.PURCHASE));
        Assert.True(miners.iFlash!.GameObject.ActiveSelf);
    }
}
