/*
 * Records the lifecycle calls made on a component so tests can assert their order, and lets a test
 * run its own code inside Awake, Start or Update through optional delegates.
 */
using Delvora.Engine.Scene;

namespace Delvora.Engine.Tests.Support;

/// <summary>Writes each lifecycle step it receives, as "name.Step", to a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a list of its own; assign the same list to several recorders to get one order
    /// across objects.
    /// </summary>
    public List<string> Journal = [];

    public Action<Recorder>? OnUpdate;

    public Action<Recorder>? OnStart;

    public Action<Recorder>? OnAwake;

    private string Name => GameObject.Name;

    protected internal override void Awake()
    {
        // Logged before the hook runs, so whatever the hook sets off is journalled after this
        // entry.
        Journal.Add($"{Name}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Name}.OnEnable");

    protected internal override void Start()
    {
        Journal.Add($"{Name}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add($"{Name}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Name}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Name}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Name}.Quit");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Name}.Pause({paused})");
}
