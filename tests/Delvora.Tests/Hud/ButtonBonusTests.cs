/*
 * Pins the price, value and level rules of `ButtonBonus` and the way its cards react to coins,
 * videos and hiding. The arithmetic tests build a bare button with `Lone` and write its stored
 * level straight to `ADataManager`. The card tests use the buttons of the HUD in `HudHost`, which
 * counts video requests and lets `VideoSucceeds` decide how each one ends. Cards refresh on a
 * timer, so a test that changes coins or levels calls `Settle` before it reads what the card
 * shows.
 */
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Hud;

namespace Delvora.Tests.Hud;

public sealed class ButtonBonusTests
{
    /// <summary>A lone button outside the HUD with the curve under test.</summary>
    private static ButtonBonus Lone(HudHost host, ButtonBonus.Mode mode, float start, float step, float max,
        bool multiply = false, ulong coins = 100, string field = "test-bonus")
    {
        var bonus = new ButtonBonus
        {
            mode = mode,
            start = start,
            step = step,
            max = max,
            multiply = multiply,
            coins = coins,
            field = field,
        };
        // The field name doubles as the storage key, so tests set this button's level by writing
        // to "test-bonus".
        var go = new GameObject("Bonus");
        go.AddComponent(bonus);
        host.Host.Scene.Add(go);
        return bonus;
    }

    /// <summary>
    /// The price is coins × level² × 10^(world - 1): level 3 in world 3 costs 100 × 9 × 100 =
    /// 90,000. The value is start + step × (level - 1), here 5 + 2 × 2 = 9, and takes the world
    /// factor only with `multiply`, giving 900. In world 12 the factor is 99,999,997,952 instead of
    /// 10^11, hence the uneven figures in the last row.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 100UL, 5f)]
    [InlineData(1, 3, false, 900UL, 9f)]
    [InlineData(2, 1, true, 1_000UL, 50f)]
    [InlineData(2, 1, false, 1_000UL, 5f)]
    [InlineData(3, 3, true, 90_000UL, 900f)]
    [InlineData(12, 1, true, 9_999_999_795_200UL, 499_999_989_760f)]
    public void Price_and_value_follow_the_level_and_grow_tenfold_per_world(int world, int level, bool multiply,
        ulong price, float value)
    {
        using var host = new HudHost(world: world);
        var bonus = Lone(host, ButtonBonus.Mode.Default, start: 5, step: 2, max: 100, multiply: multiply);
        ADataManager.SetInt("test-bonus", level);

        Assert.Equal(price, bonus.GetCoins());
        Assert.Equal(value, bonus.GetValue());
        // With `canMultiply` off, level 1 gives the plain start value in every row, whatever the
        // world or the stored level.
        Assert.Equal(5f, bonus.GetValueByLevel(1, canMultiply: false));
    }

    [Fact]
    public void The_world_multiplier_is_single_precision_below_2_64_then_exact_and_prices_follow_it()
    {
        Assert.Equal(1UL, BonusCurve.WorldMultiplier(1));
        Assert.Equal(10UL, BonusCurve.WorldMultiplier(2));
        // 10^11 has no exact single-precision form; the nearest float is 99,999,997,952. Prices
        // depend on this rounding, so computing the factor in a wider type would change them.
        Assert.Equal(99_999_997_952UL, BonusCurve.WorldMultiplier(12));
        Assert.Equal(9_999_999_980_506_447_872UL, BonusCurve.WorldMultiplier(20));
        // World 21 needs 10^20, which is beyond the 64-bit limit of about 1.8 × 10^19, so from
        // here the factor is an exact `Amount`. The price below is then 100 × 10^20 = 10^22.
        Assert.Equal(Amount.Power10(20), BonusCurve.WorldMultiplier(21));

        using var host = new HudHost(world: 21);
        var bonus = Lone(host, ButtonBonus.Mode.Default, 1, 1, 100, coins: 100);
        Assert.Equal(Amount.Power10(22), bonus.GetCoins());
    }

    /// <summary>
    /// `max` bounds the curve in the direction it moves. Rising from 1 by 1 it reaches 10 at level
    /// 10, and falling from 10 by 1 it reaches 5 at level 6, so a value equal to `max` still
    /// counts. A flat curve never gets there and stops at 1000. A start already past `max`, a NaN
    /// limit or an infinite start gives 1, so the search ends on such input too.
    /// </summary>
    [Theory]
    [InlineData(ButtonBonus.Mode.Default, 1f, 1f, 10f, 10)]
    [InlineData(ButtonBonus.Mode.Exp, 1f, 2f, 100f, 7)]
    [InlineData(ButtonBonus.Mode.Default, 10f, -1f, 5f, 6)]
    [InlineData(ButtonBonus.Mode.Default, 3f, 0f, 5f, 1000)]
    [InlineData(ButtonBonus.Mode.Default, 50f, 1f, 10f, 1)]
    [InlineData(ButtonBonus.Mode.Default, 1f, 1f, float.NaN, 1)]
    [InlineData(ButtonBonus.Mode.Exp, float.PositiveInfinity, 0f, 100f, 1)]
    public void The_highest_level_is_the_last_whose_value_has_not_passed_max(ButtonBonus.Mode mode, float start,
        float step, float max, int expected)
    {
        using var host = new HudHost();
        var bonus = Lone(host, mode, start, step, max, multiply: true);
        Assert.Equal(expected, bonus.maxLevel);
    }

    /// <summary>
    /// The parameter is an `object` because the rows mix text and integers; its runtime type picks
    /// the setter used to store it.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData(-3)]
    [InlineData(0)]
    public void A_stored_level_that_is_not_a_positive_number_reads_as_level_1_and_is_logged(object stored)
    {
        using var host = new HudHost();
        var bonus = Lone(host, ButtonBonus.Mode.Default, 1, 1, 10);
        if (stored is string text)
        {
            ADataManager.SetString("test-bonus", text);
        }
        else
        {
            ADataManager.SetInt("test-bonus", (int)stored);
        }

        Assert.Equal(1, bonus.GetLevel());
        Assert.Equal(100UL, bonus.GetCoins());
        host.Settle();
        // The level is read at least twice above, by `GetLevel` and for the price, yet one log
        // line is expected: the warning must not repeat with each read.
        Assert.Single(host.Host.Log.Lines, e => e.Message.Contains("test-bonus1", StringComparison.Ordinal));
    }

    [Fact]
    public void Reward_grants_pass_the_highest_level_and_reset_data_returns_to_level_1()
    {
        using var host = new HudHost();
        var bonus = Lone(host, ButtonBonus.Mode.Default, 1, 1, 10);
        host.Coins = 1_000_000;
        // Starts at level 9 of 10 so that a grant of 3 crosses the limit and lands on 12. The
        // large balance shows that the refusals below come from the level and not from a lack of
        // coins.
        ADataManager.SetInt("test-bonus", bonus.maxLevel - 1);

        bonus.RewardIncrease(3);

        Assert.Equal(bonus.maxLevel + 2, bonus.GetLevel());
        Assert.True(bonus.IsFull());
        Assert.False(bonus.CanIncrease());
        Assert.False(bonus.InscreaseLevel());
        // The value is not clamped to `max` either: level 12 gives 1 + 11 × 1 = 12 although `max`
        // is 10.
        Assert.Equal(12f, bonus.GetValue());

        bonus.ResetData();
        Assert.Equal(1, bonus.GetLevel());
    }

    [Fact]
    public void The_first_purchase_needs_a_video_once_per_run_and_then_taps_buy_with_coins()
    {
        // Both hosts share this store, so the second one starts with the saved levels, like a
        // restarted game.
        var store = new Engine.Storage.MemoryKeyValueStore();
        using (var host = new HudHost(store))
        {
            var speed = host.Menu.bbWorkersSpeed;
            host.Coins = speed.GetCoins() * 10;
            host.Settle();
            Assert.True(speed.bt.Interactable);
            Assert.True(speed.iLock.GameObject.ActiveSelf);

            // `VideoSucceeds` is still off, so this request fails: the card keeps its lock and its
            // level.
            speed.bt.Click();
            Assert.Equal(1, host.VideoRequests);
            Assert.Equal(1, speed.GetLevel());
            Assert.True(speed.iLock.GameObject.ActiveSelf);

            host.VideoSucceeds = true;
            speed.bt.Click();
            // Turned off again so that the later tap cannot gain its level from a video; level 2
            // must come from the coins.
            host.VideoSucceeds = false;
            host.Settle();
            Assert.Equal(1, speed.GetLevel());
            Assert.False(speed.iLock.GameObject.ActiveSelf);

            var before = host.Coins;
            var price = speed.GetCoins();
            speed.bt.Click();
            Assert.Equal(2, host.VideoRequests);
            Assert.Equal(2, speed.GetLevel());
            Assert.Equal(before - price, host.Coins);
        }

        // After a restart a button still at level 1 asks for its video again; one already bought does not.
        using (var restarted = new HudHost(store))
        {
            var capacity = restarted.Menu.bbWorkersCapacity;
            var speed = restarted.Menu.bbWorkersSpeed;
            // Enough for both cards at their current prices, so the video that `capacity` asks for
            // is due to its level and not to missing coins. `speed` was saved at level 2 and goes
            // straight to 3.
            restarted.Coins = capacity.GetCoins() + speed.GetCoins();
            restarted.Settle();
            capacity.bt.Click();
            Assert.Equal(1, restarted.VideoRequests);
            Assert.Equal(1, capacity.GetLevel());

            speed.bt.Click();
            Assert.Equal(1, restarted.VideoRequests);
            Assert.Equal(3, speed.GetLevel());
        }
    }

    [Fact]
    public void The_unlock_video_shows_a_note_over_the_card_and_brightens_its_price_until_the_tap_that_buys()
    {
        using var host = new HudHost();
        var speed = host.Menu.bbWorkersSpeed;
        host.Coins = speed.GetCoins() * 10;
        host.Settle();
        var plain = speed.iPricePill!.Color;
        Assert.False(speed.gUnlocked!.ActiveSelf);

        host.VideoSucceeds = true;
        speed.bt.Click();
        host.VideoSucceeds = false;
        // A single frame shows the note while it is fresh; the two-second step further down lets
        // it run out.
        host.Host.Frame();
        Assert.Equal(1, speed.GetLevel());
        Assert.True(speed.gUnlocked.ActiveSelf);
        Assert.Equal(ButtonBonus.UNLOCKED_TEXT, speed.gUnlocked.GetComponentInChildren<Engine.UI.Text>()!.Value);
        var bright = speed.iPricePill.Color;
        // Compares the sum of the three channels, so any clearly lighter colour passes without
        // fixing an exact tint.
        Assert.True(bright.R + bright.G + bright.B > plain.R + plain.G + plain.B + 0.3f);

        host.Host.Step(2f);
        Assert.False(speed.gUnlocked.ActiveSelf);
        // The brighter price outlasts the note: it marks the card as unlocked until a purchase
        // restores the plain colour.
        Assert.Equal(bright, speed.iPricePill.Color);

        speed.bt.Click();
        host.Settle();
        Assert.Equal(2, speed.GetLevel());
        Assert.Equal(plain, speed.iPricePill.Color);
    }

    [Fact]
    public void A_card_waiting_for_its_unlock_video_looks_disabled_while_no_video_is_ready()
    {
        using var host = new HudHost();
        var speed = host.Menu.bbWorkersSpeed;
        var miners = host.Menu.bbWorkersNb;
        host.Coins = speed.GetCoins() * 10;
        host.Settle();
        Assert.True(speed.bt.Interactable);

        // A video closed early; the next one is still loading.
        host.Host.Ads.Fill = false;
        speed.bt.Click();
        Assert.Equal(1, host.VideoRequests);
        host.Settle();
        // The balance still covers ten times the price, so the card is disabled for want of a
        // video alone. The miners card, which needs none, stays enabled.
        Assert.False(speed.bt.Interactable);
        Assert.False(speed.iLock.GameObject.ActiveSelf);
        Assert.True(miners.bt.Interactable);

        host.Host.Ads.Fill = true;
        // Longer than a normal settle, as a new video has to load before the card's refresh can
        // enable it again.
        host.Host.Step(2.5f);
        Assert.True(speed.bt.Interactable);
        Assert.True(speed.iLock.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_miner_count_buys_its_first_level_with_coins_and_never_shows_the_video_badge()
    {
        using var host = new HudHost();
        var miners = host.Menu.bbWorkersNb;
        Assert.Equal(ButtonBonus.WORKERS_NB, miners.field);
        host.Coins = miners.GetCoins();
        host.Settle();
        Assert.False(miners.iLock.GameObject.ActiveSelf);

        miners.bt.Click();

        Assert.Equal(0, host.VideoRequests);
        Assert.Equal(2, miners.GetLevel());
        // The balance was exactly the price, so a balance equal to the cost is enough and leaves
        // zero.
        Assert.Equal(0UL, host.Coins);
    }

    [Fact]
    public void A_tap_short_of_coins_asks_for_a_video_whose_success_grants_the_level_for_free()
    {
        using var host = new HudHost();
        var miners = host.Menu.bbWorkersNb;
        host.Coins = miners.GetCoins();
        host.Settle();
        Assert.True(miners.bt.Interactable);
        // Lowered without a `Settle`, so the button is still enabled from the last refresh when
        // the tap comes. The click has to check the balance itself and not rely on the button's
        // state.
        host.Coins = miners.GetCoins() - 1;

        miners.bt.Click();
        Assert.Equal(1, host.VideoRequests);
        Assert.Equal(1, miners.GetLevel());

        host.VideoSucceeds = true;
        miners.bt.Click();
        Assert.Equal(2, host.VideoRequests);
        Assert.Equal(2, miners.GetLevel());
        // At level 2 the price is four times that of level 1, so a quarter of it less 1 is the
        // balance set above: the video's level cost no coins.
        Assert.Equal(miners.GetCoins() / 4 - 1, host.Coins);
    }

    [Fact]
    public void The_refresh_shows_price_value_and_whether_the_level_can_be_bought()
    {
        using var host = new HudHost();
        var power = host.Menu.bbCubesPower;
        host.Settle();
        // Without the coins the card is disabled and hides its video badge too; the badge returns
        // below once the price can be paid.
        Assert.False(power.bt.Interactable);
        Assert.False(power.iLock.GameObject.ActiveSelf);
        Assert.Equal(NumberFormat.Short(power.GetCoins()), power.tPrice.Value);
        Assert.Equal(power.title, power.tName.Value);

        host.Coins = power.GetCoins();
        host.Settle();
        Assert.True(power.bt.Interactable);
        Assert.True(power.iLock.GameObject.ActiveSelf);
        Assert.False(power.iReward.GameObject.ActiveSelf);

        // Writes the level behind the card's back, so the new price and value can reach the labels
        // only through the periodic refresh.
        ADataManager.SetInt(power.field, 4);
        host.Settle();
        Assert.Equal(power.GetValueDisplay(), power.tLevel!.Value);
        Assert.Equal(NumberFormat.Short(power.GetCoins()), power.tPrice.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cards_and_tab_bubbles_keep_refreshing_after_the_hud_or_a_single_card_was_hidden_and_shown(bool wholeHud)
    {
        using var host = new HudHost();
        var card = host.Menu.bbWorkersSpeed;
        // Finds the tab that holds this card by comparing game objects, as its bubble has to
        // follow the same balance.
        var tab = host.Menu.GetTabs().Single(t => t.buttons.Any(b => ReferenceEquals(b.GameObject, card.GameObject)));
        host.Settle();
        Assert.False(card.bt.Interactable);

        // Hidden for long enough that every refresh falls due while hidden, as while the reward tree is open.
        Action hide = wholeHud ? host.Menu.Hide : () => card.GameObject.SetActive(false);
        Action show = wholeHud ? host.Menu.Display : () => card.GameObject.SetActive(true);
        hide();
        host.Host.Step(1.5f);
        show();
        host.Settle();

        host.Coins = 1_000_000;
        host.Settle();
        Assert.True(card.bt.Interactable);
        Assert.True(tab.iBubble.GameObject.ActiveSelf);

        ADataManager.SetInt(card.field, 5);
        host.Settle();
        Assert.Equal(NumberFormat.Short(card.GetCoins()), card.tPrice.Value);
        Assert.Equal(card.GetValueDisplay(), card.tLevel!.Value);
        // Goes back to no coins, so the refresh must also turn the card and the bubble off, not
        // just on.
        host.Coins = 0;
        host.Settle();
        Assert.False(card.bt.Interactable);
        Assert.False(tab.iBubble.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "", "", 1234.5f, "1.2K")]
    [InlineData(true, "X", "", 999f, "999")]
    [InlineData(false, "0.0", " s", 2.25f, "2.3 s")]
    [InlineData(false, "", "", 2.25f, "2.25")]
    public void Display_uses_the_short_form_for_multiplied_values_and_the_pattern_otherwise(bool multiply,
        string displayValue, string endSymbole, float number, string expected)
    {
        // No host is built here, so a detached run context is entered before the button is
        // created.
        RunContext.EnterDetached(nameof(Display_uses_the_short_form_for_multiplied_values_and_the_pattern_otherwise));
        // With `multiply` the pattern is ignored, which is why "X" leaves 999 as it is. Otherwise
        // the pattern formats the number and `endSymbole` is appended, so 2.25 with "0.0" and " s"
        // reads "2.3 s".
        var bonus = new ButtonBonus { multiply = multiply, displayValue = displayValue, endSymbole = endSymbole };
        Assert.Equal(expected, bonus.Display(number));
    }

}
