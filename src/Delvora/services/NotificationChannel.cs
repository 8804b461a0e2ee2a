namespace Delvora.Services;

/// <summary>A notification channel. Importance: none 0, low 2, default 3, high 4; lock-screen visibility: private 0.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    string? Group,
    int Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    long[]? VibrationPattern,
    int LockScreenVisibility);
