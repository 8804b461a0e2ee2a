namespace Delvora.Tools.BalanceReport;

/// <summary>The offline panel after time away with the offline perks bought: minutes away, its plain amount, and the
/// coins of the active hour played before.</summary>
public sealed record OfflineResult(string Model, long Minutes, double Coins, double ActiveHour)
{
    public double ShareOfHour => ActiveHour == 0 ? 0 : Coins / ActiveHour;
}
