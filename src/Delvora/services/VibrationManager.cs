namespace Delvora.Services;

/// <summary>Haptic impacts. TODO(services)</summary>
public class VibrationManager : BaseManager
{
    public void LightImpact(float delta, string key) { }

    public void HeavyImpact(float delta, string key) { }
}
