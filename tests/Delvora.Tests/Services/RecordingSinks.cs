/*
 * In-memory sinks for the analytics, attribution, haptics and notification interfaces, which keep
 * what the services send so that tests can assert on it afterwards.
 */
using Delvora.Services;

namespace Delvora.Tests.Services;

internal sealed class RecordingAnalytics : IAnalyticsSdk
{
    public List<(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)> Events { get; } = [];

    /// <summary>
    /// Evaluated again on each enumeration, so it follows later events and a Clear of the list.
    /// </summary>
    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((name, parameters));
}

internal sealed class RecordingAttribution : IAttributionSdk
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// A count and not a flag, so that a repeated initialisation shows up in a test.
    /// </summary>
    public int Inits { get; private set; }

    public void Init() => Inits++;

    public void SendEvent(string eventName) => Events.Add(eventName);

    public void SetConsent(bool consent) { }
}

internal sealed class RecordingHaptics : IHaptics
{
    public List<VibrationManager.HapticTypes> Played { get; } = [];

    public void Play(VibrationManager.HapticTypes type) => Played.Add(type);
}

/// <summary>Local notifications kept by key, as the desktop keeps them.</summary>
internal sealed class RecordingNotifications : ILocalNotifications
{
    public List<NotificationChannel> Channels { get; } = [];

    public Dictionary<string, ScheduledNotification> Pending { get; } = [];

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

    /// <summary>
    /// Assigning through the indexer replaces a pending entry with the same key, where Add would
    /// throw.
    /// </summary>
    public void Schedule(ScheduledNotification notification) => Pending[notification.Key] = notification;

    /// <summary>
    /// Cancelling an unknown key does nothing.
    /// </summary>
    public void Cancel(string key) => Pending.Remove(key);
}
