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
    private bool _enabled = true;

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

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> seconds from now (game seconds, or
    /// real seconds when <paramref name="realTime"/> is set). Never runs inside this call; dropped if this
    /// component is destroyed or its object deactivated first.</summary>
    public void Invoke(float delay, Action action, bool realTime = false) =>
        Scene?.Scheduler.Schedule(this, delay, action, realTime);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> game seconds, then every
    /// <paramref name="interval"/> game seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        Scene?.Scheduler.ScheduleRepeating(this, action, delay, interval);

    /// <summary>Cancels every pending delayed and repeating call of this component.</summary>
    public void CancelInvokes() => Scene?.Scheduler.CancelAll(this);

    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        IsEnabledInScene = false;
    }
}
