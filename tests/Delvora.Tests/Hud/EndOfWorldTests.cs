/*
 * Tests how `EndOfWorldMarks` picks the last columns, steps through them and places their arrows,
 * and how `EdgeArrow.Place` computes a position on the screen edge. The world tests wait for the
 * map, empty most columns with `LeaveOnly` and step the host again so that the marks update. The
 * two theories at the end need no host and check the pure arithmetic. `EdgeArrow.Place` also
 * serves as the reference for the arrows in the world test.
 */
using System.Numerics;
using Delvora.Engine.Effects;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Tests.Services;
using Delvora.World;

namespace Delvora.Tests.Hud;

/// <summary>The last columns of a world are marked, pointed at at any zoom and visited nearest first.</summary>
public sealed class EndOfWorldTests
{
    /// <summary>
    /// Keeps the first `left` columns of the list as they are and empties the rest by setting their
    /// height to 0.
    /// </summary>
    private static void LeaveOnly(List<Cube> cubes, int left)
    {
        for (var i = left; i < cubes.Count; i++)
        {
            cubes[i].Height = 0;
        }
    }

    [Fact]
    public void Only_the_few_last_columns_are_marked_and_home_visits_each_nearest_first_then_the_house()
    {
        using var host = new ServicesHost();
        host.Step(10f);
        var marks = host.App.Scene.FindFirst<EndOfWorldMarks>()!;
        var cubes = OMBehaviour.GAME.map!.GetCubes();
        var limit = EndOfWorldMarks.Threshold(cubes.Count);

        // One column above the threshold, so the marks must stay empty and `NextColumn` has
        // nothing to return.
        LeaveOnly(cubes, limit + 1);
        host.Step(1f);
        Assert.Empty(marks.Marked);
        Assert.Null(marks.NextColumn(Vector3.Zero));

        LeaveOnly(cubes, 5);
        host.Step(1.5f);
        var marked = marks.Marked.ToList();
        Assert.Equal(cubes.Take(5).OrderBy(c => c.Transform.Position.X).ThenBy(c => c.Transform.Position.Z), marked);
        // Seen from one corner of the world, then from another: each round runs from the nearest to the farthest.
        foreach (var from in new[] { new Vector3(-100f, 0f, -100f), new Vector3(100f, 0f, -100f) })
        {
            // Heights are flattened to 0 so that only the distance on the ground decides the
            // order.
            var byDistance = marked.OrderBy(c => Vector3.Distance(c.Transform.Position with { Y = 0f }, from)).ToList<Cube?>();
            // `NextColumn` remembers whom it has visited: five calls give the five columns, the
            // sixth gives null for the house and ends the round. The second corner therefore
            // starts afresh.
            Assert.Equal([.. byDistance, null], Enumerable.Range(0, 6).Select(_ => marks.NextColumn(from)));
        }

        // The view moves on with each press: the next is the nearest to the column just shown.
        var first = marks.NextColumn(Vector3.Zero)!;
        var second = marks.NextColumn(first.Transform.Position)!;
        Assert.Equal(marked.Where(c => c != first).MinBy(c => Vector3.Distance(c.Transform.Position, first.Transform.Position)), second);

        var glows = host.App.Scene.FindAll<ParticleBurst>().Where(b => b.GameObject.Name == "EndGlow").ToList();
        Assert.Equal(5, glows.Count);
        Assert.All(marked, c => Assert.Contains(glows, g => Vector3.Distance(g.Transform.Position, c.GetPosHeight()) < 0.01f));

        // A column mined meanwhile is skipped.
        marked[1].Height = 0;
        // No step runs after the column is emptied, so `NextColumn` must check the height itself.
        // Six calls pass the end of the current round and go into the next.
        Assert.DoesNotContain(marked[1], Enumerable.Range(0, 6).Select(_ => marks.NextColumn(Vector3.Zero)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(10)]
    public void Each_last_column_has_an_arrow_at_any_zoom_hovering_over_it_in_view_and_on_the_edge_out_of_view(int zoom)
    {
        using var host = new ServicesHost();
        host.Step(10f);
        var marks = host.App.Scene.FindFirst<EndOfWorldMarks>()!;
        LeaveOnly(OMBehaviour.GAME.map!.GetCubes(), 5);
        OMBehaviour.GAME.menuGame!.zoom = zoom;
        host.Step(1.5f);

        var camera = OMBehaviour.CAM.omCamera!;
        var canvas = marks.canvas!;
        // The area between the HUD's bars, in screen pixels; the checks below require a strip to
        // be left out at both top and bottom.
        var (min, max) = marks.MapArea();
        Assert.InRange(min.Y, 1f, max.Y - 1f);
        Assert.InRange(max.Y, min.Y + 1f, canvas.ScreenHeight - 1f);
        Assert.Equal(5, marks.Marked.Count);
        // Each arrow is made of two arms, so five columns use ten objects and column `i` owns the
        // pair starting at `2 * i`.
        Assert.Equal(10, marks.rtArrows.Count(a => a.GameObject.ActiveSelf));
        var inView = 0;
        for (var i = 0; i < marks.Marked.Count; i++)
        {
            var (screen, inFront) = camera.WorldToScreenPoint(marks.Marked[i].GetPosHeight());
            // The margin is in canvas units, while `Place` works in pixels, hence the scale
            // factor.
            var place = EdgeArrow.Place(screen, inFront, min, max, EndOfWorldMarks.EDGE_MARGIN * canvas.ScaleFactor);
            var tip = marks.rtArrows[2 * i].AnchoredPosition;
            // Removes the arm's own tilt and brings the angle into 0 to 360. The remainder keeps
            // its sign in C#, so -90 needs the added 360 to become 270, which is straight down.
            var turn = ((marks.rtArrows[2 * i].Transform.LocalEulerAngles.Z - EndOfWorldMarks.ARM_ANGLE) % 360f + 360f) % 360f;
            if (place.OffScreen)
            {
                Assert.Equal(canvas.ScreenToCanvas(place.At), tip);
                continue;
            }

            inView++;
            var column = canvas.ScreenToCanvas(screen);
            Assert.Equal(column.X, tip.X, 0.5f);
            // The tip bobs, so its height above the column may lie anywhere from `HOVER` to `HOVER
            // + BOB`, with half a unit of tolerance.
            Assert.InRange(tip.Y - column.Y, EndOfWorldMarks.HOVER - 0.5f, EndOfWorldMarks.HOVER + EndOfWorldMarks.BOB + 0.5f);
            Assert.Equal(270f, turn, 0.5f);
        }

        if (zoom == MenuGame.MAX_ZOOM)
        {
            Assert.Equal(5, inView);
        }
    }

    /// <summary>
    /// 2% of 4800 is 96, capped at 20; 2% of 400 is 8; 2% of 10 is 0.2, raised to the minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(4800, 20)]
    [InlineData(400, 8)]
    [InlineData(10, 1)]
    [InlineData(0, 1)]
    public void A_world_is_near_its_end_at_2_percent_of_its_columns_and_at_most_20(int start, int threshold)
    {
        Assert.Equal(threshold, EndOfWorldMarks.Threshold(start));
    }

    /// <summary>
    /// The arrow lies where the line from the centre (300, 500) meets the inset box of 40 to 560 by
    /// 40 to 960. For (-300, 400) the offset (-600, -100) shrinks by 260 / 600, giving (40,
    /// 456.67). Angles run counter-clockwise from the right, so 90 points up although Y grows
    /// downwards. Behind the camera the offset (10, 20) is mirrored to (-10, -20) and stretched by
    /// 23 to reach (70, 40).
    /// </summary>
    [Theory]
    // A 600 x 1000 window with a margin of 40: inside, beyond each edge, beyond a corner, behind the camera.
    [InlineData(300, 500, true, false, 300, 500, 0)]
    [InlineData(900, 500, true, true, 560, 500, 0)]
    [InlineData(300, -500, true, true, 300, 40, 90)]
    [InlineData(-300, 400, true, true, 40, 456.67f, 170.53767f)]
    [InlineData(300, 2000, true, true, 300, 960, -90)]
    [InlineData(1300, -1500, true, true, 530, 40, 63.43495f)]
    // Behind the camera a point just below the centre is far above it, mirrored.
    [InlineData(310, 520, false, true, 70, 40, 116.56505f)]
    public void An_arrow_sits_on_the_edge_on_the_line_to_its_column_and_points_at_it(float x, float y, bool inFront, bool offScreen,
        float atX, float atY, float angle)
    {
        var place = EdgeArrow.Place(new Vector2(x, y), inFront, new Vector2(600, 1000), 40f);
        // The same area (the map between the HUD's bars) 150 lower: the same placement, 150 lower.
        var lower = EdgeArrow.Place(new Vector2(x, y + 150f), inFront, new Vector2(0, 150), new Vector2(600, 1150), 40f);

        Assert.Equal(offScreen, place.OffScreen);
        Assert.Equal(atX, place.At.X, 0.5f);
        Assert.Equal(atY, place.At.Y, 0.5f);
        Assert.Equal(angle, place.Angle, 0.01f);
        Assert.Equal(offScreen, lower.OffScreen);
        Assert.Equal(atX, lower.At.X, 0.5f);
        Assert.Equal(atY + 150f, lower.At.Y, 0.5f);
        Assert.Equal(angle, lower.Angle, 0.01f);
    }
}
