using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Input;
using Delvora.Rewards;
using Delvora.Screens;

namespace Delvora.Setup;

/// <summary>
/// Assembles the main scene from code and resources, as an authored scene would lay it out. The services root is
/// built before this scene. Root objects, in scene order: "DataManager", "ResourcesManager", "Player",
/// "Game" (the game root with its gift handling, the camera rig and the first-world finger hint), then what the subsystem builders add (the HUD canvas, ...).
/// These roots are brought in inactive and switched on together at the end, so that, as in an authored scene, the
/// first component to wake finds every registry slot already in the scene, and the game root starts play in the
/// first frame after the builders' objects have started.
/// </summary>
public static class MainScene
{
    public static void Build(GameApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var scene = app.Scene;
        var layout = new Layout(scene);

        layout.Add(Root("DataManager", new DataManager()));
        layout.Add(Root("ResourcesManager", new ResourcesManager()));
        layout.Add(Root("Player", new Player()));

        // The camera rig and the finger hint live under the game root: the touch input's pan receivers are the
        // gesture receivers under it.
        var gameObject = new GameObject("Game");
        var game = (Game)gameObject.AddComponent(new Game());
        game.rewardManager = (GiftManager)gameObject.AddComponent(new GiftManager());
        CameraRigBuilder.Build().Transform.SetParent(gameObject.Transform, worldPositionStays: false);
        CameraRigBuilder.BuildFingerTuto().Transform.SetParent(gameObject.Transform, worldPositionStays: false);
        layout.Add(gameObject);

        // Subsystem builders: one line each.
        WorldTemplates.Register(app);
        WorldTemplates.InstallFallback(scene.FindFirst<ResourcesManager>(includeInactive: true), app.Resources);
        WorkerTemplates.Install(scene.FindFirst<ResourcesManager>(includeInactive: true));
        var hud = HudBuilder.Build(app, layout.Add);
        RewardPanelsBuilder.Build(game, hud);
        LongGameBuilder.Build(game, hud);
        StatisticsPanelBuilder.Build(app, layout.Add);

        // The menus are found wherever their builders put them.
        game.menuGame = scene.FindFirst<MenuGame>(includeInactive: true);

        layout.Activate();
    }

    private static GameObject Root(string name, Component component)
    {
        var go = new GameObject(name);
        go.AddComponent(component);
        return go;
    }

    private sealed class Layout(Scene scene)
    {
        private readonly List<GameObject> _active = [];

        public GameObject Add(GameObject root)
        {
            if (root.ActiveSelf)
            {
                _active.Add(root);
                root.SetActive(false);
            }

            return scene.Add(root);
        }

        public void Activate()
        {
            foreach (var root in _active)
            {
                root.SetActive(true);
            }
        }
    }
}
