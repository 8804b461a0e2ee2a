/*
 * Checks how GiftManager turns a gift into stored progress: coins are paid to the DataManager, and
 * a worker gift raises the count for its kind. Gifts adds the DataManager root before the
 * GiftManager root, and the tests reach the balance through OMBehaviour.DATAMANAGER. Counts are
 * stored under NonResetable- plus the kind, and GetLevel reads them back. Gifts arrive through
 * OnGift, called directly or by a GiftEvent, while Increase is called directly to probe the
 * limits.
 */
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Rewards;

namespace Delvora.Tests.Frame;

public sealed class GiftManagerTests
{
    /// <summary>
    /// Casts 0 through 6 to the enum, so the worker kinds must keep those seven values for these
    /// checks to cover them.
    /// </summary>
    private static readonly GiftManager.Type[] Workers = Enumerable.Range(0, 7).Select(i => (GiftManager.Type)i).ToArray();

    private static GiftManager Gifts(FrameFixture f)
    {
        f.AddRoot("Data", new DataManager());
        return f.AddRoot("Game", new GiftManager());
    }

    private static Gift Of(GiftManager.Type type, ulong nbr) => new() { type = type, name = "", nbr = nbr, sprite = "" };

    [Fact]
    public void Fresh_storage_holds_no_permanent_worker_of_any_kind()
    {
        using var f = new FrameFixture();
        var gifts = Gifts(f);
        Assert.All(Workers, t => Assert.Equal(0, gifts.GetLevel(t)));
    }

    [Fact]
    public void Worker_gifts_add_to_the_kind_s_stored_count_under_its_own_key()
    {
        using var f = new FrameFixture();
        var gifts = Gifts(f);

        gifts.OnGift(Of(GiftManager.Type.Golem, 3));
        gifts.OnGift(Of(GiftManager.Type.Golem, 3));
        gifts.OnGift(Of(GiftManager.Type.Witch, 1));

        Assert.Equal(6, gifts.GetLevel(GiftManager.Type.Golem));
        Assert.Equal(StoredValue.From(6), f.Store.Values["NonResetable-Golem1"]);
        Assert.Equal(StoredValue.From(1), f.Store.Values["NonResetable-Witch1"]);
        Assert.All(Workers.Except([GiftManager.Type.Golem, GiftManager.Type.Witch]), t => Assert.Equal(0, gifts.GetLevel(t)));
        Assert.Equal(0UL, OMBehaviour.DATAMANAGER.GetCoins());
    }

    [Fact]
    public void A_coin_gift_pays_its_full_64_bit_amount_and_touches_no_count()
    {
        using var f = new FrameFixture();
        var gifts = Gifts(f);

        // Five billion exceeds the 32-bit range, so a narrowing anywhere on the way to the balance
        // would show.
        gifts.OnGift(Of(GiftManager.Type.Coin, 5_000_000_000));

        Assert.Equal(5_000_000_000UL, OMBehaviour.DATAMANAGER.GetCoins());
        Assert.Equal(5_000_000_000UL, OMBehaviour.DATAMANAGER.GetCoinsTotal());
        Assert.DoesNotContain(f.Store.Values.Keys, k => k.StartsWith(GiftManager.KEY_PREFIX, StringComparison.Ordinal));
    }

    [Fact]
    public void A_gift_event_grants_its_gift_through_the_attached_manager()
    {
        using var f = new FrameFixture();
        var gifts = Gifts(f);
        var seen = new List<GiftManager.Type>();
        var gifted = new GiftEvent();
        gifted.AddListener(gifts.OnGift);
        gifted.AddListener(g => seen.Add(g.type));

        gifted.Invoke(Of(GiftManager.Type.Bomber, 2));
        gifted.Invoke(Of(GiftManager.Type.Coin, 40));
        // A fresh delegate for the same method and object equals the one added, so the removal
        // finds it. The last gift then reaches just the recording listener: seen gets a third
        // entry while the Bomber count stays at 2, not 4.
        gifted.RemoveListener(gifts.OnGift);
        gifted.Invoke(Of(GiftManager.Type.Bomber, 2));

        Assert.Equal(2, gifts.GetLevel(GiftManager.Type.Bomber));
        Assert.Equal(40UL, OMBehaviour.DATAMANAGER.GetCoins());
        Assert.Equal([GiftManager.Type.Bomber, GiftManager.Type.Coin, GiftManager.Type.Bomber], seen);
    }

    /// <summary>
    /// Row one goes from 4999 to 5009 and is held at 5000; the last row stays within the limits, 2
    /// + 5 - 4 = 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4999, 10, 5000)]
    [InlineData(1, -3, 0, 0)]
    [InlineData(10, int.MaxValue, 0, 5000)] // would wrap round in 32 bits
    [InlineData(10, int.MinValue, 0, 0)]
    [InlineData(2, 5, -4, 3)]
    public void Increase_clamps_the_count_to_zero_through_five_thousand(int start, int first, int second, int expected)
    {
        using var f = new FrameFixture();
        var gifts = Gifts(f);
        // SetInt appends the suffix, so this seeds the same entry that the manager reads.
        ADataManager.SetInt("NonResetable-Miner", start);

        gifts.Increase(GiftManager.Type.Miner, first);
        gifts.Increase(GiftManager.Type.Miner, second);

        Assert.Equal(expected, gifts.GetLevel(GiftManager.Type.Miner));
    }

    [Theory]
    [InlineData(4_294_967_299UL, 8)] // 2^32 + 3: the low 32 bits add 3
    [InlineData(4_294_967_295UL, 4)] // the low 32 bits read as -1
    public void A_worker_gift_grants_the_low_32_bits_of_its_number_as_a_signed_count(ulong nbr, int countAfter)
    {
        using var f = new FrameFixture();
        var gifts = Gifts(f);
        // Starting from 5 makes the negative case visible: 5 - 1 = 4, whereas from 0 the floor
        // would hide the subtraction.
        gifts.Increase(GiftManager.Type.Rusher, 5);

        gifts.OnGift(Of(GiftManager.Type.Rusher, nbr));

        Assert.Equal(countAfter, gifts.GetLevel(GiftManager.Type.Rusher));
    }

    [Fact]
    public void Coins_are_no_worker_kind_and_never_get_a_count()
    {
        using var f = new FrameFixture();
        var gifts = Gifts(f);

        // The call is refused with a log line and no exception, and the empty store shows that not
        // even a zero count is written.
        gifts.Increase(GiftManager.Type.Coin, 3);

        Assert.Equal(0, gifts.GetLevel(GiftManager.Type.Coin));
        Assert.Empty(f.Store.Values);
        Assert.True(f.Log.Contains("Coin is not a worker kind"));
    }
}
