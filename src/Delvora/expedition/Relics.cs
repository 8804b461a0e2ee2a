using Delvora.Frame;

namespace Delvora.Expedition;

/// <summary>The lasting currency that expeditions pay and perks cost: the balance and the lifetime total earned.</summary>
public static class Relics
{
    public const string BALANCE = "RELICS";
    public const string EARNED = "RELICS_EARNED";

    public static ulong Balance => ADataManager.GetULong(BALANCE, 0);

    public static ulong Earned => ADataManager.GetULong(EARNED, 0);

    /// <summary>Relics for an expedition from <paramref name="highestWorld"/>: the square of the world over four,
    /// rounded up, so a run to world 15 pays 57 and one to world 10 pays 25; raised by the relic-find perk.</summary>
    public static ulong ForWorld(int highestWorld, float relicFind)
    {
        if (highestWorld < 2)
        {
            return 0;
        }

        var w = (ulong)highestWorld;
        var basic = (w * w + 3) / 4;
        return (ulong)Math.Floor(basic * (double)relicFind);
    }

    public static void Add(ulong relics)
    {
        ADataManager.SetULong(BALANCE, Sum(Balance, relics));
        ADataManager.SetULong(EARNED, Sum(Earned, relics));
    }

    /// <summary>Spends <paramref name="relics"/> when the balance holds them.</summary>
    public static bool Spend(ulong relics)
    {
        var balance = Balance;
        if (balance < relics)
        {
            return false;
        }

        ADataManager.SetULong(BALANCE, balance - relics);
        return true;
    }

    private static ulong Sum(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;
}
