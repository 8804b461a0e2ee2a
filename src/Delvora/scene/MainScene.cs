using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Input;
using Delvora.Rewards;

namespace Delvora.SceneSetup;

/// <summary>
/// Assembles the main scene from code and resources, as an authored scene would lay it out. Root objects, in scene
/// order: "DataManager", "ResourcesManager", "Player", "CameraRig", "Canvas" (the HUD) and last "Game" (the game root
/// with its gift handling), whose first frame starts play. The services root is built before this scene.
/// Every root is brought in inactive and the roots are switched on together at the end, so that, as in an authored
/// scene, the first component to wake finds every registry slot already in the scene.
/// </summary>
public static class MainScene
{
    public static void Build(GameApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var layout = new Layout(app.Scene);

        layout.Add(Root("DataManager", new DataManager()));
        var resources = new ResourcesManager();
        layout.Add(Root("ResourcesManager", resources));
        layout.Add(Root("Player", new Player()));
        layout.Add(Root("CameraRig", new Cam()));
        layout.Add(new GameObject("Canvas"));

        var gameObject = new GameObject("Game");
        var game = (Game)gameObject.AddComponent(new Game());
        game.rewardManager = (GiftManager)gameObject.AddComponent(new GiftManager());
        layout.Add(gameObject);

        // The HUD's main menu is wherever its builder put it.
        game.menuGame = app.Scene.FindFirst<MenuGame>(includeInactive: true);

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
