/*
 * Drives the settings panel of a fully built game through its buttons and checks the stored
 * values, recorders, texts and canvas behind it. Most tests call Started, show the panel, click,
 * and read the result at once or after a frame. FakeDisplay goes in through the platform callback,
 * before the game is built, because the desktop section depends on it. One test enqueues pointer
 * events instead of calling Click, to cover the way from screen position to button. Hosts are not
 * shared, so a switch flipped in one test cannot leak into another.
 */
using System.Text.Json.Nodes;
using Delvora.Engine.Platform;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class SettingManagerTests
{
    /// <summary>
    /// Runs 0.1 s, which is six frames at 60 a second, before handing over the host, so that tests
    /// find the managers in place. Platform changes have to come in as the callback, since the game
    /// is already running on return.
    /// </summary>
    private static ServicesHost Started(Dictionary<string, JsonNode?>? config = null, Action<Support.TestPlatform>? platform = null)
    {
        var host = new ServicesHost(config, platform: platform);
        host.Step(0.1f);
        return host;
    }

    private static Image ImageOf(Button b) => b.GetComponent<Image>()!;

    [Fact]
    public void The_gear_opens_the_panel_and_the_close_button_and_backdrop_hide_it()
    {
        using var host = Started();
        var panel = host.Root.settingManager!;
        Assert.False(panel.IsShown);

        OMBehaviour.GAME.menuGame!.bSetting.Click();
        Assert.True(panel.IsShown);
        panel.bClose.Click();
        Assert.False(panel.IsShown);

        panel.Show();
        panel.bCloseBlackBG.Click();
        Assert.False(panel.IsShown);
        // Closing a panel that is already hidden reports false.
        Assert.False(panel.Close());
    }

    [Fact]
    public void After_each_change_of_language_the_open_panel_reads_as_if_opened_in_that_language()
    {
        // With display settings present the desktop rows exist as well, so their texts take part
        // in the comparison.
        using var host = Started(platform: p => p.DisplaySettings = new FakeDisplay());
        var panel = host.Root.settingManager!;
        var i18n = host.Root.i18nManager!;
        // Collects the texts anew at each call, in component order, so two calls can be compared
        // item by item.
        string[] Texts() => [.. panel.content!.GetComponentsInChildren<Text>().Select(t => t.Value)];
        panel.Show();
        host.Frame();

        for (var i = 0; i < i18n.languageCount; i++)
        {
            panel.bLang!.Click();
            host.Frame();
            // Read before the panel is closed: these are the texts changed in place, to be held
            // against those of a fresh opening in the same language.
            var live = Texts();
            panel.Close();
            panel.Show();
            host.Frame();

            Assert.Equal(Texts(), live);
        }
    }

    [Fact]
    public void Each_switch_flips_its_stored_value_and_its_tint_follows()
    {
        using var host = Started();
        var panel = host.Root.settingManager!;
        panel.Show();

        // The getters are passed as delegates so that the value is read after each click. The
        // first assertion in the loop also requires the three settings to start switched on.
        foreach (var (button, read) in new (Button, Func<bool>)[]
                 {
                     (panel.bSoundEffect, host.Data.GetSoundEffect),
                     (panel.bSoundMusic, host.Data.GetSoundMusic),
                     (panel.bVibration, host.Data.GetVibration),
                 })
        {
            Assert.Equal(SettingManager.COLOR_ON, ImageOf(button).Color);
            button.Click();
            Assert.False(read());
            Assert.Equal(SettingManager.COLOR_OFF, ImageOf(button).Color);
            button.Click();
            Assert.True(read());
            Assert.Equal(SettingManager.COLOR_ON, ImageOf(button).Color);
        }
    }

    [Fact]
    public void The_music_switch_pauses_the_music_at_once_and_resumes_it_where_it_stopped()
    {
        using var host = Started();
        var panel = host.Root.settingManager!;
        host.Sound.PlayMusic("Meadow");
        var music = host.Sound.GetMusicAudiosource()!;
        panel.Show();

        panel.bSoundMusic.Click();
        Assert.True(music.IsPaused);

        panel.bSoundMusic.Click();
        Assert.True(music.IsPlaying);
        // A single recorded play proves a resume: starting the track again would have added a
        // second one.
        Assert.Single(host.Audio.PlaysOf("Meadow"));
    }

    [Fact]
    public void The_vibration_switch_ticks_only_when_it_turns_vibration_on()
    {
        using var host = Started();
        var panel = host.Root.settingManager!;
        panel.Show();
        // Haptics played before the clicks are left out by counting from here.
        var before = host.Haptics.Played.Count;

        panel.bVibration.Click();
        Assert.Equal(before, host.Haptics.Played.Count);

        panel.bVibration.Click();
        // Skip drops the earlier haptics, so exactly one light tick must come from switching on.
        Assert.Equal(VibrationManager.HapticTypes.LightImpact, Assert.Single(host.Haptics.Played.Skip(before)));
    }

    /// <summary>
    /// In the first row two switches remain, so the group stays visible; in the second all three
    /// are off and the group goes too.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Switches_the_build_does_not_offer_are_hidden_and_an_empty_group_with_them(bool effects, bool music,
        bool vibration, bool groupShown)
    {
        // A single table leaves the language button hidden as well.
        var resources = I18nFixture.Resources(("EN", """{ "Settings": "Settings" }"""));
        try
        {
            // The language fixture serves as the base folder here: its entries are linked and its
            // own configuration record is read, then the three fields are replaced.
            using var host = new ServicesHost(new()
            {
                ["SoundEffect"] = effects,
                ["SoundMusic"] = music,
                ["Vibration"] = vibration,
            }, resourcesRoot: resources);
            host.Step(0.1f);
            var panel = host.Root.settingManager!;

            Assert.Equal(effects, panel.bSoundEffect.GameObject.ActiveSelf);
            Assert.Equal(music, panel.bSoundMusic.GameObject.ActiveSelf);
            Assert.Equal(vibration, panel.bVibration.GameObject.ActiveSelf);
            Assert.False(panel.bLang.GameObject.ActiveSelf);
            Assert.Equal(groupShown, panel.panelBts.ActiveSelf);
        }
        finally
        {
            // The host is declared inside the try, so its linked folder is disposed of first and
            // the folder it points to is deleted afterwards.
            Directory.Delete(resources, recursive: true);
        }
    }

    /// <summary>
    /// The gaps come to 12 and 30 frames. The first pair counts as a double tap and opens one
    /// screen; the second pair is too far apart and opens none.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 0)]
    public void Two_taps_on_the_version_line_close_together_open_the_debugging_screen(float gap, int screens)
    {
        using var host = Started();
        var panel = host.Root.settingManager!;
        panel.Show();

        panel.bVersion.Click();
        host.Step(gap);
        panel.bVersion.Click();

        Assert.Equal(screens, host.Ads.DebuggerScreens);
    }

    [Fact]
    public void The_version_line_names_the_build_the_services_and_the_group()
    {
        using var host = Started(new() { ["ABSamples"] = new JsonArray("b") });
        host.Platform.ApplicationVersion = "1.0.0";
        // The sample is read from the game because either group may be drawn; the pattern below
        // then limits it to the two allowed names.
        var group = host.Root.abTestingManager!.GetPlayerSample();

        Assert.Equal("v1.0.0  sdk2.1.0 (" + group + ")", host.Root.settingManager!.VersionLine());
        Assert.Matches("^1-(control|b)$", group);
    }

    [Fact]
    public void Nothing_on_the_panel_reacts_while_a_full_screen_ad_is_up()
    {
        using var host = Started();
        host.Step(0.5f);
        var panel = host.Root.settingManager!;
        panel.Show();
        host.AdsManager.ShowRewarded(_ => { });
        // Confirms that the ad is really up; otherwise the unchanged values below would say
        // nothing about blocked clicks.
        Assert.True(host.AdsManager.rewardedVisible);

        panel.bSoundEffect.Click();
        panel.bClose.Click();
        Assert.True(host.Data.GetSoundEffect());
        Assert.True(panel.IsShown);
    }

    /// <summary>
    /// The same two measures are used both ways round: 2688 wide gives 0.69, 1248 wide gives 0.
    /// </summary>
    [Theory]
    [InlineData(2688, 1248, 0.69f)]
    [InlineData(1248, 2688, 0f)]
    public void The_canvas_matches_height_on_a_wide_screen_and_width_on_a_tall_one(int width, int height, float match)
    {
        using var host = Started(platform: p => (p.ScreenWidth, p.ScreenHeight) = (width, height));
        Assert.Equal(match, host.Root.settingManager!.matchWidthOrHeight);
    }

    [Fact]
    public void The_desktop_section_shows_the_data_folder_and_steps_the_display_choices()
    {
        var display = new FakeDisplay();
        // A host without display settings has no desktop section at all, as opposed to a hidden
        // one.
        using (var phone = Started())
        {
            Assert.Null(phone.Root.settingManager!.gDesktop);
        }

        using var host = Started(platform: p => p.DisplaySettings = display);
        var panel = host.Root.settingManager!;
        panel.Show();
        Assert.True(panel.gDesktop!.ActiveSelf);
        Assert.Equal("/home/player/.local/share/delvora", panel.tDataFolder!.Value);

        // From the fake's starting values, one click turns full screen on, takes the frame cap
        // from 60 to 0 and the quality from auto to low. A cap of 0 is shown as Monitor.
        panel.bOpenFolder!.Click();
        panel.bFullScreen!.Click();
        panel.bFrameCap!.Click();
        panel.bQuality!.Click();
        Assert.Equal(1, display.Opened);
        Assert.True(display.FullScreen);
        Assert.Equal(0, display.FrameCap);
        Assert.Equal("Monitor", panel.tFrameCap!.Value);
        Assert.Equal("low", display.Quality);

        // The second click moves on from there: the cap goes from 0 to 30 and the quality from low
        // to high.
        panel.bFrameCap.Click();
        panel.bQuality.Click();
        Assert.Equal((30, "high"), (display.FrameCap, display.Quality));
    }

    [Fact]
    public void A_long_data_folder_keeps_its_start_and_its_own_name_at_the_rows_size()
    {
        // The path has 151 characters: 13 at the start, six folders of 21, and 12 for the last
        // name.
        var display = new FakeDisplay { DataFolder = "/home/player/" + string.Concat(Enumerable.Repeat("a-rather-long-folder/", 6)) + "delvora-save" };
        using var host = Started(platform: p => p.DisplaySettings = display);
        var panel = host.Root.settingManager!;
        // Taken before the first opening, to prove that the text is made to fit by cutting it and
        // not by shrinking the font.
        var size = panel.tDataFolder!.FontSize;
        // A second round shows that reopening cuts the whole path again with the same result.
        for (var opening = 0; opening < 2; opening++)
        {
            // Each opening writes the whole path again.
            panel.Show();
            host.Frame();
            var shown = panel.tDataFolder.Value;
            Assert.StartsWith("/home/pl", shown);
            Assert.EndsWith("/delvora-save", shown);
            Assert.Contains(MiddleElision.ELLIPSIS, shown);
            var width = panel.tDataFolder.GetComponent<RectTransform>()!.SizeDelta.X;
            // Estimates the line's width as characters times font size times the advance of one
            // glyph. It must fit the row yet fill at least 90% of it, so cutting away too much
            // fails as well.
            Assert.InRange(shown.Length * size * (MiddleElision.GLYPH_WIDTH + panel.tDataFolder.LetterSpacing), width * 0.9f, width);
            Assert.Equal(size, panel.tDataFolder.FontSize);
            panel.Close();
        }
    }

    /// <summary>
    /// The three dots count towards the maximum. At 7, four letters remain and split 2 and 2; at 8,
    /// five remain and the odd one goes to the end; at 9, six split 3 and 3. A line of exactly the
    /// maximum length stays whole.
    /// </summary>
    [Theory]
    [InlineData("/home/player", 12, "/home/player")]
    [InlineData("abcdefghij", 7, "ab...ij")]
    [InlineData("abcdefghij", 8, "ab...hij")]
    [InlineData("abcdefghij", 9, "abc...hij")]
    public void A_line_is_cut_in_the_middle_to_its_length(string line, int max, string shown) =>
        Assert.Equal(shown, MiddleElision.Elide(line, max));

    [Fact]
    public void A_press_on_the_open_panel_reaches_its_switch_and_never_the_world_behind()
    {
        using var host = Started();
        var panel = host.Root.settingManager!;
        panel.Show();
        host.Frame();
        var coins = host.Store.GetString("COINS1");
        var rect = panel.bSoundEffect.GetComponent<RectTransform>()!;
        var canvas = panel.content.Transform.Parent!.GameObject.GetComponent<UiCanvas>()!;
        // Pointer events carry screen positions, so the button's pivot is converted through the
        // canvas that holds the panel.
        var centre = canvas.CanvasToScreen(rect.CanvasPivot);

        // Press and release go into separate frames, as a real tap would.
        host.App.Pointers.Enqueue(new Engine.Input.PointerEvent(0, Engine.Input.PointerPhase.Down, centre));
        host.Frame();
        host.App.Pointers.Enqueue(new Engine.Input.PointerEvent(0, Engine.Input.PointerPhase.Up, centre));
        host.Frame();

        Assert.False(host.Data.GetSoundEffect());
        // The stored coins are compared as text with those before the press; a tap that also
        // reached the world could have changed them.
        Assert.Equal(coins, host.Store.GetString("COINS1"));
    }

    /// <summary>
    /// Keeps the display choices in memory so a test can read what the panel set. The starting
    /// values matter, as the expected steps are counted from them.
    /// </summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        /// <summary>
        /// A count, not a flag, so that one click opening the folder twice would be noticed.
        /// </summary>
        public int Opened { get; private set; }

        public string DataFolder { get; set; } = "/home/player/.local/share/delvora";

        public void OpenDataFolder() => Opened++;

        public bool FullScreen { get; set; }

        public int FrameCap { get; set; } = 60;

        public string Quality { get; set; } = "auto";
    }
}
