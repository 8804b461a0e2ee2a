using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>Local notifications: registers the channel, schedules the configuration's automatic list at every
/// launch, and the game's own. Notifications are kept by key: scheduling a key again replaces the pending one, and
/// <see cref="DeleteNotification"/> cancels it, so repeated launches keep one copy of each.</summary>
public class PushNotificationManager : BaseManager
{
    public const string CHANNEL_ID = "default";

    public static readonly NotificationChannel CHANNEL = new(
        Id: CHANNEL_ID,
        Name: "Default",
        Description: "Generic notifications",
        Group: null,
        Importance: 3,
        CanBypassDnd: false,
        CanShowBadge: true,
        EnableLights: false,
        EnableVibration: true,
        VibrationPattern: null,
        LockScreenVisibility: 0);

    /// <summary>The platform's local-notification service; none makes every call a no-op.</summary>
    public ILocalNotifications? notifications;

    protected override void Awake()
    {
        OMMANAGER.pushNotificationManager = this;

        if (notifications is null)
        {
            RunContext.Current.Log.Info("Notifications", "no local-notification service on this platform");
            return;
        }

        notifications.RegisterChannel(CHANNEL);
        var auto = Config.NotificationsAuto ?? [];
        for (var i = 0; i < auto.Count; i++)
        {
            var n = auto[i];
            if (n is null)
            {
                continue;
            }

            var key = string.IsNullOrEmpty(n.key) ? "auto-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.key;
            SendNotification(key, n.title ?? "", n.message ?? "", n.minutes, n.optionAlert, n.optionSound, n.optionBadge,
                n.numberBadge, n.repeats);
        }
    }

    /// <summary>Schedules a notification <paramref name="minutes"/> from now under <paramref name="key"/>, replacing
    /// a pending one of that key. Title and message are shown in the player's language when the tables know them.
    /// The alert, sound, foreground and thread options belong to another platform and are ignored.</summary>
    public void SendNotification(string key, string title, string message, int minutes, bool oAlert = true,
        bool oSound = true, bool oBadge = true, int numberBadge = 0, bool repeats = false, bool ShowInForeground = false,
        string category = "", string threadIosOnly = "")
    {
        if (notifications is null)
        {
            return;
        }

        var i18n = OMMANAGER.i18nManager;
        var span = TimeSpan.FromMinutes(Math.Max(0, minutes));
        var now = DataManager.Now();
        notifications.Schedule(new ScheduledNotification
        {
            Key = key ?? "",
            Title = i18n?.Translate(title ?? "") ?? title ?? "",
            Text = i18n?.Translate(message ?? "") ?? message ?? "",
            LargeIcon = "icon",
            // A clock at the last date a clock can show has no later time to fire at.
            FireTime = span > DateTimeOffset.MaxValue - now ? DateTimeOffset.MaxValue : now + span,
            Group = category ?? "",
            ChannelId = CHANNEL_ID,
            Number = oBadge ? numberBadge : null,
            Color = oBadge ? new Color(1f, 0f, 0f, 1f) : null,
            RepeatInterval = repeats && minutes > 0 ? span : null,
        });
    }

    public void DeleteNotification(string key) => notifications?.Cancel(key ?? "");

    public string GetStatus() => "";
}
