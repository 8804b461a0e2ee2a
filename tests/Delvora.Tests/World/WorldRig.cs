using Delvora.Engine.Logging;
using Delvora.Engine.Navigation;
using Delvora.Engine.Physics;
using Delvora.Engine.Resources;
using Delvora.Engine.Scene;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Input;
using Delvora.Rewards;
using Delvora.Services;
using Delvora.Setup;
using Delvora.Tests.Support;
using Delvora.Workers;
using Map = Delvora.World.Map;

namespace Delvora.Tests.World;

/// <summary>A scene with just what a world needs: the game root in a chosen state, a HUD whose upgrade buttons
/// give fixed values, gift levels, a coin counter, the worker templates and the world systems. The world is
/// instantiated from a template as the game root would.</summary>
internal sealed class WorldRig
{
    private WorldRig(Tuning values)
    {
        Host = new GameHost(new GameHostOptions { Seed = 7, MainScene = false });
        Values = values;

        Navigation = Scene.AddSystem(new NavigationSystem());
        Physics = Scene.AddSystem(new PhysicsWorld());
        Physics.IgnoreLayerCollision(WorldTemplates.LAYER_WORKERS, WorldTemplates.LAYER_WORKERS);
        WorldTemplates.Register(Resources);

        Data = new CountingDataManager();
        Scene.Add(Single("DataManager", Data));
        // No catalogue of worlds: the rig brings its own world in.
        ResourcesManager = new ResourcesManager { mapCount = 0 };
        WorkerTemplates.Install(ResourcesManager);
        Scene.Add(Single("ResourcesManager", ResourcesManager));
        Scene.Add(Single("Player", new Player()));
        Scene.Add(Single("CameraRig", new Cam()));

        var services = new GameObject("Services");
        Ads = new AdsManager();
        services.AddComponent(Ads);
        Host.Context.OMMANAGER = new OMManager { adsManager = Ads };
        services.AddComponent(Host.Context.OMMANAGER);
        Scene.Add(services);

        var menuGo = new GameObject("MenuGame");
        Menu = new MenuGame
        {
            bbWorkersNb = values.Button(nameof(MenuGame.bbWorkersNb)),
            bbWorkersRusherNb = values.Button(nameof(MenuGame.bbWorkersRusherNb)),
            bbWorkersBigNb = values.Button(nameof(MenuGame.bbWorkersBigNb)),
            bbWorkersWitchNb = values.Button(nameof(MenuGame.bbWorkersWitchNb)),
            bbWorkersWizardNb = values.Button(nameof(MenuGame.bbWorkersWizardNb)),
            bbWorkersGolemNb = values.Button(nameof(MenuGame.bbWorkersGolemNb)),
            bbWorkersSpeed = values.Button(nameof(MenuGame.bbWorkersSpeed)),
            bbWorkersSpawn = values.Button(nameof(MenuGame.bbWorkersSpawn)),
            bbWorkersPower = values.Button(nameof(MenuGame.bbWorkersPower)),
            bbWorkersCapacity = values.Button(nameof(MenuGame.bbWorkersCapacity)),
            bbCubesPower = values.Button(nameof(MenuGame.bbCubesPower)),
            bbFingerPower = values.Button(nameof(MenuGame.bbFingerPower)),
            bbFingerSize = values.Button(nameof(MenuGame.bbFingerSize)),
        };
        menuGo.AddComponent(Menu);

        var gameGo = new GameObject("Game");
        Game = new Game { menuGame = Menu };
        Gifts = new FixedGifts(values.Gifts);
        gameGo.AddComponent(Game);
        gameGo.AddComponent(Gifts);
        menuGo.Transform.SetParent(gameGo.Transform, false);
        Scene.Add(gameGo);
    }

    public GameHost Host { get; }

    public MemoryLog Log => Host.Log;

    public GameClock Clock => Host.Clock;

    public GameRandom Random => Host.App.Random;

    public ResourceStore Resources => Host.App.Resources;

    public Engine.Scene.Scene Scene => Host.Scene;

    public Tuning Values { get; }

    public NavigationSystem Navigation { get; }

    public PhysicsWorld Physics { get; }

    public CountingDataManager Data { get; }

    public ResourcesManager ResourcesManager { get; }

    public AdsManager Ads { get; }

    public MenuGame Menu { get; }

    public Game Game { get; }

    public FixedGifts Gifts { get; }

    public Map Map { get; private set; } = null!;

    /// <summary>A world built from <paramref name="data"/> (the flat default world when null), in state
    /// <paramref name="state"/>; no frame of the world has run yet.</summary>
    public static WorldRig Create(WorldTemplates.MapData? data = null, Tuning? values = null,
        Game.States state = Game.States.Playing)
    {
        var rig = new WorldRig(values ?? new Tuning());
        var template = WorldTemplates.Build(data ?? WorldTemplates.DefaultData(), rig.Resources, "test");
        rig.Enter(template, state);
        return rig;
    }

    /// <summary>A rig that plays <paramref name="template"/>.</summary>
    public static WorldRig Create(Map template, Tuning? values = null, Game.States state = Game.States.Playing)
    {
        var rig = new WorldRig(values ?? new Tuning());
        rig.Enter(template, state);
        return rig;
    }

    private void Enter(Map template, Game.States state)
    {
        var rig = this;
        // The game root enters play at its first frame, which resets the HUD (the rig's fixed buttons stand in for
        // it) and looks for a world in the catalogue (the rig has none); the rig's world comes in after that.
        rig.Game.menuGame = null;
        rig.Host.Frame(0);
        rig.Game.menuGame = rig.Menu;
        rig.Game.state = state;
        rig.Map = rig.Scene.Instantiate(template, rig.Game.Transform);
        rig.Game.map = rig.Map;
    }

    /// <summary>A flat world of side <paramref name="size"/> whose columns all have <paramref name="height"/> blocks.</summary>
    public static WorldTemplates.MapData Flat(int size, int height) => new()
    {
        name = "Flat",
        SIZE = size,
        colors = ["#112233", "#223344", "#334455", "#445566", "#556677"],
        terrain = new WorldTemplates.TerrainData { size = size, resolution = 1, heights = [height - 0.5f] },
    };

    public void Step(float seconds, int fps = 60) => Host.Step(seconds, fps);

    /// <summary>Steps until <paramref name="until"/> holds or <paramref name="maxSeconds"/> have run; returns whether it held.</summary>
    public bool StepUntil(Func<bool> until, float maxSeconds, int fps = 60) => Host.StepUntil(until, maxSeconds, fps);

    /// <summary>Takes every block of the world at once, paying nothing (as if the world had been mined out).</summary>
    public void EmptyWorld()
    {
        foreach (var c in Map.GetCubes())
        {
            c.MineDeep(int.MaxValue);
        }
    }

    private static GameObject Single(string name, Component component)
    {
        var go = new GameObject(name);
        go.AddComponent(component);
        return go;
    }

    /// <summary>The upgrade values and gift levels the rig's HUD gives.</summary>
    public sealed class Tuning
    {
        public Dictionary<string, float> Buttons { get; } = new()
        {
            [nameof(MenuGame.bbWorkersNb)] = 0,
            [nameof(MenuGame.bbWorkersRusherNb)] = 0,
            [nameof(MenuGame.bbWorkersBigNb)] = 0,
            [nameof(MenuGame.bbWorkersWitchNb)] = 0,
            [nameof(MenuGame.bbWorkersWizardNb)] = 0,
            [nameof(MenuGame.bbWorkersGolemNb)] = 0,
            [nameof(MenuGame.bbWorkersSpeed)] = 4,
            [nameof(MenuGame.bbWorkersSpawn)] = 1,
            [nameof(MenuGame.bbWorkersPower)] = 10,
            [nameof(MenuGame.bbWorkersCapacity)] = 3,
            [nameof(MenuGame.bbCubesPower)] = 10,
            [nameof(MenuGame.bbFingerPower)] = 10,
            [nameof(MenuGame.bbFingerSize)] = 1,
        };

        public Dictionary<GiftManager.Type, int> Gifts { get; } = [];

        private readonly Dictionary<string, ButtonBonus> _built = [];

        /// <summary>Sets a button's value; on a running rig the button gives it from its next read.</summary>
        public Tuning Set(string button, float value)
        {
            Buttons[button] = value;
            if (_built.TryGetValue(button, out var bt))
            {
                bt.start = value;
            }

            return this;
        }

        public Tuning Gift(GiftManager.Type type, int level)
        {
            Gifts[type] = level;
            return this;
        }

        /// <summary>A real upgrade button at level 1 whose value is its start value.</summary>
        internal ButtonBonus Button(string name)
        {
            var bt = new ButtonBonus
            {
                field = name,
                mode = ButtonBonus.Mode.Default,
                start = Buttons[name],
                step = 0,
                max = Buttons[name],
                multiply = false,
            };
            _built[name] = bt;
            return bt;
        }
    }

    public sealed class FixedGifts(Dictionary<GiftManager.Type, int> levels) : GiftManager
    {
        public override int GetLevel(Type type) => levels.TryGetValue(type, out var level) ? level : 0;
    }

    public sealed class CountingDataManager : DataManager
    {
        public Amount Coins { get; set; }

        public override Amount AddCoins(Amount coins) => Coins += coins;

        public override Amount GetCoins() => Coins;

        public override Amount SpendCoins(Amount coins) => Coins -= coins;
    }
}
