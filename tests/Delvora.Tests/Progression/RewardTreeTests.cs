/*
 * Checks the reward tree, a chain of five entries that are unlocked one after another by watching
 * videos. Open writes the given records into a memory store, starts a host on it and opens the
 * tree from the HUD; Claim then presses an entry's button and closes the video with its reward.
 * The tests compare three things that must agree: the status of the entries, what their buttons
 * show, and the records in the store. A restart is played by opening a second host on the records
 * the first one left.
 */
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Tests.Services;

namespace Delvora.Tests.Progression;

public sealed class RewardTreeTests
{
    /// <summary>
    /// Start of an entry's store key. The entry's index and a closing "1" follow, so entry 2 is
    /// kept under BUTTONREWARD21.
    /// </summary>
    private const string FIELD = "BUTTONREWARD";

    /// <summary>A game with the given stored records (entry 0 first), with the tree opened from the HUD's button.</summary>
    private static (ServicesHost Host, MenuRewardTree Tree) Open(params string[] records)
    {
        var store = new MemoryKeyValueStore();
        // Entries beyond the given records get no key at all, so Open() without arguments stands
        // for a first start.
        for (var i = 0; i < records.Length; i++)
        {
            store.SetString(FIELD + i + "1", records[i]);
        }

        // The store is filled before the host is built, so the game finds the records as if an
        // earlier run had left them. The caller owns the returned host and has to dispose it.
        var host = new ServicesHost(store: store);
        host.Step(0.5f);
        var game = OMBehaviour.GAME;
        Assert.True(game.menuGame!.bRewardTree.Click());
        host.Frame();
        return (host, game.menuReward!);
    }

    private static void Claim(ServicesHost host, ButtonReward entry)
    {
        // A press that is not accepted fails here, so a test cannot go on as if a locked entry had
        // been claimed.
        Assert.True(entry.bPlay.Click());
        host.Ads.Close(rewarded: true);
        host.Frame();
    }

    [Fact]
    public void A_first_opening_draws_a_chain_of_tiers_1_1_2_2_3_with_only_the_first_unlocked_and_stores_it()
    {
        var (host, tree) = Open();
        using var _ = host;
        Assert.False(OMBehaviour.GAME.menuGame!.GameObject.ActiveSelf);
        Assert.Equal([1, 1, 2, 2, 3], tree.Entries.Select(e => e.tier));
        Assert.Equal([ButtonReward.Status.Unlocked, .. Enumerable.Repeat(ButtonReward.Status.Locked, 4)],
            tree.Entries.Select(e => e.status));
        for (var i = 0; i < 5; i++)
        {
            // The gifts drawn are not fixed by the test, so the stored text is compared with the
            // entry's own Record() instead of a literal.
            Assert.Equal(tree.Entries[i].Record(), host.Store.GetString(FIELD + i + "1", ""));
        }

        Assert.True(tree.Entries[0].bPlay.IsUsable);
        Assert.False(tree.Entries[1].bPlay.IsUsable);
    }

    [Fact]
    public void Claiming_a_worker_gift_raises_its_count_upgrade_unlocks_the_next_and_is_stored_at_once()
    {
        // Entry 1 holds tier 1 gift 1 (2 miners); entry 2 tier 2 gift 1 (25000 coins).
        var (host, tree) = Open("2-1-0", "1-1-1", "0-2-1", "0-2-0", "0-3-0");
        using var _ = host;
        var miners = OMBehaviour.GAME.menuGame!.bbWorkersNb;
        var level = miners.GetLevel();
        var entry = tree.Entries[1];
        Assert.Equal("x2", entry.tGift.Value);
        Assert.False(entry.iOverlay.GameObject.ActiveSelf);

        Claim(host, entry);

        // The gain of two levels matches the "x2" on the gift's label.
        Assert.Equal(level + 2, miners.GetLevel());
        Assert.Equal(ButtonReward.Status.Watched, entry.status);
        Assert.True(entry.iOverlay.GameObject.ActiveSelf);
        Assert.False(entry.bPlay.IsUsable);
        // A record reads status-tier-gift, where status 0 is locked, 1 unlocked and 2 watched. The
        // claim turns entry 1 from 1-1-1 into 2-1-1 and entry 2 from 0-2-1 into 1-2-1.
        Assert.Equal("2-1-1", host.Store.GetString(FIELD + "11", ""));
        Assert.Equal("1-2-1", host.Store.GetString(FIELD + "21", ""));
        Assert.True(tree.Entries[2].bPlay.IsUsable);
        Assert.Equal(Engine.Rendering.Color.White, tree.Entries[2].iPlay.Color);
        // Entry 3 is still locked, because a claim unlocks just the entry after it; its icon stays
        // at a quarter of full opacity.
        Assert.Equal(0.25f, tree.Entries[3].iPlay.Color.A);

        var coins = OMBehaviour.DATAMANAGER.GetCoins();
        Assert.Equal(NumberFormat.Short(25000UL), tree.Entries[2].tGift.Value);
        Claim(host, tree.Entries[2]);
        Assert.Equal(coins + 25000, OMBehaviour.DATAMANAGER.GetCoins());
    }

    [Fact]
    public void A_video_closed_early_claims_nothing()
    {
        var (host, tree) = Open();
        using var _ = host;
        var before = tree.Entries[0].Record();
        tree.Entries[0].bPlay.Click();
        host.Ads.Close(rewarded: false);
        host.Frame();
        Assert.Equal(ButtonReward.Status.Unlocked, tree.Entries[0].status);
        Assert.Equal(ButtonReward.Status.Locked, tree.Entries[1].status);
        // The entry stays unlocked and its record unchanged, so the same gift can still be claimed
        // with a later video.
        Assert.Equal(before, host.Store.GetString(FIELD + "01", ""));
    }

    [Theory]
    [InlineData("x-y")]
    [InlineData("9-9-9")]
    [InlineData("")]
    [InlineData("1-1-5")]
    [InlineData("1-1--1")]
    public void An_unreadable_record_reads_as_the_default_and_is_logged_once(string record)
    {
        var (host, tree) = Open("2-1-0", "2-1-1", record, "0-2-0", "0-3-0");
        using var _ = host;
        var entry = tree.Entries[2];
        // The default is locked, tier 1, gift 0. It does not take the tier 2 that a freshly drawn
        // chain has at this place.
        Assert.Equal((ButtonReward.Status.Locked, 1, 0), (entry.status, entry.tier, entry.giftId));
        // Single fails on a second match as well as on none, which is what proves "once". The
        // neighbouring records are readable.
        Assert.Single(host.Log.Lines, e => e.Level == LogLevel.Warning && e.Message.Contains(FIELD + "2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_unreadable_record_is_quoted_in_the_log_only_in_part()
    {
        // About 21 million digits, which would flood the log if the whole record were quoted.
        var (host, _) = Open("2-1-0", "2-1-1", new string('9', 20 * 1024 * 1024));
        using var _ = host;
        var line = Assert.Single(host.Log.Lines, e => e.Message.Contains(FIELD + "2", StringComparison.Ordinal));
        // The quoted part may take LOG_TEXT_MAX characters; the other 200 leave room for the words
        // around it.
        Assert.InRange(line.Message.Length, ADataManager.LOG_TEXT_MAX, ADataManager.LOG_TEXT_MAX + 200);
        Assert.Contains("more characters", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Claiming_the_last_gift_stops_the_call_to_action_and_the_next_start_draws_a_new_chain()
    {
        // Four entries are watched and the last is unlocked, so a single claim completes the
        // chain.
        var (host, tree) = Open("2-1-0", "2-1-1", "2-2-0", "2-2-1", "1-3-1");
        using var _ = host;
        Assert.True(tree.rewardsOn);
        Claim(host, tree.Entries[4]);
        Assert.False(tree.rewardsOn);

        Assert.True(ModalStack.Of(host.App.Scene)!.Cancel());
        var menu = OMBehaviour.GAME.menuGame!;
        Assert.False(tree.GameObject.ActiveSelf);
        Assert.True(menu.GameObject.ActiveSelf);
        host.Frame();
        Assert.False(menu.IsCallToActionPlaying);

        var records = Enumerable.Range(0, 5).Select(i => host.Store.GetString(FIELD + i + "1", "")).ToArray();
        // Starting on the five stored records plays the next launch. They are all watched by now,
        // so an unlocked first entry with locked ones behind it shows that a new chain was drawn.
        var (next, again) = Open(records);
        using var __ = next;
        Assert.Equal(ButtonReward.Status.Unlocked, again.Entries[0].status);
        Assert.All(again.Entries.Skip(1), e => Assert.Equal(ButtonReward.Status.Locked, e.status));
    }

    [Fact]
    public void Back_from_the_tree_the_hud_s_upgrade_buttons_follow_the_balance_again()
    {
        var (host, tree) = Open();
        using var _ = host;
        Assert.True(ModalStack.Of(host.App.Scene)!.Cancel());
        var speed = OMBehaviour.GAME.menuGame!.bbWorkersSpeed;
        // Sets the balance directly; the step that follows gives the HUD time to notice. The
        // button has to go off and then on again, so a HUD left frozen after the tree closes fails
        // one of the two checks.
        ADataManager.SetAmount(DataManager.COINS, 0);
        host.Step(0.5f);
        Assert.False(speed.bt.Interactable);

        ADataManager.SetAmount(DataManager.COINS, speed.GetCoins() * 2);
        host.Step(0.5f);
        Assert.True(speed.bt.Interactable);
    }
}
