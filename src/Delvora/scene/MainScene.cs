using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Input;
using Delvora.Rewards;

namespace Delvora.SceneSetup;

/// <summary>Assembles the main scene from code and resources, as an authored scene would lay it out:
/// the services root first, then the stored values, the catalogue, the camera rig, the input, the HUD and last the
/// game root, whose first frame starts play. TODO(frame): wire the builders of each subsystem.</summary>
public static class MainScene
{
    public static void Build(GameApp app)
    {
        var scene = app.Scene;
        scene.Add(Template("DataManager", new DataManager()));
        scene.Add(Template("ResourcesManager", new ResourcesManager()));
        scene.Add(Template("Player", new Player()));
        scene.Add(Template("CameraRig", new Cam()));
        var menuGame = HudBuilder.Build(app);
        var game = new GameObject("Game");
        game.AddComponent(new Game { menuGame = menuGame });
        game.AddComponent(new GiftManager());
        scene.Add(game);
    }

    private static GameObject Template(string name, Component component)
    {
        var go = new GameObject(name);
        go.AddComponent(component);
        return go;
    }
}
