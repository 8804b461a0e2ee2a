using Delvora.Engine.Scene;

namespace Delvora.Services;

/// <summary>Base of every publisher service. TODO(services)</summary>
public abstract class BaseManager : Behaviour
{
    public static OMManager? OMMANAGER;

    public bool isQuitting;
}
