using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;

namespace Delvora.Services;

/// <summary>A full-width backdrop image behind an ad (the interstitial's full screen, the banner's strip); shown
/// while its object is active. The desktop draws it under the ad network's own layer.</summary>
public class AdBackdrop : Behaviour
{
    public Color color = Color.White;

    public bool Visible => GameObject.ActiveInHierarchy && !IsDestroyed;

    public void SetVisible(bool visible) => GameObject.SetActive(visible);
}
