namespace Delvora.Services;

/// <summary>The platform's local-notification service: channels and scheduled notifications kept by key, so that a
/// notification scheduled under a key already pending replaces it.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    void Schedule(ScheduledNotification notification);

    /// <summary>Cancels the pending notification of <paramref name="key"/>, if any.</summary>
    void Cancel(string key);
}
