using Delvora.Frame;

namespace Delvora.Desktop.Hosting;

/// <summary>The one JSON document a headless run prints.</summary>
public sealed record HeadlessSummary
{
    public required int Seed { get; init; }

    public required double Seconds { get; init; }

    public required int Frames { get; init; }

    /// <summary>Null when the game could not report it.</summary>
    public Amount? Coins { get; init; }

    public int? Level { get; init; }

    /// <summary>The HUD's coins-per-second figure at the end; null when there is no HUD.</summary>
    public double? IncomePerSecond { get; init; }

    public required int ColumnsLeft { get; init; }

    public required SortedDictionary<string, int> Workers { get; init; }

    public required double MsPerFrameMean { get; init; }

    public required double MsPerFrameMedian { get; init; }

    public required int LogErrors { get; init; }

    /// <summary>What the save store told the player: a lasting problem and what happened at start.</summary>
    public required IReadOnlyList<string> Notices { get; init; }

    /// <summary>The offline offer considered at start: minutes away, the plain amount, whether the panel showed.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public OfflineOffer? Offline { get; init; }

    /// <summary>What the built-in player reports (only with --autoplay).</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public object? AutoPlay { get; init; }

    public sealed record OfflineOffer(long Minutes, Amount Coins, bool Shown);
}
