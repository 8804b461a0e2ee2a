using Delvora.Engine.Scene;

namespace Delvora.Services;

/// <summary>An attribution back-end; the base does nothing.</summary>
public class MmpBaseManager : Behaviour
{
    public virtual void Init() { }

    public virtual void SendEvent(string eventName) { }

    public virtual void SetConsent(bool consent) { }
}
