/*
 * Tests the coin texts that float over the map and the readout of the mined share, using a game
 * driven by `InputTestRig`. Payments come from a real press or from direct calls to `Spawn`, and
 * the results are read from `Shown`. The tests that need full control over the texts stop the game
 * clock first, which halts the crew while the texts go on ageing.
 */
using System.Numerics;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Input;

namespace Delvora.Tests.Hud;

public sealed class CoinPopupsTests
{
    [Fact]
    public void A_tap_shows_its_coins_rising_over_the_column_and_the_text_goes_after_its_lifetime()
    {
        var rig = new InputTestRig();
        var popups = rig.Game.menuGame!.coinPopups!;
        var (screen, cube) = rig.VisibleColumn();
        // Taken before the press so that the difference is what the tap paid; the expected text is
        // built from it.
        var before = OMBehaviour.DATAMANAGER.GetCoins();

        rig.Press(screen, holdSeconds: 0.05f);

        var paid = OMBehaviour.DATAMANAGER.GetCoins() - before;
        var shown = Assert.Single(popups.Shown, t => t.Value == "+" + NumberFormat.Short(paid));
        // Adds the offset from pivot to centre: with a pivot of (0.5, 0) and a size of 100 × 40
        // that is (0, 20). It reads the live rectangle, so calling it again later measures the
        // movement.
        var canvas = popups.GetComponentInParent<UiCanvas>()!;
        // The centre of the text's box, wherever its pivot lies.
        Vector2 At()
        {
            var rect = shown.GameObject.GetComponent<RectTransform>()!;
            return canvas.CanvasToScreen(rect.AnchoredPosition + (new Vector2(0.5f) - rect.Pivot) * rect.SizeDelta);
        }

        var top = rig.Cam.omCamera!.WorldToScreenPoint(cube.GetPosHeight()).Screen;
        var start = At();
        Assert.InRange(Vector2.Distance(start, top), 0f, 12f);

        rig.Host.Step(0.5f);
        // Screen Y grows downwards here, so a rising text has a smaller Y.
        Assert.True(At().Y < start.Y - 20f, $"the text rises: {At()} after {start}");

        rig.Host.Step(CoinPopups.LIFETIME + 0.1f);
        Assert.DoesNotContain(shown, popups.Shown);
    }

    [Fact]
    public void Payments_at_one_place_add_up_in_one_text_and_a_full_pool_reuses_the_oldest()
    {
        var rig = new InputTestRig();
        var popups = rig.Game.menuGame!.coinPopups!;
        var house = rig.Map.voxelModel.Transform.Position;
        // The crew stands still, so no delivery of its own joins the house's text; the texts live in real time.
        rig.Host.Clock.TimeScale = 0f;
        // Outlasts the texts already on screen, so the pool is empty before the first payment.
        rig.Host.Step(CoinPopups.LIFETIME + 0.1f);

        popups.Spawn(40, house);
        popups.Spawn(2, house + new Vector3(0.5f, 0f, 0f));
        Assert.Equal("+42", Assert.Single(popups.Shown).Value);

        // Loads that keep coming, each before the last text has gone, make one running sum.
        for (var i = 0; i < 5; i++)
        {
            rig.Host.Step(CoinPopups.LIFETIME * 0.8f);
            popups.Spawn(10, house);
        }

        Assert.Equal("+92", Assert.Single(popups.Shown).Value);
        rig.Host.Step(CoinPopups.LIFETIME + 0.1f);
        Assert.Empty(popups.Shown);
        popups.Spawn(40, house);
        popups.Spawn(2, house + new Vector3(0.5f, 0f, 0f));

        // These payments lie 10 units apart, too far to merge, so each needs a text of its own.
        // Three more than the pool holds force reuse, and "+42", being the oldest, must be gone.
        for (var i = 0; i < popups.tPopups.Length + 3; i++)
        {
            popups.Spawn(1000 + (ulong)i, house + new Vector3(10f * (i + 1), 0f, 0f));
        }

        Assert.Equal(popups.tPopups.Length, popups.Shown.Count());
        Assert.DoesNotContain(popups.Shown, t => t.Value == "+42");
    }

    [Fact]
    public void Seen_from_afar_the_gains_of_neighbouring_columns_never_lie_over_each_other()
    {
        var rig = new InputTestRig();
        var menu = rig.Game.menuGame!;
        var popups = menu.coinPopups!;
        for (var i = 0; i < MenuGame.MAX_ZOOM; i++)
        {
            menu.ZoomOut();
        }

        rig.Host.Clock.TimeScale = 0f;
        rig.Host.Step(2f);
        var columns = rig.Map.GetCubes().Select(c => c.GetPosHeight()).ToList();
        // A fixed seed repeats the same payments in each run, so a reported frame can be
        // reproduced.
        var random = new Random(3);
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 4 == 0)
            {
                popups.Spawn((ulong)random.Next(1, 1000), columns[random.Next(columns.Count)]);
            }

            rig.Host.Frame();
            // Fully transparent texts are left out, as they cannot cover anything visible.
            var boxes = popups.Shown.Where(t => t.Color.A > 0f)
                .Select(t => (t.Value, Box: UiBox.Of(t.GameObject.GetComponent<RectTransform>()!))).ToList();
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    Assert.False(boxes[i].Box.Overlaps(boxes[j].Box), $"frame {frame}: {boxes[i].Value} over {boxes[j].Value}");
                }
            }
        }
    }

    [Fact]
    public void The_mined_readout_follows_the_share_of_the_world_mined_in_whole_percent()
    {
        var rig = new InputTestRig();
        var readout = rig.Host.Scene.FindFirst<MinedReadout>()!;
        rig.Host.Frame();
        Assert.Equal("0% mined", readout.tMined.Value);

        // Copied to a list first, so the count and the selection stay fixed while the columns are
        // mined.
        var cubes = rig.Map.GetCubes().ToList();
        foreach (var cube in cubes.Take(cubes.Count / 2))
        {
            cube.MineDeep(cube.GetMaxCoins());
        }

        rig.Host.Frame();
        // The cast drops the fraction, so a share of 0.499 reads 49%. The range check below
        // ensures that the readout has really moved off 0.
        var expected = (int)(rig.Map.GetPercentage() * 100f);
        Assert.InRange(expected, 1, 99);
        Assert.Equal(expected + "% mined", readout.tMined.Value);
    }
}
