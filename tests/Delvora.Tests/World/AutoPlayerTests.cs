/*
 * Runs the automatic player on a headless host and checks the report it keeps while playing.
 * Attaching comes before stepping, since the report fills only as the host advances; the tests
 * then compare it with the live map found in the scene.
 */
using Delvora.Frame;
using Delvora.SceneSetup;
using Delvora.Tests.Support;
using Delvora.World;

namespace Delvora.Tests.World;

public sealed class AutoPlayerTests
{
    [Fact]
    public void The_headless_player_taps_buys_the_cheapest_upgrades_and_reports_along_the_way()
    {
        var host = new GameHost();
        var player = AutoPlayer.Attach(host.App);
        host.Step(90f);

        var report = player.Report;
        Assert.InRange(report.Taps, 300, 370);
        Assert.True(report.CoinsFromTaps > 0);
        Assert.NotEmpty(report.Purchases);
        // Without an ad network only the button that needs no unlocking video can be bought; it goes first and
        // its price grows with the square of its level.
        Assert.All(report.Purchases, p => Assert.Equal("workers-nb", p.Button));
        // Levels in the report are those reached by buying, so the first purchase reads 2 and the
        // list then climbs by one without gaps.
        Assert.Equal(Enumerable.Range(2, report.Purchases.Count), report.Purchases.Select(p => p.Level));
        Assert.Equal(40UL, report.Purchases[0].Price);
        Assert.Equal(2, report.CoinsByMinute.Count);
        Assert.True(report.CoinsByMinute[1].CoinsTotal > 0);
        Assert.Null(report.MinutesToMinedOut);

        var map = host.Scene.FindFirst<Map>()!;
        Assert.True(map.GetPercentage() > 0);
        Assert.Equal(report.Purchases.Count + 1, map.GetCharacters().Count);
    }

    [Fact]
    public void The_headless_player_reports_the_most_workers_seen_outside_the_square_at_once()
    {
        var host = new GameHost();
        var player = AutoPlayer.Attach(host.App);
        host.Step(30f);
        var map = host.Scene.FindFirst<Map>()!;
        var worker = map.GetCharacters()[0];
        Assert.Equal(0, player.Report.WorkersOffMap);

        // The square is centred on the origin, so x = SIZE lies half a map past its edge. The
        // frame before the return lets the player see it there, and the last check shows the peak
        // is kept.
        worker.navMeshAgent.Warp(new System.Numerics.Vector3(map.SIZE, 0, 0));
        host.Frame();
        worker.navMeshAgent.Warp(System.Numerics.Vector3.Zero);
        host.Frame();
        Assert.Equal(1, player.Report.WorkersOffMap);
    }
}
