using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Support;

namespace Delvora.Tests.Hud;

/// <summary>The whole game with its HUD, a scripted answer to rewarded-video requests and helpers for the balance and
/// the world number.</summary>
internal sealed class HudHost : IDisposable
{
    public HudHost(MemoryKeyValueStore? store = null, int world = 1)
    {
        HudServices.RewardedOverride = callback =>
        {
            VideoRequests++;
            callback(VideoSucceeds);
        };
        Host = new GameHost(store: store);
        ADataManager.SetInt(DataManager.LEVEL, world);
        Host.Step(0.5f);
        Menu = Host.Scene.FindFirst<MenuGame>(includeInactive: true)!;
    }

    public GameHost Host { get; }

    public MenuGame Menu { get; }

    public int VideoRequests { get; private set; }

    public bool VideoSucceeds { get; set; }

    public ulong Coins
    {
        get => ADataManager.GetULong(DataManager.COINS, 0);
        set => ADataManager.SetULong(DataManager.COINS, value);
    }

    /// <summary>Lets the polling refreshes catch up (they run every 0.1 s of game time).</summary>
    public void Settle() => Host.Step(0.25f);

    public void Dispose() => HudServices.RewardedOverride = null;
}
