/*
 * Passes attribution events and consent on to a list of back-ends that Awake fills from the slot
 * assigned before this object wakes. Init then switches on and initialises each back-end and
 * raises OnMmpsInit, where OMManager hooks its twentieth-launch event. When attribution is off in
 * the configuration the list stays empty and sends reach nobody.
 */
namespace Delvora.Services;

/// <summary>The attribution layer: fans events out to the active back-ends.</summary>
public class MmpManager : BaseManager
{
    public MmpBaseManager? attributionBackend;

    private readonly List<MmpBaseManager> _mmps = [];

    /// <summary>Raised once every back-end is initialised.</summary>
    public event Action? OnMmpsInit;

    protected override void Awake()
    {
        OMMANAGER.mmpManager = this;

        if (Config.MmpAttribution && attributionBackend is not null)
        {
            _mmps.Add(attributionBackend);
        }
    }

    public void Init()
    {
        foreach (var mmp in _mmps)
        {
            // The bootstrapper leaves the back-end's object inactive, so it is switched on before
            // its Init.
            mmp.GameObject.SetActive(true);
            mmp.Init();
        }

        // Raised even when the list is empty.
        OnMmpsInit?.Invoke();
    }

    public void SendEvent(string eventName)
    {
        foreach (var mmp in _mmps)
        {
            mmp.SendEvent(eventName);
        }
    }

    public void SetConsent(bool consent)
    {
        foreach (var mmp in _mmps)
        {
            mmp.SetConsent(consent);
        }
    }

    /// <summary>The attribution record the session report carries.</summary>
    public AnalyticsManager.AttributionData GetAttributionData() => new()
    {
        is_init = _mmps.Exists(m => m is SdkMmpManager { isInit: true }),
        advertising_id = OMMANAGER.dataManager?.GetAdvertisingId() is { Length: > 0 } id ? id : null,
        is_first_session = OMMANAGER.IsFirstTimeAppLaunched(),
    };
}
