namespace Delvora.Services;

/// <summary>The attribution back-end that forwards to the platform's attribution SDK (none: nothing is sent).</summary>
public class SdkMmpManager : MmpBaseManager
{
    public IAttributionSdk? sdk;

    public bool isInit { get; private set; }

    public override void Init()
    {
        isInit = true;
        sdk?.Init();
    }

    public override void SendEvent(string eventName) => sdk?.SendEvent(eventName);

    public override void SetConsent(bool consent) => sdk?.SetConsent(consent);
}
