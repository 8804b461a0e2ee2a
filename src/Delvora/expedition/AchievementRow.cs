using Delvora.Engine.UI;

namespace Delvora.Expedition;

/// <summary>The widgets of one line of the achievements panel: the title, the progress bar and its count, and the
/// reward or the earned mark.</summary>
public sealed class AchievementRow
{
    public required Image iBack { get; init; }

    public required Text tTitle { get; init; }

    public required Image iFill { get; init; }

    public required Text tProgress { get; init; }

    public required Text tReward { get; init; }
}
