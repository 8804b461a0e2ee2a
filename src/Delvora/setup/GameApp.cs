using Delvora.Engine.Input;
using Delvora.Engine.Resources;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;
using Delvora.Frame;
using Delvora.Rewards;

namespace Delvora.Setup;

/// <summary>One run of the game: builds the services root and then the main scene, and steps them frame by frame.
/// The desktop, the headless runner and the tests all go through it.</summary>
public sealed class GameApp
{
    public GameApp(GameOptions options)
    {
        Options = options;
        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        Resources = new ResourceStore(options.ResourcesRoot, options.Log);
        Context = new RunContext(options.Name, options.Store, Resources, options.Platform, options.Log, Random);
        Context.Enter();
        GiftAssets.Register(Resources);
        // The game and its store are used by one thread at a time: the one that steps the game.
        Scene = new Scene(Clock, Random, options.Log) { Owner = options.Store.Owner };
        Pointers = Scene.AddSystem(new PointerRouter());
        if (options.BuildMainScene)
        {
            Services.OMBootstrapper.ExecuteOMManager(this);
            MainScene.Build(this);
        }
    }

    public GameOptions Options { get; }

    public GameClock Clock { get; }

    public GameRandom Random { get; }

    /// <summary>The state this run owns; entered before each frame, so the game's code reads this run's.</summary>
    public RunContext Context { get; }

    public ResourceStore Resources { get; }

    public Scene Scene { get; }

    /// <summary>Where the host queues pointer events; the UI and the gesture recognizer register with it.</summary>
    public PointerRouter Pointers { get; }

    public void Step(float realDeltaSeconds)
    {
        Context.Enter();
        Scene.Step(realDeltaSeconds);
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        Context.Enter();
        Scene.Pause(paused);
        Options.Store.Flush();
    }

    public void Quit()
    {
        Context.Enter();
        Scene.Quit();
        Options.Store.Flush();
    }
}
