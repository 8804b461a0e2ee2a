namespace Delvora.Services;

/// <summary>The place of a connectivity check; nothing in this build needs one.</summary>
public class NoInternetManager : BaseManager
{
    protected override void Awake()
    {
        OMMANAGER.noInternetManager = this;
    }

    public void CheckInternet() { }
}
