/*
 * Exercises the player values kept by DataManager (coins, level, name, character, last visit) and
 * the static ADataManager helpers for flags and objects. Each test first opens a FrameFixture,
 * because its host supplies the in-memory store, log and settable clock that the data calls work
 * on. A test either writes through DataManager and inspects the raw store, or seeds the raw store
 * and reads through DataManager. Raw keys end in the suffix 1, which callers of the ADataManager
 * helpers leave out.
 */
using Delvora.Engine.Storage;
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class DataManagerTests
{
    private static readonly DateTimeOffset Noon = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Integer division drops the seconds, giving the whole minutes since 1970 that TIMEMINUTES1
    /// holds as text.
    /// </summary>
    private static long Minute(DateTimeOffset t) => t.ToUnixTimeSeconds() / 60;

    [Fact]
    public void A_new_player_reads_every_default()
    {
        using var f = new FrameFixture();
        var data = new DataManager();

        Assert.Equal(0UL, data.GetCoins());
        Assert.Equal(0UL, data.GetCoinsTotal());
        Assert.Equal(0UL, data.GetCoinsShape());
        Assert.Equal(1, data.GetLevel());
        Assert.Equal("Player", data.GetPseudo());
        // The default is -1 and not 0, since 0 is itself a character number.
        Assert.Equal(-1, data.GetNumCharacter());
        // Reading a default must not write it: the store is still empty after six reads.
        Assert.Empty(f.Store.Values);
    }

    [Fact]
    public void Values_are_stored_under_the_key_with_its_version_suffix_and_64_bit_amounts_as_text()
    {
        using var f = new FrameFixture();
        var data = new DataManager();

        data.AddCoins(100);
        data.NextLevel();
        data.SetPseudo("Ada");
        data.UnlockNumCharacter(3);

        Assert.Equal(StoredValue.From("100"), f.Store.Values["COINS1"]);
        Assert.Equal(StoredValue.From("100"), f.Store.Values["COINSTOTAL1"]);
        Assert.Equal(StoredValue.From(2), f.Store.Values["LEVEL1"]);
        Assert.Equal(StoredValue.From("Ada"), f.Store.Values["PSEUDO1"]);
        // The character number is part of the key: NUMCHARACTER, then 3, then the suffix 1. The
        // value 1 marks it as unlocked.
        Assert.Equal(StoredValue.From(1), f.Store.Values["NUMCHARACTER31"]);
    }

    [Fact]
    public void AddCoins_raises_the_balance_and_both_totals_and_returns_the_balance()
    {
        using var f = new FrameFixture();
        // Three different starting values expose a mix-up between the keys: adding 5 must give 15,
        // 55 and 25.
        f.Store.SetString("COINS1", "10");
        f.Store.SetString("COINSTOTAL1", "50");
        f.Store.SetString("COINSSHAPE1", "20");
        var data = new DataManager();

        Assert.Equal(15UL, data.AddCoins(5));
        Assert.Equal(15UL, data.GetCoins());
        Assert.Equal(55UL, data.GetCoinsTotal());
        Assert.Equal(25UL, data.GetCoinsShape());
    }

    [Fact]
    public void A_save_at_the_old_ceiling_loads_every_coin_and_grows_past_it()
    {
        using var f = new FrameFixture();
        // One below the ulong maximum, so that adding 10 must carry the balance past 64 bits. The
        // lifetime total below starts at the maximum itself.
        f.Store.SetString("COINS1", (ulong.MaxValue - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Store.SetString("COINSTOTAL1", "18446744073709551615");
        var data = new DataManager();

        Assert.Equal(ulong.MaxValue - 1, data.GetCoins());
        Assert.Equal(ulong.MaxValue, data.GetCoinsTotal());
        Assert.Equal(Amount.FromULong(ulong.MaxValue - 1) + 10, data.AddCoins(10));
        Assert.True(data.GetCoinsTotal() > ulong.MaxValue);
        // COINSSHAPE1 was not seeded, so this total starts from 0 and holds just the 10 added.
        Assert.Equal(10UL, data.GetCoinsShape());
        // Spent back under 2^64 it is stored in the old form again, digit for digit.
        data.SpendCoins(Amount.FromULong(ulong.MaxValue - 1) + 10);
        // The spend above brought the balance to exactly 0, so this leaves it at 2^64 - 1, which
        // must be written with all its digits and not as a rounded mantissa.
        data.AddCoins(ulong.MaxValue);
        Assert.Equal("18446744073709551615", f.Store.GetString("COINS1", ""));
        // "holds" appears in the message logged for an unusable entry; the two large seeded values
        // must not cause one.
        Assert.DoesNotContain(f.Log.Lines, l => l.Message.Contains("holds", StringComparison.Ordinal));
    }

    /// <summary>
    /// Overspending is not refused: 20 less 30 ends at 0, just as 20 less 20 does, so the returned
    /// balance does not tell whether the coins sufficed.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 0)]
    [InlineData(20, 20, 0)]
    [InlineData(20, 5, 15)]
    [InlineData(0, 1, 0)]
    public void SpendCoins_lowers_the_balance_floored_at_zero_and_leaves_the_totals(ulong balance, ulong spend, ulong left)
    {
        using var f = new FrameFixture();
        var data = new DataManager();
        data.AddCoins(balance);

        Assert.Equal(left, data.SpendCoins(spend));
        Assert.Equal(left, data.GetCoins());
        Assert.Equal(balance, data.GetCoinsTotal());
        Assert.Equal(balance, data.GetCoinsShape());
    }

    [Fact]
    public void Resetting_clears_the_balance_and_the_world_total_but_not_the_lifetime_total()
    {
        using var f = new FrameFixture();
        var data = new DataManager();
        data.AddCoins(40);

        data.ResetCoins();
        data.ResetCoinsShape();

        Assert.Equal(0UL, data.GetCoins());
        Assert.Equal(0UL, data.GetCoinsShape());
        Assert.Equal(40UL, data.GetCoinsTotal());
        // Resetting leaves an entry with the text "0" in the store; the key is not deleted.
        Assert.Equal(StoredValue.From("0"), f.Store.Values["COINS1"]);
    }

    [Fact]
    public void Levels_go_up_without_bound_and_down_no_lower_than_one()
    {
        using var f = new FrameFixture();
        var data = new DataManager();

        // With nothing stored the level reads 1, so this step down already meets the floor.
        Assert.Equal(1, data.PrevLevel());
        Assert.Equal(2, data.NextLevel());
        Assert.Equal(3, data.NextLevel());
        Assert.Equal(2, data.PrevLevel());
        Assert.Equal(2, data.GetLevel());
    }

    [Theory]
    [InlineData(0, 1)]  // 12:00:00 -> 12:01:30
    [InlineData(45, 2)] // 12:00:45 -> 12:02:15
    public void TimeMinutes_counts_whole_minutes_since_the_previous_call(int startSecond, long expected)
    {
        using var f = new FrameFixture();
        var data = new DataManager();
        f.Platform.UtcNow = Noon.AddSeconds(startSecond);

        // Without a stored minute there is nothing to measure from, so the first call returns 0
        // and stores the current minute for the next one.
        Assert.Equal(0L, data.TimeMinutes());
        Assert.Equal(StoredValue.From(Minute(f.Platform.UtcNow).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            f.Store.Values["TIMEMINUTES1"]);

        f.Platform.UtcNow = f.Platform.UtcNow.AddSeconds(90);
        // The same 90 seconds count as 1 or 2 because both times are cut to whole minutes before
        // subtracting: 12:00:45 counts as 12:00 and 12:02:15 as 12:02.
        Assert.Equal(expected, data.TimeMinutes());
    }

    [Fact]
    public void Destroying_the_stored_values_records_the_current_minute_also_when_quitting()
    {
        using var f = new FrameFixture();
        // The component must sit on a scene root, since quitting the scene is what destroys it and
        // so triggers the write.
        var data = f.AddRoot("Data", new DataManager());
        f.Platform.UtcNow = Noon.AddHours(3);

        f.Scene.Quit();

        Assert.True(data.IsDestroyed);
        f.Platform.UtcNow = Noon.AddHours(5);
        // A new instance reads the same store: 120 is 17:00 minus the 15:00 recorded on quitting.
        Assert.Equal(120L, new DataManager().TimeMinutes());
    }

    [Fact]
    public void Character_zero_is_always_unlocked_and_others_only_once_unlocked()
    {
        using var f = new FrameFixture();
        var data = new DataManager();

        Assert.True(data.IsUnlockNumCharacter(0));
        Assert.False(data.IsUnlockNumCharacter(1));
        data.UnlockNumCharacter(1);
        Assert.True(data.IsUnlockNumCharacter(1));

        data.SetNumCharacter(1);
        Assert.Equal(1, data.GetNumCharacter());
    }

    [Theory]
    [InlineData("COINS1", "abc")]
    [InlineData("COINS1", "-5")]
    [InlineData("COINS1", "")]
    [InlineData("COINS1", "1.5")]
    [InlineData("COINS1", "NaN")]
    [InlineData("TIMEMINUTES1", "soon")]
    public void A_stored_amount_or_time_that_is_not_a_number_reads_as_its_default_and_is_logged_once(string key, string text)
    {
        using var f = new FrameFixture();
        f.Store.SetString(key, text);
        var data = new DataManager();

        if (key == "COINS1")
        {
            Assert.Equal(0UL, data.GetCoins());
            // The second read gives the default again but must not log again.
            Assert.Equal(0UL, data.GetCoins());
            // The unreadable balance counts as 0, so adding 7 gives 7.
            Assert.Equal(7UL, data.AddCoins(7));
        }
        else
        {
            Assert.Equal(0L, data.TimeMinutes());
            Assert.Equal(0L, data.TimeMinutes());
        }

        Assert.Single(f.Log.Lines, l => l.Message.Contains(key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void GetBool_is_true_only_for_a_stored_one(int? stored, bool defaultValue, bool expected)
    {
        using var f = new FrameFixture();
        // A null row leaves the key absent, the case in which defaultValue decides. Stored 0, 2
        // and -1 read as false although their default is true.
        if (stored is { } s)
        {
            f.Store.SetInt("FLAG1", s);
        }

        // The helper appends the suffix, so FLAG finds the FLAG1 entry seeded above.
        Assert.Equal(expected, ADataManager.GetBool("FLAG", defaultValue));
    }

    [Fact]
    public void Objects_round_trip_as_json_and_unreadable_text_falls_back_to_the_default_text()
    {
        using var f = new FrameFixture();
        var counters = new Dictionary<string, double> { ["sessions"] = 3, ["minutes"] = 12.5 };

        ADataManager.SetObject("COUNTERS", counters);
        Assert.Equal(counters, ADataManager.GetObject<Dictionary<string, double>>("COUNTERS", "{}"));
        // The default is JSON text, not an object: for a missing key "{}" is parsed and yields an
        // empty dictionary.
        Assert.Empty(ADataManager.GetObject<Dictionary<string, double>>("MISSING", "{}")!);

        // Writing to the raw key bypasses SetObject, which would have produced valid JSON.
        f.Store.SetString("COUNTERS1", "{not json");
        Assert.Empty(ADataManager.GetObject<Dictionary<string, double>>("COUNTERS", "{}")!);
        Assert.Single(f.Log.Lines);

        ADataManager.DeleteKey("COUNTERS");
        Assert.False(ADataManager.HasKey("COUNTERS"));
    }

    /// <summary>
    /// At int.MaxValue a step up stays put. At int.MinValue a step up adds 1 and is not raised to
    /// level 1, while a step down lands on the floor of 1.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue - 1)]
    [InlineData(int.MinValue, int.MinValue + 1, 1)]
    [InlineData(1, 2, 1)]
    public void Levels_at_the_ends_of_the_int_range_step_without_wrapping(int stored, int next, int prev)
    {
        using var f = new FrameFixture();
        var data = new DataManager();

        f.Store.SetInt("LEVEL1", stored);
        Assert.Equal(next, data.NextLevel());
        // NextLevel has overwritten the entry, so the starting level is put back before the step
        // down.
        f.Store.SetInt("LEVEL1", stored);
        Assert.Equal(prev, data.PrevLevel());
    }

    [Fact]
    public void Coin_text_past_64_bits_reads_as_its_amount_and_is_written_as_mantissa_and_exponent()
    {
        using var f = new FrameFixture();
        f.Store.SetString("COINS1", "18446744073709551616");
        f.Store.SetString("COINSTOTAL1", "2.5e40");
        var data = new DataManager();

        Assert.Equal(Amount.FromULong(ulong.MaxValue) + 1, data.GetCoins());
        data.AddCoins(10);
        // 10 is too small to change a total of 2.5e40, so the text comes back as seeded.
        Assert.Equal("2.5e40", f.Store.GetString("COINSTOTAL1", ""));
        Assert.Equal(Amount.FromScientific(2.5, 40), data.GetCoinsTotal());
        Assert.DoesNotContain(f.Log.Lines, l => l.Message.Contains("holds", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row is long.MinValue: subtracting it from the current minute would overflow a
    /// long, so a negative entry has to be caught before the difference is taken.
    /// </summary>
    [Theory]
    [InlineData("-9223372036854775808")]
    [InlineData("-1")]
    public void A_last_visit_before_1970_counts_as_no_time_away_and_is_logged(string stored)
    {
        using var f = new FrameFixture();
        f.Platform.UtcNow = Noon;
        f.Store.SetString("TIMEMINUTES1", stored);
        var data = new DataManager();

        Assert.Equal(0, data.TimeMinutes());
        // The unusable entry is replaced by the current minute, so the next visit is measured from
        // now.
        Assert.Equal(StoredValue.From(Minute(Noon).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            f.Store.Values["TIMEMINUTES1"]);
        Assert.Single(f.Log.Lines, l => l.Message.Contains("TIMEMINUTES1 holds", StringComparison.Ordinal));
    }
}
