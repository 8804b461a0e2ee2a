using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Resources;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Input;
using Delvora.Services;

namespace Delvora.Frame;

/// <summary>
/// Everything one run of the game owns: its platform services and the registry slots behind the design's names
/// (<see cref="OMBehaviour.GAME"/>, <see cref="OMManager.instance"/>, ...), which are read-only aliases over it.
/// </summary>
/// <remarks>
/// The current run is held in an <see cref="AsyncLocal{T}"/> rather than passed to every class-wide operation, so
/// that the design's static names read this run's state: a host enters its run when it builds the game and again
/// before every frame, and the value flows with the host's own thread of work. Two runs in one process (parallel
/// tests, two hosts stepped alternately) therefore never see each other. Code that reads <see cref="Current"/>
/// outside any run fails with an exception that names it; a test that wants a run of its own without a game asks
/// for one with <see cref="EnterDetached"/>. A registry slot that is read before it is filled fails the same way;
/// a reader for which an empty slot is a normal case asks with the slot's <c>TryGet</c> operation.
/// </remarks>
public sealed class RunContext
{
    private static readonly AsyncLocal<RunContext?> CurrentRun = new();

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly ResourceStore? _resources;
    private readonly IPlatform? _platform;
    private Game? _game;
    private DataManager? _dataManager;
    private ResourcesManager? _resourcesManager;
    private Player? _player;
    private Cam? _cam;
    private OMManager? _servicesRoot;

    public RunContext(string name, IKeyValueStore store, ResourceStore? resources, IPlatform? platform, ILog log,
        GameRandom random)
    {
        Name = name;
        Store = store;
        _resources = resources;
        _platform = platform;
        Log = log;
        Random = random;
    }

    /// <summary>The run of the calling flow; throws, naming the caller, when the flow never entered one.</summary>
    public static RunContext Current => CurrentRun.Value ?? throw new InvalidOperationException(
        $"{Caller()} runs outside a game run: a host enters its run before it steps the game, and a test without a " +
        $"game asks for RunContext.{nameof(EnterDetached)}");

    /// <summary>Names the run in messages (the host, or the test that asked for a detached run).</summary>
    public string Name { get; }

    public IKeyValueStore Store { get; }

    public ResourceStore Resources =>
        _resources ?? throw new InvalidOperationException($"run '{Name}' has no resources folder ({Caller()})");

    public IPlatform Platform =>
        _platform ?? throw new InvalidOperationException($"run '{Name}' has no platform ({Caller()})");

    public ILog Log { get; }

    public GameRandom Random { get; }

    [AllowNull]
    public Game GAME { get => _game ?? throw Empty(nameof(GAME)); set => _game = value; }

    [AllowNull]
    public DataManager DATAMANAGER
    {
        get => _dataManager ?? throw Empty(nameof(DATAMANAGER));
        set => _dataManager = value;
    }

    [AllowNull]
    public ResourcesManager RESOURCESMANAGER
    {
        get => _resourcesManager ?? throw Empty(nameof(RESOURCESMANAGER));
        set => _resourcesManager = value;
    }

    [AllowNull]
    public Player PLAYER { get => _player ?? throw Empty(nameof(PLAYER)); set => _player = value; }

    [AllowNull]
    public Cam CAM { get => _cam ?? throw Empty(nameof(CAM)); set => _cam = value; }

    /// <summary>The services root: the one slot behind <see cref="OMManager.instance"/>,
    /// <see cref="BaseManager.OMMANAGER"/> and <see cref="OMBehaviour.OMMANAGER"/>.</summary>
    [AllowNull]
    public OMManager OMMANAGER { get => _servicesRoot ?? throw Empty(nameof(OMMANAGER)); set => _servicesRoot = value; }

    public bool TryGetGame([NotNullWhen(true)] out Game? game) => (game = _game) is not null;

    public bool TryGetDataManager([NotNullWhen(true)] out DataManager? data) => (data = _dataManager) is not null;

    public bool TryGetResourcesManager([NotNullWhen(true)] out ResourcesManager? resources) =>
        (resources = _resourcesManager) is not null;

    public bool TryGetPlayer([NotNullWhen(true)] out Player? player) => (player = _player) is not null;

    public bool TryGetCam([NotNullWhen(true)] out Cam? cam) => (cam = _cam) is not null;

    public bool TryGetServicesRoot([NotNullWhen(true)] out OMManager? root) => (root = _servicesRoot) is not null;

    /// <summary>A run without a game, a resources folder or a platform (a memory store, the console log), entered
    /// for the calling flow; for tests of class-wide helpers. <paramref name="name"/> appears in its messages.</summary>
    public static RunContext EnterDetached(string name)
    {
        var run = new RunContext(name, new MemoryKeyValueStore(), resources: null, platform: null, new ConsoleLog(),
            new GameRandom(1));
        run.Enter();
        return run;
    }

    /// <summary>Makes this the calling flow's run.</summary>
    public void Enter() => CurrentRun.Value = this;

    /// <summary>True the first time <paramref name="what"/> is reported in this run: a fault seen at every read is
    /// logged once.</summary>
    public bool FirstReport(string what) => _reported.Add(what);

    public override string ToString() => Name;

    private InvalidOperationException Empty(string slot) =>
        new($"{Caller()} reads {slot} before run '{Name}' registered one");

    /// <summary>The first method on the stack outside this class and outside property accessors (the registry's
    /// aliases): the code that asked.</summary>
    private static string Caller()
    {
        foreach (var frame in new StackTrace(1, fNeedFileInfo: false).GetFrames())
        {
            if (frame.GetMethod() is not { } method || method.DeclaringType == typeof(RunContext) || method.IsSpecialName)
            {
                continue;
            }

            // A lambda or an iterator is named after the method that holds it.
            var type = method.DeclaringType;
            while (type is not null && type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            {
                type = type.DeclaringType;
            }

            var name = method.Name;
            if (name.StartsWith('<') && name.IndexOf('>') is > 1 and var end)
            {
                name = name[1..end];
            }

            return $"{type?.Name}.{name}";
        }

        return "code";
    }
}
