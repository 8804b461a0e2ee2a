/*
 * Checks that a world in progress survives a restart through the key-value store, and that a won
 * world, a changed level or an unusable record starts untouched. A restart is played by disposing
 * one host and opening another on the same MemoryKeyValueStore. Columns takes a comparable
 * snapshot of the world before and after, and Dig makes changes worth saving. Quitting or pausing
 * the app has to come before the host is disposed, since that is when these tests expect the
 * record to be written.
 */
using Delvora.Engine.Scene;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Tests.Services;
using Delvora.World;

namespace Delvora.Tests.World;

public sealed class MapSaveTests
{
    /// <summary>
    /// The two seconds let the game bring its world in before the map is read from the shared
    /// OMBehaviour.GAME. That static refers to the newest host, so a caller must keep the returned
    /// map of an earlier one.
    /// </summary>
    private static (ServicesHost Host, Map Map) Play(MemoryKeyValueStore store)
    {
        var host = new ServicesHost(store: store);
        host.Step(2f);
        return (host, OMBehaviour.GAME.map!);
    }

    /// <summary>Cell, height and top-block coins of every starting column.</summary>
    private static List<(int X, int Z, int Height, Amount Spend)> Columns(Map map)
    {
        var list = new List<(int, int, int, Amount)>();
        for (var x = 0; x < map.SIZE; x++)
        {
            for (var z = 0; z < map.SIZE; z++)
            {
                if (map.GetCell(x, z) is { } c)
                {
                    // A column that has gone counts as height 0 with no coins. One still shrinking
                    // at the save therefore equals the same column missing after the restart.
                    list.Add((x, z, c.IsAlive() ? c.Height : 0, c.IsAlive() ? c.Spend : Amount.Zero));
                }
            }
        }

        return list;
    }

    private static void Dig(Map map)
    {
        var cubes = map.GetCubes();
        for (var i = 0; i < 40; i++)
        {
            // Heights cycle through 0, 1 and 2, so the record holds emptied, partly mined and full
            // columns side by side.
            cubes[i].Height = i % 3;
        }

        // Columns 41 and 42 lie beyond the loop, so their heights stay whole and only their coins
        // change.
        cubes[41].Spend = 7;
        // Past 2^64 a spend is kept as mantissa and exponent.
        cubes[42].Spend = Amount.FromScientific(3.25, 40);
    }

    [Fact]
    public void A_restart_brings_back_every_column_as_it_was_left_and_the_house_pieces_it_earned()
    {
        var store = new MemoryKeyValueStore();
        var (first, map) = Play(store);
        Dig(map);
        // Paying in after the digging lets the house show the pieces that the mined share has
        // earned.
        map.voxelModel.AddCoins(1234, map.Transform.Position);
        map.voxelModel.AddCoins(Amount.FromScientific(1.5, 25), map.Transform.Position);
        var delivered = map.voxelModel.coins;
        var left = Columns(map);
        var share = map.GetPercentage();
        first.App.Quit();
        first.Dispose();

        var (second, again) = Play(store);
        using var _ = second;
        Assert.Equal(left, Columns(again));
        Assert.Equal(share, again.GetPercentage(), 5);
        // The cast drops the fraction, so a piece appears only once its whole share has been
        // mined.
        Assert.Equal((int)(share * again.voxelModel.PieceCount), again.voxelModel.PiecesShown);
        Assert.True(again.voxelModel.PiecesShown > 0);
        Assert.Equal(delivered, again.voxelModel.coins);
    }

    [Fact]
    public void A_won_world_and_another_level_start_afresh()
    {
        var store = new MemoryKeyValueStore();
        var (first, map) = Play(store);
        var fresh = Columns(map);
        Dig(map);
        // Pausing writes the record without ending the game, as the next check shows.
        first.App.Pause(true);
        Assert.True(store.HasKey(MapSave.KEY + "1"));
        var game = OMBehaviour.GAME;
        game.state = Game.States.Winining;
        game.state = Game.States.Win;
        // Kept behind the completion panel until the player leads on.
        Assert.True(store.HasKey(MapSave.KEY + "1"));
        game.state = Game.States.Playing;
        Assert.False(store.HasKey(MapSave.KEY + "1"));
        first.Dispose();

        var (second, again) = Play(store);
        Assert.Equal(fresh, Columns(again));
        Dig(again);
        second.App.Pause(true);
        // The level changes between the save and the next start, so the third host finds a record
        // that belongs to another level.
        store.SetInt("LEVEL1", 7);
        second.Dispose();

        // Level 7 plays the same template as level 1, but it is another world.
        var (third, other) = Play(store);
        using var _ = third;
        Assert.Equal(fresh, Columns(other));
        Assert.False(store.HasKey(MapSave.KEY + "1"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("2;1;70;00000000;0;AAAA")]
    [InlineData("2;1;70;{0};0;!!!")]
    [InlineData("2;1;70;{0};0;AAAA")]
    [InlineData("2;1;70;{0};x;{1}")]
    [InlineData("1;1;70;{0};{1}")]
    public void A_damaged_or_foreign_record_gives_the_untouched_world(string record)
    {
        var store = new MemoryKeyValueStore();
        var (first, map) = Play(store);
        var fresh = Columns(map);
        first.App.Pause(true);
        // The fourth and sixth fields of a genuine record fill {0} and {1}, so a case can be wrong
        // in one place and right in the others. Cases without placeholders pass through the
        // formatting unchanged.
        var kept = store.GetString(MapSave.KEY + "1", "").Split(';');
        first.Dispose();
        store.SetString(MapSave.KEY + "1", string.Format(System.Globalization.CultureInfo.InvariantCulture, record, kept[3], kept[5]));

        var (second, again) = Play(store);
        using var _ = second;
        Assert.Equal(fresh, Columns(again));
        // The house must be empty as well; a record that is refused may not leave part of its
        // progress behind.
        Assert.Equal(0, again.voxelModel.PiecesShown);
    }
}
