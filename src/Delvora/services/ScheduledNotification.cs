using Delvora.Engine.Rendering;

namespace Delvora.Services;

/// <summary>One local notification to show at <see cref="FireTime"/> (UTC) on a channel; with a repeat interval it
/// shows again every interval after that.</summary>
public sealed record ScheduledNotification
{
    public required string Key { get; init; }

    public required string Title { get; init; }

    public required string Text { get; init; }

    public string LargeIcon { get; init; } = "icon";

    public required DateTimeOffset FireTime { get; init; }

    public string Group { get; init; } = "";

    public string ChannelId { get; init; } = "default";

    /// <summary>Badge number, or null for none.</summary>
    public int? Number { get; init; }

    /// <summary>Accent colour shown with the badge, or null.</summary>
    public Color? Color { get; init; }

    public TimeSpan? RepeatInterval { get; init; }
}
