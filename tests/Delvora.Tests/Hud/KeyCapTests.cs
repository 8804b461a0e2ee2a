/*
 * Compares the text on the key caps with the keys expected for the HUD's buttons, the panels'
 * buttons and the row of reward offers. The caps are read straight from the scene tree, including
 * those in panels that are still closed. The offers need frames to run after a change before their
 * numbers are right.
 */
using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Hud;
using Delvora.Screens;

namespace Delvora.Tests.Hud;

/// <summary>A button that a key presses shows that key on a cap of its own.</summary>
public sealed class KeyCapTests
{
    /// <summary>
    /// A missing button, cap or text gives null instead of throwing, so it turns up as a mismatch
    /// in the compared list.
    /// </summary>
    private static string? Cap(Button? button) =>
        button?.Transform.Find("Key")?.GameObject.GetComponentInChildren<Text>(includeInactive: true)?.Value;

    [Fact]
    public void The_hud_buttons_and_the_panels_buttons_show_the_keys_that_press_them()
    {
        using var host = new HudHost(world: 10);
        var hud = host.Menu.GetComponent<LongGameHud>()!;
        var statistics = host.Host.Scene.FindFirst<StatisticsPanel>(includeInactive: true)!;

        // PanelKeys holds characters, so Single turns the one-letter cap into a char and throws if
        // the cap holds more than one.
        Assert.Equal(
            [PanelKeys.SETTINGS, PanelKeys.GIFT_CHAIN, PanelKeys.PERKS, PanelKeys.GOALS, PanelKeys.EXPEDITION],
            new[] { host.Menu.bSetting, host.Menu.bRewardTree, hud.bPerks, hud.bAchievements, hud.bExpedition }.Select(b => Cap(b)?.Single()));
        Assert.Equal(["-", "+", "R", "B"], new[] { host.Menu.bZoomMinus, host.Menu.bZoomPlus, host.Menu.bRotate, host.Menu.bonusSpeed!.bt }
            .Select(Cap));
        // The tenth row takes 0, as on the digit row of a keyboard.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"], hud.menuPerks!.rows.Select(r => Cap(r.bBuy)));
        Assert.Equal(("PgUp", "PgDn"), (Cap(hud.menuAchievements!.bPrev), Cap(hud.menuAchievements.bNext)));
        Assert.Equal("Esc", Cap(statistics.bClose));
    }

    [Fact]
    public void The_offers_caps_number_them_from_the_left_as_their_keys_do()
    {
        using var host = new HudHost();
        var offers = host.Menu.bonusesReward!;
        offers.SetActive(true);
        offers.ActivateRandom(3);
        host.Host.Frame();
        host.Host.Frame();

        var shown = offers.GetShown();
        Assert.Equal(["1", "2", "3"], shown.Select(o => o.tKey?.Value));
        // The leftmost goes (another was taken): the row closes up and numbers again.
        shown[0].GameObject.SetActive(false);
        // Called again after an offer has gone, then given two frames, before the row is expected
        // to have closed up.
        offers.SetActive(true);
        host.Host.Frame();
        host.Host.Frame();
        Assert.Equal(["1", "2"], offers.GetShown().Select(o => o.tKey?.Value));
        // The remaining offers must be the same objects in the same order, with only their numbers
        // changed.
        Assert.Equal(shown.Skip(1), offers.GetShown());
    }
}
