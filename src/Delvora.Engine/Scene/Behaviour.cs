using System.Collections.Concurrent;
using System.Reflection;
using Delvora.Engine.Time;

namespace Delvora.Engine.Scene;

/// <summary>
/// Base of scripted components. The scene calls the lifecycle steps in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the scene;</item>
/// <item><see cref="OnEnable"/> each time the component becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the start of the first frame after it became active and enabled;</item>
/// <item><see cref="Update"/> then <see cref="LateUpdate"/> every frame while active and enabled;</item>
/// <item><see cref="OnDisable"/> and <see cref="OnDestroy"/> when it goes away (at the end of the frame of the destroy call).</item>
/// </list>
/// <see cref="OnApplicationQuit"/> and <see cref="OnApplicationPause"/> follow the application.
/// </summary>
public abstract class Behaviour : Component
{
    private const int HookUpdate = 1;
    private const int HookLateUpdate = 2;

    private static readonly ConcurrentDictionary<Type, int> HookCache = new();

    private bool _enabled = true;
    private int _hooks = -1;

    /// <summary>Whether the per-frame steps run. Changing it on an active object calls OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>True between OnEnable and OnDisable; the scene keeps it so each call comes exactly once.</summary>
    internal bool IsEnabledInScene { get; set; }

    /// <summary>Waiting in the scene's Start queue.</summary>
    internal bool InStartQueue { get; set; }

    /// <summary>Delayed and repeating calls of this component the scheduler still holds.</summary>
    internal int PendingCalls { get; set; }

    /// <summary>Whether the type overrides Update; only such behaviours enter the per-frame list.</summary>
    internal bool HasUpdate => (Hooks & HookUpdate) != 0;

    internal bool HasLateUpdate => (Hooks & HookLateUpdate) != 0;

    /// <summary>Whether any per-frame step is overridden.</summary>
    internal bool HasFrameHooks => Hooks != 0;

    private int Hooks
    {
        get
        {
            if (_hooks < 0)
            {
                _hooks = HookCache.GetOrAdd(GetType(), static type =>
                {
                    const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                    var hooks = 0;
                    if (type.GetMethod(nameof(Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
                    {
                        hooks |= HookUpdate;
                    }

                    if (type.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
                    {
                        hooks |= HookLateUpdate;
                    }

                    return hooks;
                });
            }

            return _hooks;
        }
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The game clock of the scene this behaviour lives in.</summary>
    protected GameClock Clock => Scene?.Clock ?? throw new InvalidOperationException($"{this} is not in a scene");

    /// <summary>The seeded random source of the scene's game.</summary>
    protected GameRandom Random => Scene?.Random ?? throw new InvalidOperationException($"{this} is not in a scene");

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> seconds from now (game seconds, or
    /// real seconds when <paramref name="realTime"/> is set). Never runs inside this call; dropped if this
    /// component is destroyed or its object deactivated first.</summary>
    public void Invoke(float delay, Action action, bool realTime = false) =>
        Scene?.Scheduler.Schedule(this, delay, action, realTime);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> game seconds, then every
    /// <paramref name="interval"/> game seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        Scene?.Scheduler.ScheduleRepeating(this, action, delay, interval);

    /// <summary>Cancels the pending delayed and repeating calls of this component that run <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => Scene?.Scheduler.Cancel(this, action);

    /// <summary>Cancels every pending delayed and repeating call of this component.</summary>
    public void CancelInvokes() => Scene?.Scheduler.CancelAll(this);

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        IsEnabledInScene = false;
        InStartQueue = false;
        PendingCalls = 0;
    }
}
