using Delvora.Expedition;
using Delvora.Hud;
using Delvora.Tests.Support;

namespace Delvora.Tests.Expedition;

public sealed class FrontierTests
{
    [Fact]
    public void The_configured_upgrades_put_the_frontier_at_world_15()
    {
        var host = new GameHost();
        host.Step(0.5f);
        var curves = host.Scene.FindFirst<MenuGame>(includeInactive: true)!
            .GetComponentsInChildren<ButtonBonus>(includeInactive: true).Select(b => b.Curve).ToList();
        Assert.Equal(15, Frontier.Of(curves));
        Assert.Equal(15, host.Scene.FindFirst<LongGame>(includeInactive: true)!.FrontierWorld);
        // Past it the dearest first price, the golem's, no longer fits.
        Assert.All(curves, c => Assert.True(Frontier.Fits(c, 15)));
        Assert.Contains(curves, c => !Frontier.Fits(c, 16));
    }

    [Theory]
    // First price 10^18: it fits in world 2 (10^19) but not in world 3.
    [InlineData(1_000_000_000_000_000_000UL, 1f, 1f, false, 2)]
    // A top value of 10^12 that follows the world fits up to world 8 (10^19).
    [InlineData(1UL, 1e12f, 1e12f, true, 8)]
    // The same value that does not follow the world never limits it.
    [InlineData(1UL, 1e12f, 1e12f, false, 20)]
    public void The_frontier_is_the_last_world_where_a_first_price_and_a_top_value_fit(ulong coins, float start, float max,
        bool multiply, int frontier)
    {
        var curve = new BonusCurve(ButtonBonus.Mode.Default, start, 0f, max, coins, multiply);
        Assert.Equal(frontier, Frontier.Of([curve]));
    }
}
