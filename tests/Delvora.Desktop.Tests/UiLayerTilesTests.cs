using Delvora.Desktop.UI;
using Raylib_cs;

namespace Delvora.Desktop.Tests;

public sealed class UiLayerTilesTests
{
    private const int T = UiLayerTiles.TILE;

    [Fact]
    public void CoveredTilesBecomeRowRunsThatGrowDownWhereTheyMatch()
    {
        var tiles = new UiLayerTiles();
        tiles.Reset(10 * T, 10 * T);

        // Two tiles wide over three rows, then a wider row below: one run grown down, one of its own.
        tiles.Cover(new Rectangle(T + 5, 5, 2 * T - 10, 3 * T - 10));
        tiles.Cover(new Rectangle(0, 3 * T, 4 * T, T));
        tiles.Finish();

        Assert.Equal([new Rectangle(T, 0, 2 * T, 3 * T), new Rectangle(0, 3 * T, 4 * T, T)], tiles.Blended);
        Assert.Empty(tiles.Opaque);
    }

    [Fact]
    public void OnlyTilesWhollyInsideAnOpaqueFaceAreLaidWithoutBlending()
    {
        var tiles = new UiLayerTiles();
        tiles.Reset(10 * T, 10 * T);
        var face = new Rectangle(10, 10, 4 * T, 3 * T);
        tiles.Cover(face);

        tiles.Solid(face);
        tiles.Finish();

        // The face reaches into five columns and four rows of tiles; only the 3 x 2 wholly inside it are opaque.
        Assert.Equal([new Rectangle(T, T, 3 * T, 2 * T)], tiles.Opaque);
        var blended = tiles.Blended.Sum(r => r.Width * r.Height / (T * T));
        Assert.Equal(5 * 4 - 3 * 2, blended);
        Assert.DoesNotContain(tiles.Blended, r => r.X < 4 * T && r.X + r.Width > T && r.Y < 3 * T && r.Y + r.Height > T);
    }

    [Theory]
    // An opaque face over tiles the layer does not cover, and tiles cut by the screen's edge, stay as they were.
    [InlineData(10 * T, 10 * T, false, 0)]
    [InlineData(10 * T - 7, 10 * T - 7, true, 4)]
    [InlineData(10 * T, 10 * T, true, 9)]
    public void AnOpaqueFaceNeverMakesUncoveredOrCutTilesOpaque(int width, int height, bool covered, int opaqueTiles)
    {
        var tiles = new UiLayerTiles();
        tiles.Reset(width, height);
        var face = new Rectangle(7 * T, 7 * T, 3 * T, 3 * T);
        if (covered)
        {
            tiles.Cover(face);
        }

        tiles.Solid(face);
        tiles.Finish();

        Assert.Equal(opaqueTiles, tiles.Opaque.Sum(r => (int)(r.Width * r.Height) / (T * T)));
    }

    [Fact]
    public void AResetForgetsWhatWasCovered()
    {
        var tiles = new UiLayerTiles();
        tiles.Reset(4 * T, 4 * T);
        tiles.Cover(new Rectangle(0, 0, 4 * T, 4 * T));
        tiles.Solid(new Rectangle(0, 0, 4 * T, 4 * T));
        tiles.Finish();

        tiles.Reset(4 * T, 4 * T);
        tiles.Finish();

        Assert.Empty(tiles.Blended);
        Assert.Empty(tiles.Opaque);
    }
}
