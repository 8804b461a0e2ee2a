/*
 * Checks which way the camera and LookAt point: +X to the right, +Y up, and forward towards the
 * target. The camera tests share one tilted view built by NewCamera, in which the origin must
 * project to the middle of the screen and serves as the reference for other points. The last test
 * needs no scene and reads the axes of a bare transform.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;

namespace Delvora.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera NewCamera()
    {
        var scene = TestScenes.New();
        var camera = scene.AddWith("cam", new Camera { ScreenSize = new Vector2(1000, 2000) });
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    [Theory]
    [InlineData(3f, 0f, 0f, true, false)] // +X is to the right
    [InlineData(-3f, 0f, 0f, false, false)]
    [InlineData(0f, 3f, 0f, false, true)] // +Y is up
    public void World_axes_land_on_the_expected_side_of_the_screen(float x, float y, float z, bool right, bool up)
    {
        var camera = NewCamera();
        var (centre, _) = camera.WorldToScreenPoint(Vector3.Zero);
        var (screen, inFront) = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.True(inFront);
        // Half of the 1000 by 2000 screen, because the camera looks straight at the origin.
        Assert.Equal(500f, centre.X, 2);
        Assert.Equal(1000f, centre.Y, 2);
        if (x != 0)
        {
            Assert.Equal(right, screen.X > centre.X);
        }

        if (y != 0)
        {
            // Screen Y grows downward, so the higher point has the smaller Y.
            Assert.Equal(up, screen.Y < centre.Y);
        }
    }

    [Fact]
    public void Ray_through_a_projected_point_passes_through_it_and_points_behind_are_flagged()
    {
        var camera = NewCamera();
        var world = new Vector3(2, 1, 3);
        var (screen, _) = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(screen);
        var toPoint = world - ray.Origin;
        // With a unit direction this is the distance along the ray to the spot nearest the point,
        // so a ray that misses leaves a gap below.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        // On the line from the origin through the camera but twice as far out, hence behind it.
        Assert.False(camera.WorldToScreenPoint(new Vector3(0, 20, -20)).InFront);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upward()
    {
        var t = new GameObject("g").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 10));
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-5f);
        t.LookAt(new Vector3(-4, 2, 3));
        Assert.True(Vector3.Distance(-Vector3.UnitX, t.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-5f);
        // Looking straight down makes forward parallel to world up, so only forward is checked
        // here.
        t.LookAt(new Vector3(1, -5, 3));
        Assert.True(Vector3.Distance(-Vector3.UnitY, t.Forward) < 1e-5f);
    }
}
