using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;

namespace Delvora.ExpeditionProbe;

/// <summary>Opens the store in the folder given and, until killed, plays run n (one batch: the upgrade levels, the
/// gifted workers, the coins, a mined state and last the world <see cref="WorldOf"/>(n)) and then leaves it on an
/// expedition, for n = 0, 1, 2, ... Prints "run n" after every hundredth expedition.</summary>
public static class Program
{
    public static readonly string[] Upgrades = ["cubes-power", "workers-speed", "finger-power"];

    /// <summary>The world run n reaches before its expedition.</summary>
    public static int WorldOf(int run) => 10 + run % 6;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Delvora.ExpeditionProbe DATA_FOLDER");
            return 2;
        }

        // A short write delay, so that a kill a moment into the storm finds several batches on disk.
        using var store = SqliteKeyValueStore.Open(new SqliteStoreOptions
        {
            DataFolder = args[0],
            UtcNow = () => DateTimeOffset.UnixEpoch,
            WriteDelay = TimeSpan.FromMilliseconds(100),
        });
        new RunContext("expedition probe", store, resources: null, platform: null, new MemoryLog(), new GameRandom(1)).Enter();
        var data = new DataManager();
        var gifts = new GiftManager();
        var upgrades = Upgrades.Select(field => new ButtonBonus { field = field }).ToList();
        Console.WriteLine("open");
        for (var n = 0; ; n++)
        {
            Play(store, data, gifts, n);
            Expeditions.Start(data, upgrades, gifts);
            if (n % 100 == 0)
            {
                Console.WriteLine("run " + n.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static void Play(IKeyValueStore store, DataManager data, GiftManager gifts, int run) => store.Batch(() =>
    {
        foreach (var field in Upgrades)
        {
            ADataManager.SetInt(field, 5 + run % 3);
        }

        gifts.Increase(GiftManager.Type.Golem, 2);
        data.AddCoins(1000);
        ADataManager.SetString(World.MapSave.KEY, "mined");
        ADataManager.SetInt(DataManager.LEVEL, WorldOf(run));
    });
}
