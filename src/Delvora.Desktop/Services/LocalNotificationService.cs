/*
 * Keeps scheduled notifications in a dictionary that is the working copy, with the file as its
 * image on disk. Construction reads the file and at once takes out whatever is already due, so
 * those entries are found in Missed and not in a later TakeDue. After that, each change to the
 * dictionary is followed by a full rewrite of the file. Nothing here runs on a timer: a caller has
 * to ask TakeDue with the current time. File errors are logged and not thrown, so the list goes on
 * working in memory.
 */
using System.Globalization;
using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>
/// Local notifications kept by key in "notifications.json" of the data folder (rewritten whole through a temporary
/// file, so a cut write leaves the old file). Due notifications are handed out once: at start those that fell due
/// while the game was closed (newest first), then each as it falls due while the game runs. A repeating one is
/// moved to its next time after the present instead of being handed out again for every interval missed.
/// A file that cannot be read is set aside as "notifications.json.damaged" with one log line.
/// </summary>
public sealed class LocalNotificationService : ILocalNotifications
{
    public const string FILE_NAME = "notifications.json";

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
        // Load must come first, as TakeDue works on what it read. TakeDue also saves when
        // something was due, so construction can already write the file.
        Load();
        Missed = TakeDue(_platform.UtcNow);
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
        // Loops over a copy, because entries are replaced and removed in the dictionary along the
        // way.
        foreach (var (key, entry) in _pending.ToArray())
        {
            if (entry.fireTime > now)
            {
                continue;
            }

            (due ??= []).Add(entry.ToNotification());
            // A missing, zero or negative interval means a single notification, which is removed
            // once taken.
            if (entry.repeatSeconds is > 0 and var seconds)
            {
                // Counts the intervals to skip so that the next time lies after now on the
                // original rhythm. Due at 10:00, repeating every 3600 seconds and taken at 12:30:
                // 9000 / 3600 is 2.5, floored to 2, plus 1 gives 3, so it moves to 13:00. The copy
                // handed out above keeps 10:00.
                var missed = Math.Floor((now - entry.fireTime).TotalSeconds / seconds) + 1;
                _pending[key] = entry with { fireTime = entry.fireTime.AddSeconds(missed * seconds) };
            }
            else
            {
                _pending.Remove(key);
            }
        }

        // Leaves before Save, so asking often with nothing due costs no disk write.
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
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            // The whole list is parsed before any entry is stored, so malformed JSON leaves the
            // dictionary empty and not half filled.
            var entries = JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(FilePath), Json) ?? [];
            foreach (var entry in entries)
            {
                // Entries without a key, title or text are passed over while the rest load. If a
                // key occurs twice, the later entry wins.
                if (entry is { key: not null, title: not null, text: not null })
                {
                    _pending[entry.key] = entry;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning("Notifications", $"cannot read {FilePath} ({e.Message}): set aside, starting with none");
            try
            {
                // Moved away so that the next Save does not overwrite the unreadable content. An
                // earlier damaged file is replaced, so one is kept at most.
                File.Move(FilePath, FilePath + ".damaged", overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning("Notifications", $"cannot set {FilePath} aside: {moveError.Message}");
            }
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temporary = FilePath + ".tmp";
            // Sorted by time only to make the file orderly; Load does not depend on the order.
            var ordered = _pending.Values.OrderBy(e => e.fireTime).ToList();
            File.WriteAllText(temporary, JsonSerializer.Serialize(ordered, Json));
            File.Move(temporary, FilePath, overwrite: true);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Logs the first failure of a series, and a successful write arms the warning again.
            // The changes stay in memory and go out with the next Save that succeeds.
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
