namespace Delvora.Services;

/// <summary>The device's haptics: plays one preset.</summary>
public interface IHaptics
{
    void Play(VibrationManager.HapticTypes type);
}
