/*
 * Plays the first packaged world for 62 seconds and checks that its one hired miner digs and pays
 * in.
 */
using Delvora.Frame;
using Delvora.Tests.Support;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Tests.World;

public sealed class PackagedWorldTests
{
    [Fact]
    public void The_game_plays_the_first_packaged_world_its_miner_mines_and_pays_in_at_the_house()
    {
        var host = new GameHost();
        host.Step(2f);
        var map = host.Scene.FindFirst<Map>()!;
        Assert.Equal("Map Meadow", map.GameObject.Name);
        Assert.Equal(4800, map.GetCubes().Count);

        // The one miner of the first level of the count upgrade is hired after the spawn interval.
        host.Step(60f);
        var miner = Assert.Single(map.GetCharacters());
        // IsType demands the exact class, so a special worker derived from Character would fail.
        Assert.IsType<Character>(miner);
        var data = host.Scene.FindFirst<DataManager>()!;
        Assert.True(data.GetCoins() > 0);
        // Nothing is spent during the run, so the balance and the house total stay equal.
        Assert.Equal(data.GetCoins(), map.voxelModel.coins);
        Assert.True(map.GetPercentage() > 0);
        Assert.DoesNotContain(host.Log.Lines, l => l.Category == "World");
    }
}
