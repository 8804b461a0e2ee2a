using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>The lasting currency that expeditions pay and perks cost: the balance and the lifetime total earned.</summary>
public static class Relics
{
    public const string BALANCE = "RELICS";
    public const string EARNED = "RELICS_EARNED";

    public static Amount Balance => ADataManager.GetAmount(BALANCE, Amount.Zero);

    public static Amount Earned => ADataManager.GetAmount(EARNED, Amount.Zero);

    /// <summary>Relics for an expedition from <paramref name="highestWorld"/>: the square of the world over four,
    /// rounded up, so a run to world 10 pays 25, one to world 15 57 and one to world 30 225; raised by the relic-find
    /// perk.</summary>
    public static Amount ForWorld(int highestWorld, float relicFind)
    {
        if (highestWorld < 2)
        {
            return Amount.Zero;
        }

        var w = (ulong)highestWorld;
        var basic = (w * w + 3) / 4;
        return Amount.FromDouble(Math.Floor(basic * (double)relicFind));
    }

    public static void Add(Amount relics)
    {
        ADataManager.SetAmount(BALANCE, Balance + relics);
        ADataManager.SetAmount(EARNED, Earned + relics);
    }

    /// <summary>Spends <paramref name="relics"/> when the balance holds them.</summary>
    public static bool Spend(Amount relics)
    {
        var balance = Balance;
        if (balance < relics)
        {
            return false;
        }

        ADataManager.SetAmount(BALANCE, balance - relics);
        return true;
    }
}
