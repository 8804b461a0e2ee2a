namespace Delvora.Services;

/// <summary>The attribution SDK behind the attribution back-end.</summary>
public interface IAttributionSdk
{
    void Init();

    void SendEvent(string eventName);

    void SetConsent(bool consent);
}
