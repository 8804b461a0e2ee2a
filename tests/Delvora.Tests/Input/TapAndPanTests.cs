/*
 * Checks how a press on the map is told apart as a tap or a pan, and what each one changes.
 * InputTestRig starts a game, finds a column in sight and plays the press frame by frame; the
 * tests compare coins, column heights or the camera rig's position before and after. Values to
 * compare must be read before the press, because a tap changes them within its own frames.
 */
using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;

namespace Delvora.Tests.Input;

public sealed class TapAndPanTests
{
    /// <summary>
    /// 0.05 s holds the press for 3 frames at 60 a second; 0 puts press and release in the same
    /// frame, which must still count as a tap.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void A_short_press_mines_the_column_under_it_and_pays_the_coins_in(float holdSeconds)
    {
        var rig = new InputTestRig();
        var (screen, cube) = rig.VisibleColumn();
        var before = cube.GetMaxCoins();
        var coins = OMBehaviour.DATAMANAGER.GetCoins();

        rig.Press(screen, holdSeconds);

        var power = (int)rig.Game.menuGame!.bbFingerPower.GetValue();
        Assert.Equal(coins + (ulong)power, OMBehaviour.DATAMANAGER.GetCoins());
        // The column loses exactly what the balance gains, so a tap moves coins and creates none.
        Assert.Equal(before - (ulong)power, cube.GetMaxCoins());
    }

    [Fact]
    public void A_slow_press_is_a_pan_and_mines_nothing()
    {
        var rig = new InputTestRig();
        var (screen, _) = rig.VisibleColumn();
        var blocks = rig.TotalHeight();
        var coins = OMBehaviour.DATAMANAGER.GetCoins();

        // The pointer stays still for 24 frames: the length of the hold alone rules out a tap.
        rig.Press(screen, holdSeconds: 0.4f);

        Assert.Equal(coins, OMBehaviour.DATAMANAGER.GetCoins());
        Assert.Equal(blocks, rig.TotalHeight());
    }

    [Fact]
    public void The_finger_size_level_spreads_a_tap_to_the_neighbours()
    {
        var rig = new InputTestRig();
        var menu = rig.Game.menuGame!;
        menu.bbFingerSize.InscreaseLevel(2);
        var (screen, cube) = rig.VisibleColumn();
        var neighbours = cube.cubes.Where(c => c.IsAlive()).ToDictionary(c => c, c => c.GetMaxCoins());
        // Assert.All passes on an empty set, so without this check a column with no living
        // neighbours would prove nothing.
        Assert.NotEmpty(neighbours);

        rig.Press(screen, holdSeconds: 0.05f);

        // Level 3 reaches the direct neighbours, each hit with two thirds of the tap's power.
        Assert.All(neighbours, pair => Assert.True(pair.Key.GetMaxCoins() < pair.Value));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_drag_moves_the_rig_by_the_same_world_distance_at_every_zoom(int level)
    {
        var rig = new InputTestRig();
        rig.Game.menuGame!.zoom = level;
        // Lets the camera settle at the new zoom, so that its own movement isn't measured as part
        // of the drag.
        rig.Host.Step(0.5f);
        var before = rig.Cam.Transform.Position;

        rig.Press(new Vector2(600, 1200), holdSeconds: 0.3f, moveBy: new Vector2(134.4f, 0));

        // 134.4 screen pixels on a 2688-high screen are 134.4 reference pixels; the rig moves 0.01 per pixel.
        Assert.Equal(1.344f, Vector3.Distance(before, rig.Cam.Transform.Position), 3);
    }

    [Fact]
    public void Four_quick_rotations_end_where_they_began()
    {
        var rig = new InputTestRig();
        var start = rig.Cam.Transform.Rotation;
        for (var i = 0; i < 4; i++)
        {
            rig.Cam.Rotate();
            // Each turn gets only 0.1 s before the next request. The full second after the loop
            // lets the last one finish.
            rig.Host.Step(0.1f);
        }

        rig.Host.Step(1f);
        // A quaternion and its negative are the same orientation, and a full circle can end on the
        // negative one, hence the absolute value. 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(start, rig.Cam.Transform.Rotation)) > 0.9999f);
        Assert.Equal(rig.Map.voxelModel.Transform.Position, rig.Cam.Transform.Position);
    }

    [Fact]
    public void A_press_on_a_hud_button_goes_to_the_button_and_never_mines()
    {
        var rig = new InputTestRig();
        var button = rig.Game.menuGame!.bRotate;
        var rect = button.GetComponent<RectTransform>()!;
        var canvas = button.GetComponentInParent<UiCanvas>()!;
        var screen = canvas.CanvasToScreen(rect.LocalToCanvas((new Vector2(0.5f) - rect.Pivot) * rect.Size));
        var blocks = rig.TotalHeight();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The press is short enough to mine if it reached the map, so unchanged heights show that
        // the button kept it.
        rig.Press(screen, holdSeconds: 0.05f);

        Assert.Equal(1, clicks);
        Assert.Equal(blocks, rig.TotalHeight());
    }
}
