using System.Globalization;
using System.Text.Json;
using Delvora.Desktop.Hosting;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>
/// Local notifications kept by key in "notifications.json" of the data folder (rewritten whole through a temporary
/// file, so a cut write leaves the old file). Due notifications are handed out once: at start those that fell due
/// while the game was closed (newest first), then each as it falls due while the game runs. A repeating one is
/// moved to its next time after the present instead of being handed out again for every interval missed.
/// A file that cannot be used (not JSON, not a regular file, too large, or whatever else fails in reading it) is set
/// aside as "notifications.json.damaged" with one log line; repeat intervals out of range are clamped.
/// </summary>
public sealed class LocalNotificationService : ILocalNotifications
{
    public const string FILE_NAME = "notifications.json";

    /// <summary>The range a stored repeat interval is kept in: a minute to a year.</summary>
    public const double MIN_REPEAT_SECONDS = 60;
    public const double MAX_REPEAT_SECONDS = 366 * 24 * 3600;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly IPlatform _platform;
    private readonly ILog _log;
    /// <summary>
    /// Keys are compared ordinally, so two that differ only in case are separate notifications.
    /// </summary>
    private readonly Dictionary<string, Entry> _pending = new(StringComparer.Ordinal);
    /// <summary>
    /// Held in memory only and not written to the file, so channels have to be registered again in
    /// each run.
    /// </summary>
    private readonly HashSet<string> _channels = new(StringComparer.Ordinal);
    private bool _writeFailed;

    public LocalNotificationService(string folder, IPlatform platform, ILog log)
    {
        _platform = platform;
        _log = log;
        FilePath = Path.Combine(folder, FILE_NAME);
        try
        {
            Load();
            Missed = TakeDue(_platform.UtcNow);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the file holds, the game starts: it is set aside and the next start does not meet it again.
            _pending.Clear();
            Missed = [];
            SetAside(e.Message);
        }
    }

    public string FilePath { get; }

    /// <summary>What fell due while the game was closed, newest first.</summary>
    public IReadOnlyList<ScheduledNotification> Missed { get; }

    /// <summary>The pending notifications by key.</summary>
    public IReadOnlyCollection<ScheduledNotification> Pending => _pending.Values.Select(e => e.ToNotification()).ToArray();

    public void RegisterChannel(NotificationChannel channel) => _channels.Add(channel.Id);

    /// <summary>
    /// A key already pending is replaced, not doubled. A time in the past is accepted and falls due
    /// at the next TakeDue.
    /// </summary>
    public void Schedule(ScheduledNotification notification)
    {
        if (!_channels.Contains(notification.ChannelId))
        {
            _log.Warning("Notifications", $"channel \"{notification.ChannelId}\" is not registered; scheduled anyway");
        }

        _pending[notification.Key] = Entry.From(notification);
        Save();
    }

    public void Cancel(string key)
    {
        if (_pending.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Notifications due at <paramref name="now"/>, newest first; they leave the list (repeating ones move on).</summary>
    public IReadOnlyList<ScheduledNotification> TakeDue(DateTimeOffset now)
    {
        List<ScheduledNotification>? due = null;
        foreach (var (key, entry) in _pending.ToArray())
        {
            if (entry.fireTime > now)
            {
                continue;
            }

            (due ??= []).Add(entry.ToNotification());
            var ahead = entry.repeatSeconds is > 0 and var seconds
                ? (Math.Floor((now - entry.fireTime).TotalSeconds / seconds) + 1) * seconds
                : double.NaN;
            // A repeat whose next time is past the last date a clock can show has no next time.
            if (ahead <= (DateTimeOffset.MaxValue - entry.fireTime).TotalSeconds - 1)
            {
                _pending[key] = entry with { fireTime = entry.fireTime.AddSeconds(ahead) };
            }
            else
            {
                _pending.Remove(key);
            }
        }

        if (due is null)
        {
            return [];
        }

        Save();
        due.Sort((a, b) => b.FireTime.CompareTo(a.FireTime));
        return due;
    }

    private void Load()
    {
        var text = DataFile.ReadText(FilePath);
        if (text is null)
        {
            return;
        }

        var entries = JsonSerializer.Deserialize<List<Entry?>>(text, Json) ?? [];
        var clamped = 0;
        foreach (var entry in entries)
        {
            if (entry is not { key: not null, title: not null, text: not null })
            {
                continue;
            }

            var repeat = ClampRepeat(entry.repeatSeconds);
            if (repeat != entry.repeatSeconds)
            {
                clamped++;
            }

            _pending[entry.key] = entry with { repeatSeconds = repeat };
        }

        if (clamped > 0)
        {
            _log.Warning("Notifications", string.Create(CultureInfo.InvariantCulture,
                $"{FilePath}: {clamped} repeat interval(s) out of range, kept within {MIN_REPEAT_SECONDS} s to {MAX_REPEAT_SECONDS} s"));
        }
    }

    /// <summary>A stored repeat within <see cref="MIN_REPEAT_SECONDS"/> to <see cref="MAX_REPEAT_SECONDS"/>; none stays
    /// none, and so does a value that is not a number of seconds.</summary>
    private static double? ClampRepeat(double? seconds) => seconds switch
    {
        null or <= 0 or double.NaN => null,
        < MIN_REPEAT_SECONDS => MIN_REPEAT_SECONDS,
        > MAX_REPEAT_SECONDS => MAX_REPEAT_SECONDS,
        _ => seconds,
    };

    private void SetAside(string why)
    {
        try
        {
            if (FileKind.Of(FilePath) == FileKind.Kind.Missing)
            {
                _log.Warning("Notifications", $"cannot use the notifications ({why}); starting with none");
                return;
            }

            var aside = DataFile.SetAside(FilePath);
            _log.Warning("Notifications", $"cannot read {FilePath} ({why}): set aside as {aside}, starting with none");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Notifications", $"cannot read {FilePath} ({why}) nor set it aside ({e.Message}); starting with none");
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var ordered = _pending.Values.OrderBy(e => e.fireTime).ToList();
            DataFile.WriteAtomic(FilePath, JsonSerializer.Serialize(ordered, Json));
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_writeFailed)
            {
                _writeFailed = true;
                _log.Warning("Notifications", $"cannot write {FilePath}: {e.Message}");
            }
        }
    }

    /// <summary>The stored form of a notification.</summary>
    private sealed record Entry
    {
        /// <summary>
        /// These property names are the JSON names, since the options set no naming policy;
        /// renaming one makes existing files lose that value on reading.
        /// </summary>
        public string? key { get; init; }
        public string? title { get; init; }
        public string? text { get; init; }
        public string? largeIcon { get; init; }
        public DateTimeOffset fireTime { get; init; }
        public string? group { get; init; }
        public string? channel { get; init; }
        public int? number { get; init; }
        public string? color { get; init; }
        public double? repeatSeconds { get; init; }

        /// <summary>
        /// A colour is stored as four comma-separated numbers, for example "1,0.5,0.25,1". The
        /// invariant culture is essential: a decimal comma would add parts and ParseColor would
        /// reject the text.
        /// </summary>
        public static Entry From(ScheduledNotification n) => new()
        {
            key = n.Key,
            title = n.Title,
            text = n.Text,
            largeIcon = n.LargeIcon,
            fireTime = n.FireTime,
            group = n.Group,
            channel = n.ChannelId,
            number = n.Number,
            color = n.Color is { } c
                ? string.Create(CultureInfo.InvariantCulture, $"{c.R:0.###},{c.G:0.###},{c.B:0.###},{c.A:0.###}")
                : null,
            repeatSeconds = n.RepeatInterval?.TotalSeconds,
        };

        /// <summary>
        /// Fills in defaults for values the file left out, so callers get no null in the text
        /// fields.
        /// </summary>
        public ScheduledNotification ToNotification() => new()
        {
            Key = key ?? "",
            Title = title ?? "",
            Text = text ?? "",
            LargeIcon = largeIcon ?? "icon",
            FireTime = fireTime,
            Group = group ?? "",
            ChannelId = channel ?? PushNotificationManager.CHANNEL_ID,
            Number = number,
            Color = ParseColor(color),
            RepeatInterval = repeatSeconds is > 0 and var s ? TimeSpan.FromSeconds(s) : null,
        };

        /// <summary>
        /// Gives no colour unless there are exactly four parts and all of them are numbers, so a
        /// bad colour costs only itself and not the notification.
        /// </summary>
        private static Engine.Rendering.Color? ParseColor(string? text)
        {
            var parts = text?.Split(',');
            if (parts is not { Length: 4 })
            {
                return null;
            }

            var v = new float[4];
            for (var i = 0; i < 4; i++)
            {
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                {
                    return null;
                }
            }

            return new Engine.Rendering.Color(v[0], v[1], v[2], v[3]);
        }
    }
}
