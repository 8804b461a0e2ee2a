using Delvora.Engine.Logging;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.World;

namespace Delvora.Expedition;

/// <summary>The expedition: the run goes back to world 1 (coins, upgrade levels, the mined state and the permanent
/// worker gifts too) and the player keeps the relics it pays and the lifetime statistics. The reset and the payout
/// are written in one store batch, so an interrupted save holds either the old run or the new one.</summary>
public static class Expeditions
{
    public const string LOG_CATEGORY = "Expedition";

    /// <summary>The relics an expedition would pay now: from the world being played.</summary>
    public static Amount Payout(int world) => Relics.ForWorld(world, Perks.RelicFindFactor);

    /// <summary>The first world from which the HUD offers an expedition.</summary>
    public const int FIRST_WORLD = 10;

    /// <summary>Whether the HUD offers an expedition in <paramref name="world"/>.</summary>
    public static bool CanStartEarly(int world) => world >= FIRST_WORLD;

    /// <summary>Sets out from the world being played: pays its relics, resets the run and plays world 1 of the new
    /// one; returns the relics paid. Every expedition starts here, from the HUD's panel or the built-in player.</summary>
    public static Amount SetOut()
    {
        var game = OMBehaviour.GAME;
        var upgrades = game.menuGame?.GetComponentsInChildren<ButtonBonus>(includeInactive: true) ?? [];
        var relics = Start(OMBehaviour.DATAMANAGER, upgrades, game.rewardManager);
        game.PlayStoredWorld();
        return relics;
    }

    /// <summary>Pays the relics for the current world and resets the run to world 1; returns the relics paid.
    /// The caller then loads the world of the stored level.</summary>
    public static Amount Start(DataManager data, IEnumerable<ButtonBonus> upgrades, GiftManager? gifts)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(upgrades);
        var world = data.GetLevel();
        var relics = Payout(world);
        RunContext.Current.Store.Batch(() =>
        {
            Relics.Add(relics);
            LifetimeStats.Count(LifetimeStats.EXPEDITIONS);
            LifetimeStats.Best(LifetimeStats.BEST_WORLD, world);
            ADataManager.SetInt(DataManager.LEVEL, DataManager.DEFAULT_LEVEL);
            data.ResetCoins();
            data.ResetCoinsShape();
            GameStatistics.StartWorldFigures();
            foreach (var upgrade in upgrades)
            {
                upgrade.ResetData();
            }

            MapSave.Drop();
            ADataManager.DeleteKey(MenuWin.WON_WORLD);
            if (gifts is not null)
            {
                foreach (var type in GiftManager.WorkerKinds)
                {
                    gifts.Increase(type, -gifts.GetLevel(type));
                }
            }
        });
        RunContext.Current.Log.Info(LOG_CATEGORY, $"expedition from world {world}: {relics} relics");
        return relics;
    }
}
