using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>Base of every publisher service. Lifecycle mapping: creation step = Awake, quit = OnApplicationQuit,
/// destruction = OnDestroy.</summary>
public abstract class BaseManager : Behaviour
{
    /// <summary>The services root of the run; set by the root at its creation.</summary>
    public static OMManager OMMANAGER => RunContext.Current.OMMANAGER;

    public bool isQuitting;

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
        {
            OnDestroyNotQuitting();
        }
    }

    protected virtual void OnDestroyNotQuitting() { }

    /// <summary>The configuration record of the root; a fresh record (every service off) when there is none.</summary>
    protected static OMConfig Config => OMMANAGER.omConfig ?? EmptyConfig;

    private static readonly OMConfig EmptyConfig = new();
}
