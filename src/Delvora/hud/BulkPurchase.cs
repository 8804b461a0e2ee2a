namespace Delvora.Hud;

/// <summary>Buying an upgrade card's levels as far as the coins go (Shift+click on the desktop): after the click's own
/// purchase, the card is tapped again, one normal purchase at a time, while a level is affordable. It stops where a
/// tap would ask for a rewarded video instead (the first purchase's unlock, or a price above the balance). The buy
/// amount's x10 and max go on the same way.</summary>
public static class BulkPurchase
{
    /// <summary>Buys at most <paramref name="limit"/> further levels; returns how many it bought.</summary>
    public static int Continue(ButtonBonus card, int limit = int.MaxValue)
    {
        var bought = 0;
        while (bought < limit && card.bt is { IsUsable: true } && card.CanIncrease() && !card.ShowBtRewarded())
        {
            var level = card.GetLevel();
            card.bt.Click();
            if (card.GetLevel() <= level)
            {
                break;
            }

            bought++;
        }

        return bought;
    }
}
