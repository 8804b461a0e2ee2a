namespace Delvora.Tools.BalanceReport;

/// <summary>The offline panel after time away without perks: minutes away, its plain amount, the HUD's coins per second
/// at the quit and the workers' production rate kept at the quit (what time away pays from).</summary>
public sealed record OfflineResult(string Model, long Minutes, double Coins, double IncomeAtQuit, double ProductionAtQuit)
{
    private const double EIGHT_HOURS = 8 * 3600;

    /// <summary>The amount against 8 hours of the HUD's income at the quit.</summary>
    public double ShareOfIncome => IncomeAtQuit <= 0 ? 0 : Coins / (IncomeAtQuit * EIGHT_HOURS);

    /// <summary>The amount against 8 hours of the workers' production at the quit.</summary>
    public double ShareOfProduction => ProductionAtQuit <= 0 ? 0 : Coins / (ProductionAtQuit * EIGHT_HOURS);

    /// <summary>Whether the amount is at least <paramref name="share"/> of 8 hours of the production, short of the
    /// coin the payout truncates.</summary>
    public bool PaysShareOfProduction(double share) => ProductionAtQuit > 0 && Coins + 1 >= share * ProductionAtQuit * EIGHT_HOURS;
}
