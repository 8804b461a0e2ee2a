using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Resources;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Input;
using Delvora.Services;

namespace Delvora.Frame;

/// <summary>
/// Everything one run of the game owns: its platform services and the registry slots that the game's code reads
/// by their design names (<see cref="OMBehaviour.GAME"/>, <see cref="OMManager.instance"/>, ...).
/// </summary>
/// <remarks>
/// The current run is held in an <see cref="AsyncLocal{T}"/> rather than passed to every class-wide operation, so
/// that the design's static names keep reading as they do while each run reads its own state: a host enters its
/// run when it builds the game and again before every frame, and the value flows with the host's own thread of
/// work. Two runs in one process (parallel tests, two hosts stepped alternately) therefore never see each other.
/// </remarks>
public sealed class RunContext
{
    private static readonly AsyncLocal<RunContext?> CurrentRun = new();

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private DataManager? _detachedData;

    public RunContext(IKeyValueStore store, ResourceStore? resources, IPlatform? platform, ILog log, GameRandom random)
    {
        Store = store;
        Resources = resources;
        Platform = platform;
        Log = log;
        Random = random;
    }

    /// <summary>The run of the calling flow. A flow that reads it before any host entered one gets a detached run
    /// of its own (a memory store, the console log), so class-wide helpers work in isolation.</summary>
    public static RunContext Current => CurrentRun.Value ??= Detached();

    public IKeyValueStore Store { get; }

    public ResourceStore? Resources { get; }

    public IPlatform? Platform { get; }

    public ILog Log { get; }

    public GameRandom Random { get; }

    public Game? GAME { get; set; }

    public DataManager? DATAMANAGER { get; set; }

    public ResourcesManager? RESOURCESMANAGER { get; set; }

    public Player? PLAYER { get; set; }

    public Cam? CAM { get; set; }

    /// <summary>The services root, as the game's components see it.</summary>
    public OMManager? OMMANAGER { get; set; }

    /// <summary>The services root, as it registers itself.</summary>
    public OMManager? OMManagerInstance { get; set; }

    /// <summary>The services root, as the services see it.</summary>
    public OMManager? ServicesRoot { get; set; }

    public Engine.Scene.Behaviour? CrossPromo { get; set; }

    /// <summary>A reader of the stored values for the HUD while no data manager is registered.</summary>
    public DataManager DetachedData => _detachedData ??= new DataManager();

    /// <summary>Makes this the calling flow's run.</summary>
    public void Enter() => CurrentRun.Value = this;

    /// <summary>True the first time <paramref name="what"/> is reported in this run: a fault seen at every read is
    /// logged once.</summary>
    public bool FirstReport(string what) => _reported.Add(what);

    private static RunContext Detached() =>
        new(new MemoryKeyValueStore(), resources: null, platform: null, new ConsoleLog(), new GameRandom(1));
}
