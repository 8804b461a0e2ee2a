namespace Delvora.Services;

/// <summary>Short haptic effects, at most once per minimum interval (game seconds) per haptic key, while both the
/// build and the player allow them. Each played preset goes to the platform's haptics and to
/// <see cref="ShakeRequested"/>, which the desktop turns into a short camera shake.</summary>
public class VibrationManager : BaseManager
{
    public enum HapticTypes
    {
        Selection = 0,
        Success = 1,
        Warning = 2,
        Failure = 3,
        LightImpact = 4,
        MediumImpact = 5,
        HeavyImpact = 6,
        RigidImpact = 7,
        SoftImpact = 8,
    }

    private readonly Dictionary<string, float> _vibrations = new(StringComparer.Ordinal);

    /// <summary>The platform's haptics, when it has any.</summary>
    public IHaptics? haptics;

    /// <summary>Raised for every preset that plays.</summary>
    public event Action<HapticTypes>? ShakeRequested;

    protected override void Awake()
    {
        OMMANAGER.vibrationManager = this;
    }

    public void SoftImpact(float delta = 0.03f, string key = "") => Haptic(HapticTypes.SoftImpact, "SoftImpact-", delta, key);

    public void LightImpact(float delta = 0.03f, string key = "") => Haptic(HapticTypes.LightImpact, "LightImpact-", delta, key);

    public void MediumImpact(float delta = 0.03f, string key = "") =>
        Haptic(HapticTypes.MediumImpact, "MediumImpact-", delta, key);

    public void HeavyImpact(float delta = 0.03f, string key = "") => Haptic(HapticTypes.HeavyImpact, "HeavyImpact-", delta, key);

    public void RigidImpact(float delta = 0.03f, string key = "") => Haptic(HapticTypes.RigidImpact, "RigidImpact-", delta, key);

    public void Failure(float delta = 0.03f, string key = "") => Haptic(HapticTypes.Failure, "Failure-", delta, key);

    public void Selection(float delta = 0.03f, string key = "") => Haptic(HapticTypes.Selection, "Selection-", delta, key);

    public void Success(float delta = 0.03f, string key = "") => Haptic(HapticTypes.Success, "Success-", delta, key);

    public void Warning(float delta = 0.03f, string key = "") => Haptic(HapticTypes.Warning, "Warning-", delta, key);

    public void SmartImpact(float impact, float delta = 0.03f, string key = "")
    {
        if (impact > 0.66f)
        {
            HeavyImpact(delta, key);
        }
        else if (impact > 0.33f)
        {
            MediumImpact(delta, key);
        }
        else
        {
            LightImpact(delta, key);
        }
    }

    private void Haptic(HapticTypes type, string prefix, float delta, string key)
    {
        if (!Config.Vibration || OMMANAGER.dataManager?.GetVibration() != true)
        {
            return;
        }

        var hapticKey = prefix + key;
        var now = Scene?.Clock.Time ?? 0f;
        if (_vibrations.TryGetValue(hapticKey, out var next) && now < next)
        {
            return;
        }

        _vibrations[hapticKey] = now + delta;
        haptics?.Play(type);
        ShakeRequested?.Invoke(type);
    }
}
