namespace Delvora.Hud;

/// <summary>The boosts, offers and banner taken as a tap on their buttons would (keys and the headless player use
/// these). While the banner is up only its dismissal goes through.</summary>
public static class BoostControls
{
    /// <summary>Taps the speed boost's button; false when it is not there to tap.</summary>
    public static bool TakeSpeedBoost(MenuGame? menu) =>
        menu is not null && !BannerUp(menu) && menu.bonusSpeed?.bt is { } bt && bt.Click();

    /// <summary>Taps the offer shown at <paramref name="index"/> (0 is the leftmost one).</summary>
    public static bool TakeOffer(MenuGame? menu, int index)
    {
        if (menu?.bonusesReward is not { } offers || BannerUp(menu))
        {
            return false;
        }

        var shown = offers.GetShown();
        return index >= 0 && index < shown.Count && shown[index].bt is { } bt && bt.Click();
    }

    public static bool DismissBanner(MenuGame? menu)
    {
        if (menu?.thanksButton is not { doneWithTimer: true } banner)
        {
            return false;
        }

        if (banner.DismissButton is { } bt)
        {
            return bt.Click();
        }

        banner.Dismiss();
        return true;
    }

    private static bool BannerUp(MenuGame menu) => menu.thanksButton is { doneWithTimer: true };
}
