using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Support;

namespace Delvora.Tests.Hud;

/// <summary>The whole game with its HUD, scripted ads whose rewarded videos end at once, and helpers for the balance
/// and the world number.</summary>
internal sealed class HudHost : IDisposable
{
    public HudHost(MemoryKeyValueStore? store = null, int world = 1)
    {
        Host = new GameHost(new GameHostOptions { Store = store, ScriptedServices = true });
        Host.Ads.AutoClose = false;
        ADataManager.SetInt(DataManager.LEVEL, world);
        Host.Step(0.5f);
        Menu = Host.Scene.FindFirst<MenuGame>(includeInactive: true)!;
    }

    public GameHost Host { get; }

    public MenuGame Menu { get; }

    /// <summary>Rewarded videos asked for (shown, or refused because none was ready).</summary>
    public int VideoRequests => Host.Ads.RewardedRequests;

    /// <summary>Whether the next rewarded videos are watched to the end.</summary>
    public bool VideoSucceeds
    {
        get => Host.Ads.AutoClose == true;
        set => Host.Ads.AutoClose = value;
    }

    public Amount Coins
    {
        get => ADataManager.GetAmount(DataManager.COINS, Amount.Zero);
        set => ADataManager.SetAmount(DataManager.COINS, value);
    }

    /// <summary>Lets the polling refreshes catch up (they run every 0.1 s of game time).</summary>
    public void Settle() => Host.Step(0.25f);

    public void Dispose()
    {
    }
}
