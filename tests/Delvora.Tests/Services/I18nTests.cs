/*
 * Covers translation from table files to the texts on screen. Tests of loading rules write small
 * tables into a temporary resource folder and start a host on it, while the others run the game's
 * own tables. A typical test picks a system language, lets the host run some frames so that the
 * managers load and the texts are translated, then reads Text values, the stored language or the
 * log. One test starts no game and compares the shipped JSON files with each other and with the
 * texts the code uses as keys. Keys are the English texts themselves, which is why a missing entry
 * still shows something readable.
 */
using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Services;
using Delvora.Setup;
using Delvora.Tests.Support;

namespace Delvora.Tests.Services;

public sealed class I18nTests
{
    /// <summary>
    /// Runs a tenth of a second before returning, so callers see the game after its start-up work
    /// and not a freshly built host.
    /// </summary>
    private static ServicesHost Host(string resources, string system = "English", Action<PlatformServices>? provide = null)
    {
        var host = new ServicesHost(resourcesRoot: resources, platform: p => p.SystemLanguage = system, provide: provide);
        host.Step(0.1f);
        return host;
    }

    /// <summary>
    /// Builds the resource folder, hands its path to the test and deletes it afterwards, even when
    /// an assertion throws. Create the host inside the callback: its using declaration then
    /// disposes it before the folder disappears.
    /// </summary>
    private static void WithResources(Action<string> test, (string, string)[] tables, string[]? flags = null,
        (string, string)[]? bases = null)
    {
        var root = I18nFixture.Resources(tables, flags ?? [], bases);
        try
        {
            test(root);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Declared as EN, FR, DE, while the language button test expects DE, EN, FR. The difference
    /// shows that the order comes from loading and not from this array.
    /// </summary>
    private static readonly (string, string)[] ThreeTables =
    [
        ("EN", """{ "Settings": "Settings" }"""),
        ("FR", """{ "Settings": "Réglages" }"""),
        ("DE", """{ "Settings": "Einstellungen" }"""),
    ];

    [Fact]
    public void The_language_button_steps_through_the_tables_in_load_order_and_texts_follow()
    {
        WithResources(root =>
        {
            using var host = Host(root, system: "German");
            var i18n = host.Root.i18nManager!;
            var panel = host.Root.settingManager!;
            panel.Show();
            host.Frame();
            // Found by key and not by its text, because the text is what changes with each click.
            var title = host.App.Scene.FindAll<I18nElement>(includeInactive: true)
                .Single(e => e.key == "Settings").GetComponent<Text>()!;
            var changes = 0;
            // Subscribed after start-up, so only the changes caused by the clicks are counted.
            i18n.onChange += () => changes++;

            Assert.Equal(["DE", "EN", "FR"], i18n.GetLanguages());
            Assert.True(panel.bLang.GameObject.ActiveSelf);
            Assert.Equal("Einstellungen", title.Value);

            var seen = new List<string>();
            // Three clicks over three tables go once round: from DE to EN, to FR, and back to DE,
            // which proves the wrap at the end of the list.
            for (var i = 0; i < 3; i++)
            {
                panel.bLang.Click();
                // The title is read straight after the click with no frame between, so the new
                // text has to be in place when Click returns.
                seen.Add(i18n.GetLanguage() + ":" + title.Value);
            }

            Assert.Equal(["EN:Settings", "FR:Réglages", "DE:Einstellungen"], seen);
            Assert.Equal(3, changes);
            Assert.Equal("Sprites/I18n/DE", i18n.GetCurrentStrite());
            Assert.Equal("Sprites/I18n/DE", panel.iLangFlag!.Sprite);
        }, ThreeTables, flags: ["DE", "EN", "FR"]);
    }

    /// <summary>
    /// Several system languages share a table: Ukrainian gets RU and Basque gets ES. A name without
    /// a mapping of its own, such as Klingon, ends at EN. CodeOf does not look at which tables are
    /// loaded, so no host is needed.
    /// </summary>
    [Theory]
    [InlineData("Ukrainian", "RU")]
    [InlineData("Basque", "ES")]
    [InlineData("French", "FR")]
    [InlineData("Hindi", "EN")]
    [InlineData("Klingon", "EN")]
    public void The_first_language_comes_from_the_system_language(string system, string code) =>
        Assert.Equal(code, I18nManager.CodeOf(system));

    [Fact]
    public void A_system_language_without_a_table_is_stored_but_reads_as_English_and_texts_keep_their_keys()
    {
        WithResources(root =>
        {
            using var host = Host(root, system: "Ukrainian");
            // The stored choice stays RU although no such table was loaded; only the manager's
            // answer falls back to EN. Keep the two apart, or the player's own language would be
            // lost from the save.
            Assert.Equal("RU", host.Data.GetLanguage());
            Assert.Equal("EN", host.Root.i18nManager!.GetLanguage());
            // The test tables hold nothing but "Settings", so the tab title has no entry even in
            // EN and its key "Workers" is shown.
            Assert.Equal("Workers", host.App.Scene.FindFirst<Tab>()!.GetComponentsInChildren<Text>()
                .First(t => t.GameObject.Name == "Title").Value);
        }, ThreeTables);
    }

    [Fact]
    public void A_missing_key_logs_once_per_lookup_and_shows_the_key()
    {
        WithResources(root =>
        {
            using var host = Host(root, system: "French");
            var i18n = host.Root.i18nManager!;
            // Lines already in the log are subtracted, so the count covers just the two lookups
            // below.
            var before = host.Log.Lines.Count(IsMissingLine);

            Assert.Equal("Nowhere", i18n.GetString("Nowhere"));
            Assert.Equal("Nowhere", i18n.GetString("Nowhere"));

            // Two equal lookups give two lines: a missing key is not remembered after its first
            // report.
            Assert.Equal(2, host.Log.Lines.Count(IsMissingLine) - before);
            Assert.Contains(host.Log.Lines, l => l.Message == "[OMManager.i18nManager] Couldn't find the FR translation for \"Nowhere\"");
        }, ThreeTables);

        // Leaves the language code out of the match, so a lookup in another language would be
        // counted too.
        static bool IsMissingLine(LogLine l) => l.Message.Contains("translation for \"Nowhere\"", StringComparison.Ordinal);
    }

    /// <summary>
    /// Each table has its own defect. DE is cut off and cannot be parsed, so the whole language is
    /// dropped. FR holds a number and an object, which are skipped while its texts stay. RU is
    /// valid JSON, but its letters lie outside the glyph coverage provided here, so it is not
    /// offered.
    /// </summary>
    [Fact]
    public void Broken_tables_are_left_out_or_trimmed_with_one_line_each_and_base_tables_fill_the_gaps()
    {
        WithResources(root =>
        {
            using var host = Host(root, system: "French",
                provide: s => s.Provide<IGlyphCoverage>(new AsciiAndLatin1()));
            // Asked directly because its GetString takes the language as an argument, so the
            // lookup does not depend on the current language.
            var tables = host.App.Scene.FindFirst<I18nResourcesManager>(includeInactive: true)!;

            Assert.Equal(["EN", "FR"], host.Root.i18nManager!.GetLanguages());
            Assert.Equal("Réglages", tables.GetString("Settings", "FR"));
            // "Close" exists only in the base table, so the base fills the gap. "On" is in both,
            // and the next check expects "Oui" from the main table, not "Activé" from the base.
            Assert.Equal("Fermer", tables.GetString("Close", "FR"));
            Assert.Equal("Oui", tables.GetString("On", "FR"));
            // Assert.Single fails on a repeated line as well as on a missing one, so each defect
            // must be reported exactly once.
            Assert.Single(host.Log.Lines, l => l.Message.Contains("I18n/DE is not JSON", StringComparison.Ordinal));
            Assert.Single(host.Log.Lines, l => l.Message.Contains("I18n/FR: entries that are not texts are skipped: Count, Nested", StringComparison.Ordinal));
            Assert.Single(host.Log.Lines, l => l.Message.Contains("language RU is not offered", StringComparison.Ordinal));
            Assert.True(host.Log.Contains("no flag image Sprites/I18n/FR.png"));
            // No flags were passed to WithResources, so the current language has no sprite and the
            // path is null.
            Assert.Null(host.Root.i18nManager.GetCurrentStrite());
        },
        [
            ("EN", """{ "Settings": "Settings" }"""),
            ("FR", """{ "Settings": "Réglages", "On": "Oui", "Count": 3, "Nested": { "a": "b" } }"""),
            ("DE", """{ "Settings": "Einstell"""),
            ("RU", """{ "Settings": "Настройки" }"""),
        ],
        bases: [("FR", """{ "Close": "Fermer", "On": "Activé" }""")]);
    }

    [Fact]
    public void A_text_the_game_rewrites_is_translated_from_its_new_text()
    {
        WithResources(root =>
        {
            using var host = Host(root, system: "French");
            var go = new Engine.Scene.GameObject("Label");
            var text = (Text)go.AddComponent(new Text { Value = "Settings" });
            // No key is set, so the element has to take the label's own value, "Settings", as the
            // key.
            go.AddComponent(new I18nElement());
            host.App.Scene.Add(go);
            host.Frame();
            Assert.Equal("Réglages", text.Value);

            // Overwrites the translated "Réglages" with a new English text. The next frame must
            // treat "Open" as a new key; an element that held on to its first key would put
            // "Réglages" back.
            text.Value = "Open";
            host.Frame();
            Assert.Equal("Ouvrir", text.Value);
        }, [("EN", """{ "Settings": "Settings", "Open": "Open" }"""), ("FR", """{ "Settings": "Réglages", "Open": "Ouvrir" }""")]);
    }

    /// <summary>
    /// Guards the data files. A new key in the English table, a new HUD title or a new gift name
    /// fails here until the tables contain it.
    /// </summary>
    [Fact]
    public void Every_shipped_language_translates_every_key_of_the_English_tables_and_the_HUD_texts()
    {
        var root = GameHost.ResourcesRoot;
        // Deserializing to string values throws on a number or a nested object, so reading a file
        // already checks that it holds nothing but texts.
        static Dictionary<string, string> Read(string file) =>
            JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;

        // The folders are checked separately, each against its own EN.json, so a key missing from
        // one is not excused by the other.
        foreach (var folder in new[] { "I18n", "I18nBase" })
        {
            var english = Read(Path.Combine(root, folder, "EN.json"));
            var codes = Directory.GetFiles(Path.Combine(root, folder), "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
            // Ten languages are the minimum. A further table in the folder is allowed and then has
            // to pass the same checks below.
            Assert.Superset(new HashSet<string?> { "EN", "FR", "DE", "ES", "PT", "IT", "NL", "PL", "RU", "TR" }, codes.ToHashSet());
            static string Plain(string key) => key.Split(PluralRules.SEPARATOR)[0];
            // Plain keys of the texts that have plural forms in English; this set decides which
            // keys need forms in the other languages.
            var counted = english.Keys.Where(k => k.Contains(PluralRules.SEPARATOR)).Select(Plain).ToHashSet();
            foreach (var code in codes)
            {
                var table = Read(Path.Combine(root, folder, code + ".json"));
                // Keys with a plural form are left out here, because their number differs by
                // language: Polish needs few and many forms that English lacks.
                Assert.Equal(english.Keys.Where(k => !k.Contains(PluralRules.SEPARATOR)).Order(),
                    table.Keys.Where(k => !k.Contains(PluralRules.SEPARATOR)).Order());
                // Each counted text in exactly the forms the language has, beside its plain key.
                var forms = PluralRules.FormsOf(code!).Select(f => PluralRules.KeyOf("", f)).Order().ToList();
                // Cutting the plain key off the front leaves the separator and the form, which is
                // just what KeyOf returns for an empty key. Sorting both sides makes the
                // comparison independent of file order.
                Assert.All(counted, key => Assert.Equal(forms,
                    table.Keys.Where(k => k.Contains(PluralRules.SEPARATOR) && Plain(k) == key).Select(k => k[key.Length..]).Order()));
                // The opposite direction: a table may not carry plural forms for a text that
                // English does not count.
                Assert.All(table.Keys.Where(k => k.Contains(PluralRules.SEPARATOR)), k => Assert.Contains(Plain(k), counted));
                // A placeholder must be in both the key and the translation or in neither.
                // Dropping {0} would hide the number, and an added {1} would make string.Format
                // throw when only one argument is given. Singular forms are held to this too.
                Assert.All(table, e => Assert.Equal(Plain(e.Key).Contains("{0}"), e.Value.Contains("{0}")));
                Assert.All(table, e => Assert.Equal(Plain(e.Key).Contains("{1}"), e.Value.Contains("{1}")));
                Assert.True(File.Exists(Path.Combine(root, "Sprites", "I18n", code + ".png")), code + " has no flag");
            }
        }

        // Only the main English table counts from here on; a HUD text found just in I18nBase would
        // fail.
        var keys = Read(Path.Combine(root, "I18n", "EN.json")).Keys.ToHashSet();
        var hud = root + "/Ui/buttons.json";
        var config = JsonSerializer.Deserialize<HudConfig>(File.ReadAllText(hud), Engine.Resources.ResourceStore.JsonOptions)!;
        foreach (var tab in config.tabs)
        {
            Assert.Contains(tab.title, keys);
            Assert.All(tab.buttons, b => Assert.Contains(b.title, keys));
            // Buttons with an empty unit are skipped, as they have nothing to translate.
            Assert.All(tab.buttons.Where(b => b.endSymbole.Length > 0), b => Assert.Contains(b.endSymbole, keys));
        }

        // Uses the constants themselves and not copies of their texts, so rewording one without
        // updating the English table fails the check below.
        string[] panels =
        [
            Rewards.MenuGift.TITLE, Rewards.MenuGift.AWAY, Rewards.MenuGift.AWAY_CAPPED, Rewards.MenuGift.EARNED,
            Rewards.MenuGift.TAKE, Rewards.MenuGift.TRIPLE, Rewards.MenuGift.MINUTES, Rewards.MenuGift.HOURS,
            Rewards.MenuGift.DAYS, Rewards.MenuWin.TITLE_FINISH, Rewards.MenuWin.TITLE_NOT_FINISH,
            Rewards.MenuWin.SUBTITLE_FINISH, Rewards.MenuWin.SUBTITLE_NOT_FINISH, Rewards.MenuWin.EARNED,
            Rewards.MenuWin.NEW_WORLD, Rewards.MenuWin.DOUBLE_COINS, Rewards.MenuWin.CONTINUE, Rewards.ButtonReward.CLAIMED,
            Rewards.MenuRewardTree.TITLE, Rewards.MenuRewardTree.SUBTITLE, Rewards.MenuRewardTree.BACK,
            Rewards.MenuRewardTree.ALL_CLAIMED, Game.COINS_MESSAGE, BoostTexts.SPEED_BOOST, BoostTexts.COIN_BOOST,
            BoostTexts.OFFERS_WAITING, BoostTexts.OFFERS_READY, BoostTexts.THUNDER, BoostTexts.SKY_BREAKER,
            BoostTexts.EARTH_BREAKER, BoostTexts.AUTO_COLLECT, BoostTexts.DOUBLE_WORKERS, BoostTexts.BANNER_HEAD,
            BoostTexts.BANNER_TAIL, BoostTexts.BANNER_TITLE, BoostTexts.BANNER_DISMISS, BoostTexts.DAY_TIMER,
            ButtonBonus.UNLOCKED_TEXT, Rewards.MenuWin.NEW_WORLD_NOTE, Rewards.MenuWin.DOUBLE_COINS_NOTE,
            Rewards.MenuWin.CONTINUE_NOTE, MinedReadout.WORLD, MinedReadout.PATTERN, BoostTexts.SECONDS,
            BoostTexts.MINUTES, BoostTexts.MINUTES_SECONDS,
        ];
        Assert.All(panels, text => Assert.Contains(text, keys));

        // The gift names shown in the reward tree.
        var gifts = Directory.GetFiles(Path.Combine(root, "Rewards"), "*.json", SearchOption.AllDirectories)
            .Select(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("gift").GetProperty("name").GetString()!)
            .ToList();
        // Assert.All passes on an empty list, so without this line a moved or empty Rewards folder
        // would go unnoticed.
        Assert.NotEmpty(gifts);
        Assert.All(gifts, name => Assert.Contains(name, keys));
    }

    [Fact]
    public void The_offline_earnings_panel_speaks_the_players_language()
    {
        using var host = new ServicesHost(platform: p => p.SystemLanguage = "Dutch");
        host.Step(0.2f);
        var gift = OMBehaviour.GAME.menuGift!;
        // Opens the panel directly, so its texts can be checked without simulating an absence
        // first.
        gift.GameObject.SetActive(true);
        host.Frame();
        var texts = gift.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToHashSet();

        Assert.Contains("Welkom terug!", texts);
        Assert.Contains("Ophalen x3", texts);
        // 125 minutes are 2 hours and 5 minutes, with the minutes padded to two digits.
        Assert.Equal("2 u 05 min", Rewards.MenuGift.FormatAway(125));
    }

    /// <summary>
    /// These texts are put together from numbers, so a change of language has to rebuild them,
    /// including the spacing: "0% mined" becomes "0 % abgebaut".
    /// </summary>
    [Fact]
    public void Durations_the_mined_line_and_the_world_line_follow_a_change_of_language()
    {
        using var host = new ServicesHost();
        host.Step(0.5f);
        var readout = host.App.Scene.FindFirst<MinedReadout>()!;
        Assert.Equal(("0% mined", "World 1", "1m30"), (readout.tMined.Value, readout.tWorld!.Value, BoostTexts.Duration(90)));

        Delvora.Services.OMManager.instance.i18nManager!.SetLanguage("DE");
        host.Frame();

        Assert.Equal(("0 % abgebaut", "Welt 1"), (readout.tMined.Value, readout.tWorld.Value));
        // One value for each pattern: 45 is below a minute and shows seconds, 120 is a whole
        // number of minutes and drops the seconds, 90 needs both parts.
        Assert.Equal(["45 s", "2 Min.", "1:30 Min."], [BoostTexts.Duration(45), BoostTexts.Duration(120), BoostTexts.Duration(90)]);
    }

    [Fact]
    public void A_French_system_shows_the_HUD_in_French()
    {
        using var host = new ServicesHost(platform: p => p.SystemLanguage = "French");
        host.Step(0.5f);
        var menu = OMBehaviour.GAME.menuGame!;

        var titles = menu.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToHashSet();
        Assert.Contains("Ouvriers", titles);
        Assert.Contains("Mineurs", titles);
        Assert.Contains("Vitesse x2", titles);
        Assert.Contains("0 % extrait", titles);
        // Only the unit is compared, with its leading space, so the test does not depend on the
        // starting capacity.
        Assert.EndsWith(" blocs", menu.bbWorkersCapacity.tLevel!.Value, StringComparison.Ordinal);

        // The units follow a change of language at the buttons' next refresh.
        host.Data.SetLanguage("DE");
        // A longer step than one frame, because the buttons rewrite their units at a refresh of
        // their own.
        host.Step(0.2f);
        Assert.EndsWith(" Blöcke", menu.bbWorkersCapacity.tLevel!.Value, StringComparison.Ordinal);
    }

    private sealed class AsciiAndLatin1 : IGlyphCoverage
    {
        /// <summary>
        /// Accepts code points up to U+017F, which takes in accented letters such as é (U+00E9).
        /// Cyrillic starts at U+0400, so a Russian table fails the coverage check.
        /// </summary>
        public bool Covers(int codepoint) => codepoint < 0x180;
    }
}
