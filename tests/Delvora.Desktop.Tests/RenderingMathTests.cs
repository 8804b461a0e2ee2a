/*
 * Checks the numbers behind the picture without opening a window. The projection tests build the
 * demo scene, push world points through the renderer's matrices by hand and compare the result
 * with the camera's own answer or with the expected side of the screen. The motion tests feed
 * FigureMotion a series of frames of 1/60 second and read the limb angles it derives from them.
 */
using System.Numerics;
using Delvora.Desktop.Rendering;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Desktop.Tests;

public class RenderingMathTests
{
    /// <summary>What is drawn must sit where picking looks for it: the renderer's matrices and the camera's own
    /// projection put every world point on the same pixel.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 3f, -10f)]
    [InlineData(-25f, 8f, 30f)]
    public void DrawnPointLandsOnThePixelTheCameraReports(float x, float y, float z)
    {
        var scene = new Scene(new GameClock(), new GameRandom(1), new MemoryLog());
        var camera = DemoWorld.Build(scene, 1);
        // The camera must have the same size as the view below, or the two would report different
        // pixels for one point.
        camera.ScreenSize = new Vector2(600, 1300);
        var view = ViewSetup.From(camera, 600, 1300, Vector3.Zero);
        var world = new Vector3(x, y, z);

        // System.Numerics multiplies row vectors from the left, so the view has to come before the
        // projection.
        var clip = Vector4.Transform(new Vector4(world, 1f), view.View * view.Projection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        // Maps -1..1 to pixels and flips Y, as screen rows count downwards: (0, 0) lands on (300,
        // 650), and Y = 1 on row 0.
        var drawn = new Vector2((ndc.X + 1f) * 0.5f * 600, (1f - ndc.Y) * 0.5f * 1300);
        var (expected, inFront) = camera.WorldToScreenPoint(world);

        Assert.True(inFront);
        Assert.InRange(Vector2.Distance(drawn, expected), 0f, 0.5f);
        // The accepted depth range is -1 to 1, the OpenGL convention, not 0 to 1.
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void PointsToTheRightOfTheCameraAreDrawnOnTheRightOfTheScreen()
    {
        var scene = new Scene(new GameClock(), new GameRandom(1), new MemoryLog());
        var camera = DemoWorld.Build(scene, 1);
        var view = ViewSetup.From(camera, 600, 1300, Vector3.Zero);

        // Gives the horizontal position from -1 at the left edge to 1 at the right, with 0 in the
        // middle.
        float ScreenX(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), view.View * view.Projection);
            return c.X / c.W;
        }

        Assert.True(ScreenX(new Vector3(10f, 0f, 0f)) > 0.1f);
        Assert.True(ScreenX(new Vector3(-10f, 0f, 0f)) < -0.1f);
    }

    [Fact]
    public void WalkingSwingsTheLegsAndStandingStillSettlesThem()
    {
        var m = new FigureMotion();
        var maxSwing = 0f;
        for (var i = 0; i < 60; i++)
        {
            // Steps of 0.03 per frame make 1.8 units per second. With walking left null, the
            // figure has only its change of position to tell that it walks.
            m.Advance(new Vector3(i * 0.03f, 0f, 0f), 1f / 60f, 0.9f, walking: null, mineFired: false);
            maxSwing = MathF.Max(maxSwing, MathF.Abs(m.LegAngle(true, 0.6f)));
        }

        Assert.InRange(maxSwing, 0.3f, 0.6f);
        for (var i = 0; i < 60; i++)
        {
            // The position stays at 1.8, one step past the last one at 1.77, so from the second
            // pass on the figure stands still.
            m.Advance(new Vector3(1.8f, 0f, 0f), 1f / 60f, 0.9f, walking: null, mineFired: false);
        }

        Assert.InRange(MathF.Abs(m.LegAngle(true, 0.6f)), 0f, 0.01f);
        // The legs mirror each other, here compared to four decimals.
        Assert.Equal(m.LegAngle(true, 0.6f), -m.LegAngle(false, 0.6f), 4);
    }

    [Fact]
    public void MineTriggerRaisesTheToolThenStrikesDownAndEnds()
    {
        var m = new FigureMotion();
        // The trigger is set for this one frame only; the strike must carry on by itself through
        // the frames that follow.
        m.Advance(Vector3.Zero, 1f / 60f, 0.9f, walking: false, mineFired: true);
        var angles = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            m.Advance(Vector3.Zero, 1f / 60f, 0.9f, walking: false, mineFired: false);
            angles.Add(m.ArmAngle(false, 0.5f));
        }

        // A more negative angle means a higher arm, so the minimum marks the top of the swing.
        var highest = angles.IndexOf(angles.Min());
        Assert.True(angles.Min() < -2f, "the tool is raised over the head");
        Assert.True(highest is > 3 and < 15);
        // Eight frames are about 0.13 seconds. The index stays inside the 40 samples because the
        // top comes at 14 at the latest.
        Assert.True(angles[highest + 8] > -0.6f, "then brought down");
        Assert.False(m.Striking);
    }
}
