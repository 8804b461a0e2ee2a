/*
 * Checks that zooming keeps the ground under the pointer in place, that recentring returns the rig
 * to the model, and that both respect the camera's movement lock. The tests set the menu's zoom
 * level, call the camera and step the game until the motion has settled. The pointer test compares
 * one world point's screen position before and after.
 */
using System.Numerics;

namespace Delvora.Tests.Input;

public sealed class ZoomTowardPointerTests
{
    /// <summary>The point of the rig's ground plane under a screen point.</summary>
    private static Vector3 GroundUnder(InputTestRig rig, Vector2 screen)
    {
        var ray = rig.Cam.omCamera!.ScreenPointToRay(screen);
        // Solves origin.Y + t * direction.Y = rig height. From height 10 with direction.Y -0.5 and
        // the rig at 0, t is 20. The ray must not be parallel to the ground.
        var t = (rig.Cam.Transform.Position.Y - ray.Origin.Y) / ray.Direction.Y;
        return ray.Origin + t * ray.Direction;
    }

    [Theory]
    [InlineData(3, 2, 200f, 900f)]
    [InlineData(3, 4, 1100f, 1500f)]
    [InlineData(1, 0, 900f, 600f)]
    [InlineData(6, 10, 300f, 2000f)]
    public void The_ground_under_the_pointer_stays_under_it_as_the_zoom_settles(int from, int to, float x, float y)
    {
        var rig = new InputTestRig();
        var menu = rig.Game.menuGame!;
        menu.zoom = from;
        rig.Host.Step(0.5f);
        var pointer = new Vector2(x, y);
        var ground = GroundUnder(rig, pointer);
        var rigBefore = rig.Cam.Transform.Position;

        menu.zoom = to;
        // FollowZoom comes after the new level is set and before the step, so the pointer applies
        // to the change about to play out.
        rig.Cam.FollowZoom(pointer);
        rig.Host.Step(0.5f);

        var (screen, inFront) = rig.Cam.omCamera!.WorldToScreenPoint(ground);
        Assert.True(inFront);
        Assert.InRange(Vector2.Distance(screen, pointer), 0f, 2f);
        Assert.Equal(rigBefore.Y, rig.Cam.Transform.Position.Y, 4);
        // Proves that the rig really moved; otherwise a case where zoom alone barely shifts the
        // point could pass unnoticed.
        Assert.True(Vector3.Distance(rigBefore, rig.Cam.Transform.Position) > 0.1f, "the rig followed the pointer");
    }

    [Fact]
    public void Home_brings_the_view_back_to_the_house_keeping_the_turn_and_the_zoom()
    {
        var rig = new InputTestRig();
        var menu = rig.Game.menuGame!;
        rig.Cam.Rotate();
        menu.zoom = 4;
        rig.Host.Step(0.5f);
        // Drags the rig off the model, since recentring would have nothing to show from the
        // starting position. The turn is recorded after the rotation has had time to finish.
        rig.Press(new Vector2(600, 1200), holdSeconds: 0.3f, moveBy: new Vector2(400f, 300f));
        var turn = rig.Cam.Transform.Rotation;
        Assert.True(Vector3.Distance(rig.Cam.Transform.Position, rig.Map.voxelModel.Transform.Position) > 1f);

        rig.Cam.Recentre();
        rig.Host.Step(0.5f);

        Assert.True(Vector3.Distance(rig.Map.voxelModel.Transform.Position, rig.Cam.Transform.Position) < 1e-3f);
        Assert.Equal(turn, rig.Cam.Transform.Rotation);
        Assert.Equal(4, menu.zoom);
    }

    [Fact]
    public void The_close_up_on_a_new_worker_is_not_disturbed()
    {
        var rig = new InputTestRig();
        // With canMove false, neither the zoom change, FollowZoom nor Recentre may shift the rig,
        // hence the exact comparison below.
        rig.Cam.canMove = false;
        var before = rig.Cam.Transform.Position;

        rig.Game.menuGame!.zoom = 5;
        rig.Cam.FollowZoom(new Vector2(100f, 100f));
        rig.Cam.Recentre();
        rig.Host.Step(0.5f);

        Assert.Equal(before, rig.Cam.Transform.Position);
    }
}
