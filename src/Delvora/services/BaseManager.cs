using Delvora.Engine.Scene;

namespace Delvora.Services;

/// <summary>Base of every publisher service. Lifecycle mapping: creation step = Awake, quit = OnApplicationQuit,
/// destruction = OnDestroy.</summary>
public abstract class BaseManager : Behaviour
{
    /// <summary>The services root; set by the root at its creation and never cleared.</summary>
    public static OMManager? OMMANAGER;

    /// <summary>The cross-promotion box, when the build has one.</summary>
    public static Behaviour? CROSSPROMO;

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

    /// <summary>The configuration record of the root; a fresh record (every service off) when there is no root.</summary>
    protected static OMConfig Config => OMMANAGER?.omConfig ?? EmptyConfig;

    private static readonly OMConfig EmptyConfig = new();
}
