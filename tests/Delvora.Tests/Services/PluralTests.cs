/*
 * Checks that a text with a number in it agrees with that number in each tested language. The
 * first test takes the plural rules alone, the second follows them through the shipped tables with
 * TrCount and string.Format, and the third reads the finished lines of the perks panel. Language
 * and number format are separate inputs: the words follow the stored language, the decimal sign
 * follows the current culture.
 */
using System.Globalization;
using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Services;
using static Delvora.Services.PluralRules.Form;

namespace Delvora.Tests.Services;

public sealed class PluralTests
{
    /// <summary>
    /// The counts sit on the edges of each rule. Polish 22 is few but 12 is many, because the teens
    /// are an exception, and 102 and 112 repeat this above a hundred. Russian gives 21 the singular
    /// form, Polish does not. French counts 0 and 1.5 as one, and fractions in Polish and Russian
    /// take the other form.
    /// </summary>
    [Theory]
    [InlineData("EN", new[] { 0d, 1, 2, 5, 11, 21, 0.5, 1.5 }, new[] { Other, One, Other, Other, Other, Other, Other, Other })]
    [InlineData("DE", new[] { 0d, 1, 2, 101 }, new[] { Other, One, Other, Other })]
    [InlineData("TR", new[] { 1d, 3 }, new[] { One, Other })]
    [InlineData("FR", new[] { 0d, 1, 1.5, 2, 100 }, new[] { One, One, One, Other, Other })]
    [InlineData("PT", new[] { 0d, 1, 2 }, new[] { One, One, Other })]
    [InlineData("PL", new[] { 1d, 2, 4, 5, 11, 12, 14, 21, 22, 24, 25, 102, 112, 0, 0.5 },
        new[] { One, Few, Few, Many, Many, Many, Many, Many, Few, Few, Many, Few, Many, Many, Other })]
    [InlineData("RU", new[] { 1d, 2, 5, 11, 12, 21, 22, 25, 101, 111, 0, 1.5 },
        new[] { One, Few, Many, Many, Many, One, Few, Many, One, Many, Many, Other })]
    public void A_count_takes_the_form_its_language_gives_it(string lang, double[] counts, PluralRules.Form[] forms) =>
        Assert.Equal(forms, counts.Select(n => PluralRules.FormOf(lang, n)));

    [Theory]
    [InlineData("EN", 1, "Go on 1 expedition", "+1 relic")]
    [InlineData("EN", 3, "Go on 3 expeditions", "+3 relics")]
    [InlineData("DE", 1, "Gehe auf 1 Expedition", "+1 Relikt")]
    [InlineData("PL", 3, "Wyrusz na 3 wyprawy", "+3 relikty")]
    [InlineData("PL", 5, "Wyrusz na 5 wypraw", "+5 reliktów")]
    [InlineData("RU", 21, "Отправиться в 21 экспедицию", "+21 реликвия")]
    [InlineData("RU", 3, "Отправиться в 3 экспедиции", "+3 реликвии")]
    [InlineData("FR", 0, "Partir en 0 expédition", "+0 relique")]
    public void Counted_texts_of_the_shipped_tables_agree_with_their_count(string lang, int count, string title, string reward)
    {
        using var host = new ServicesHost();
        host.Step(0.1f);
        host.Data.SetLanguage(lang);

        // TrCount only chooses the form and leaves {0} in place; Format then writes the number.
        // Russian 21 therefore shows "21" beside a singular noun.
        string Text(string key) => string.Format(CultureInfo.InvariantCulture, I18nManager.TrCount(key, count), count);
        Assert.Equal((title, reward), (Text("Go on {0} expeditions"), Text(MenuAchievements.REWARD)));
    }

    [Fact]
    public void The_perks_panel_counts_its_miners_and_taps_and_writes_decimals_as_the_player_does()
    {
        var culture = CultureInfo.CurrentCulture;
        // The culture stays with the thread after the test, so the finally block has to restore
        // it, or later tests could format numbers the German way.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var host = new ServicesHost();
            host.Step(0.1f);
            host.Data.SetLanguage("DE");
            var menu = host.App.Scene.FindFirst<MenuPerks>(includeInactive: true)!;
            menu.Display();
            host.Frame();
            var auto = menu.rows.Single(r => r.perk == Perks.AutoTap);
            var crew = menu.rows.Single(r => r.perk == Perks.StartingCrew);

            // Level 0 gives no taps; the next level half a tap a second, with the German decimal comma.
            Assert.Equal(("Jetzt: 0 Tipps pro Sekunde von selbst", "Nächste: 0,5 Tipps pro Sekunde von selbst"),
                (auto.tEffect.Value, auto.tNext.Value));
            Assert.Equal(("Jetzt: 1 Bergmann zu Beginn einer Welt", "Nächste: 3 Bergleute zu Beginn einer Welt"),
                (crew.tEffect.Value, crew.tNext.Value));

            // Levels are written straight to the stored data while the panel is open, so the next
            // frame must pick them up without another Display.
            ADataManager.SetInt(Perks.AutoTap.Key, 1);
            ADataManager.SetInt(Perks.StrongPicks.Key, 2);
            host.Frame();
            // At level 1 the current value is 0.5, which takes the plural "Tipps", and the next is
            // exactly 1, which takes the singular "Tipp".
            Assert.Equal(("Jetzt: 0,5 Tipps pro Sekunde von selbst", "Nächste: 1 Tipp pro Sekunde von selbst"),
                (auto.tEffect.Value, auto.tNext.Value));
            // Two levels of StrongPicks double the workers' factor; the AutoTap level leaves the
            // tapping factor at 1.
            Assert.Equal("Gesamt: Arbeiter x2, Tippen x1, Relikte x1", menu.tTotal!.Value);
            Assert.All(menu.rows, r => Assert.Contains(r.bBuy.GetComponentsInChildren<Image>(), i => i.Sprite == "relic"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
