/*
 * Checks how stored switches, counters, install time and the revenue map behave, through the data
 * object of a ServicesHost and the raw keys beneath it. Tests seed a MemoryKeyValueStore before
 * the host is built, then read results through the data object, the store or the recording sinks.
 * Two hosts on one store act as a restart, while a host given no store acts as a fresh install.
 * The literal key names are part of what is tested, because renaming one in the services would
 * lose the values already saved under it.
 */
using Delvora.Engine.Storage;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class OMDataManagerTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults_and_writes_its_install_time_once()
    {
        using var host = new ServicesHost();
        var data = host.Data;

        Assert.True(data.GetSoundEffect());
        Assert.True(data.GetSoundMusic());
        Assert.True(data.GetVibration());
        // The language service stores the system language (English here) at its creation.
        Assert.Equal("EN", data.GetLanguage());
        Assert.True(data.HasLanguage());
        Assert.True(data.GetGdprAds());
        Assert.True(data.GetGdprAnalytics());
        Assert.Equal(0, data.GetInterstitialsNb());
        Assert.Equal(0, data.GetRewardedsNb());
        Assert.Equal(0, data.GetPlayerGameCount());
        Assert.Equal("", data.GetPlayerSample());
        Assert.Empty(data.GetKestrelRevenue());
        Assert.Equal(0, data.GetDiffTimestamp());

        // Read straight from storage, so the check covers the persisted seconds and not a value
        // worked out on the call.
        var installTime = host.Store.GetInt("TIMESTAMP1");
        Assert.Equal(host.Platform.UtcNow.ToUnixTimeSeconds(), installTime);

        // A later start on the same storage keeps the first install time.
        using var later = new ServicesHost(store: host.Store);
        // Both hosts begin at the same clock time, so moving this one by two hours gives 2 * 3600
        // = 7200 seconds since the install time that the first host stored.
        later.Platform.UtcNow = later.Platform.UtcNow.AddHours(2);
        Assert.Equal(installTime, host.Store.GetInt("TIMESTAMP1"));
        Assert.Equal(7200, later.Data.GetDiffTimestamp());
    }

    /// <summary>
    /// The null row leaves the keys absent, which reads as on, just like a stored 1, so its toggle
    /// writes 0. A stored 2 reads as off and its toggle writes 1; flipping with 1 - value would
    /// store -1 instead.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(2, false, 1)]
    public void A_switch_is_on_only_for_a_stored_1_and_a_toggle_stores_the_opposite(int? stored, bool reads, int afterToggle)
    {
        var store = new MemoryKeyValueStore();
        if (stored is { } value)
        {
            store.SetInt("SOUNDMUSIC1", value);
            store.SetInt("SOUNDEFFECT1", value);
            store.SetInt("VIBRATION1", value);
        }

        using var host = new ServicesHost(store: store);
        var data = host.Data;
        Assert.Equal(reads, data.GetSoundMusic());
        Assert.Equal(reads, data.GetSoundEffect());
        Assert.Equal(reads, data.GetVibration());

        data.ToggleSoundMusic();
        data.ToggleSoundEffect();
        data.ToggleVibration();
        Assert.Equal(afterToggle, store.GetInt("SOUNDMUSIC1"));
        Assert.Equal(afterToggle, store.GetInt("SOUNDEFFECT1"));
        Assert.Equal(afterToggle, store.GetInt("VIBRATION1"));
    }

    /// <summary>
    /// Lower milestones passed on the way may also be in the sinks: counting interstitials up to 15
    /// passes 10 and sends that event too. Assert.Single with an expected value tolerates this, as
    /// it counts just the entries equal to that value.
    /// </summary>
    [Theory]
    [InlineData("interstitial", 10, "10_interstitials_watched")]
    [InlineData("interstitial", 15, "15_interstitials_watched")]
    [InlineData("rewarded", 2, "2_rewardeds_watched")]
    [InlineData("rewarded", 7, "7_rewardeds_watched")]
    public void An_ad_count_milestone_is_sent_once_per_install(string format, int milestone, string eventName)
    {
        var store = new MemoryKeyValueStore();
        using (var host = new ServicesHost(store: store))
        {
            void Increment()
            {
                if (format == "interstitial")
                {
                    host.Data.IncrementInterstitialsNb();
                }
                else
                {
                    host.Data.IncrementRewardedsNb();
                }
            }

            // Runs milestone - 1 times: for 10, nine increments must leave the event unsent, and
            // the tenth, made after the loop, sends it.
            for (var i = 1; i < milestone; i++)
            {
                Increment();
            }

            Assert.DoesNotContain(eventName, host.Attribution.Events);
            Increment();
            Assert.Single(host.Attribution.Events, eventName);
            Assert.Single(host.Analytics.Names, "om_" + eventName);

            // Winding the counter back to reach the milestone again sends nothing: the flag is stored.
            store.SetInt(format == "interstitial" ? "INTERSTITIALS_NB1" : "REWARDEDS_NB1", milestone - 1);
            Increment();
            Assert.Single(host.Attribution.Events, eventName);
        }

        // A reinstall starts from empty storage, so the milestone can go out again.
        using var reinstalled = new ServicesHost();
        // Starts at 0 to make the full number of increments, since nothing is wound back or
        // carried over from the first host.
        for (var i = 0; i < milestone; i++)
        {
            if (format == "interstitial")
            {
                reinstalled.Data.IncrementInterstitialsNb();
            }
            else
            {
                reinstalled.Data.IncrementRewardedsNb();
            }
        }

        Assert.Single(reinstalled.Attribution.Events, eventName);
    }

    /// <summary>
    /// Losing level 3 sends no milestone, and winning level 4 does not catch up on the missed one.
    /// The first win at level 3 sends it and the second finds it already sent.
    /// </summary>
    [Fact]
    public void A_finished_level_sends_its_milestone_only_when_won_reached_exactly_and_not_yet_sent()
    {
        using var host = new ServicesHost();
        var data = host.Data;

        data.IncrementLevelPlayed(3, false);
        Assert.Empty(host.Attribution.Events);

        data.IncrementLevelPlayed(4, true);
        Assert.Empty(host.Attribution.Events);

        data.IncrementLevelPlayed(3, true);
        data.IncrementLevelPlayed(3, true);
        Assert.Equal(["3_level_reached"], host.Attribution.Events);
        // Four finished levels give four om_level_finished entries, lost or won. The milestone
        // comes right after the third, which shows that the finish is logged before the milestone
        // it triggers.
        Assert.Equal(
            ["om_level_finished", "om_level_finished", "om_3_level_reached", "om_level_finished", "om_level_finished"],
            host.Analytics.Names);
    }

    /// <summary>
    /// The rows fail at different depths: text that does not parse, valid JSON that is an array
    /// instead of an object, and an object whose amount is not a number. In these cases the read
    /// must return an empty map and not throw.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": \"text\"}")]
    public void A_stored_revenue_map_that_is_not_a_valid_map_reads_empty(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("KESTREL_REVENUE1", stored);
        using var host = new ServicesHost(store: store);

        Assert.Empty(host.Data.GetKestrelRevenue());
    }

    /// <summary>
    /// One more than int.MaxValue would wrap to -2147483648 in unchecked arithmetic, and a negative
    /// counter would then have to climb back through its milestones.
    /// </summary>
    [Fact]
    public void Counters_at_the_largest_int_stay_there_instead_of_wrapping()
    {
        var store = new MemoryKeyValueStore();
        foreach (var key in new[] { "OM_PLAYER_LAUNCH_COUNT1", "OM_PLAYER_GAME_COUNT1", "INTERSTITIALS_NB1", "REWARDEDS_NB1" })
        {
            store.SetInt(key, int.MaxValue);
        }

        using var host = new ServicesHost(store: store);
        host.Data.IncrementPlayerLaunchCount();
        host.Data.IncrementPlayerGameCount();
        host.Data.IncrementInterstitialsNb();
        host.Data.IncrementRewardedsNb();

        Assert.Equal(int.MaxValue, host.Data.GetPlayerLaunchCount());
        Assert.Equal(int.MaxValue, host.Data.GetPlayerGameCount());
        Assert.Equal(int.MaxValue, host.Data.GetInterstitialsNb());
        Assert.Equal(int.MaxValue, host.Data.GetRewardedsNb());
    }

    [Fact]
    public void The_install_time_under_a_clock_past_2038_is_the_last_second_32_bits_hold()
    {
        using var host = new ServicesHost();
        // This date is 2222121600 seconds after 1970, above int.MaxValue (2147483647), so the
        // timestamp is capped and not cast.
        host.Platform.UtcNow = new DateTimeOffset(2040, 6, 1, 0, 0, 0, TimeSpan.Zero);

        Assert.Equal(int.MaxValue, host.Data.GetTimestamp());
        // The value is 2222121600 - 4294967296, what an unchecked cast to int would have stored.
        // Subtracting this negative install time from the clock goes past the int range as well,
        // so the difference must be capped too.
        host.Store.SetInt("TIMESTAMP1", -2072845696);
        Assert.Equal(int.MaxValue, host.Data.GetDiffTimestamp());
    }

    [Fact]
    public void A_revenue_map_with_amounts_that_are_not_finite_loads_and_stores_only_finite_ones()
    {
        var store = new MemoryKeyValueStore();
        // 1e400 and -1e999 are valid JSON numbers beyond the range of double, so they parse to
        // infinities. Loading drops those two entries and keeps 0.002.
        store.SetString("KESTREL_REVENUE1", """{"BANNERa":1e400,"BANNERb":0.002,"BANNERc":-1e999}""");
        using var host = new ServicesHost(store: store);

        var map = host.Data.GetKestrelRevenue();
        Assert.Equal(new Dictionary<string, double> { ["BANNERb"] = 0.002 }, map);
        // A second read must not log the warning again, hence the single matching line after two
        // reads.
        host.Data.GetKestrelRevenue();
        Assert.Single(host.Log.Lines, l => l.Message.Contains("not finite", StringComparison.Ordinal));

        // Storing differs from loading: positive infinity (double.MaxValue * 2) is kept as
        // double.MaxValue, whereas loading drops it. NaN has no nearest finite value and its entry
        // is left out.
        host.Data.SetKestrelRevenue(new() { ["a"] = double.MaxValue * 2, ["b"] = double.NaN, ["c"] = 0.5 });
        Assert.Equal(new Dictionary<string, double> { ["a"] = double.MaxValue, ["c"] = 0.5 }, host.Data.GetKestrelRevenue());
    }
}
