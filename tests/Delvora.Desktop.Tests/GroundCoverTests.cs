/*
 * Checks the screen rectangles that GroundCover.Bands puts in a list against a separate ray cast.
 * For each camera the test samples the screen from -1 to 1 both ways, and HitsFace follows the
 * eye's ray through each sample down to the ground. No sample inside a band may miss the face, and
 * where the face is on screen the bands must hold over 80% of the samples that hit it.
 */
using System.Numerics;
using Delvora.Desktop.Rendering;

namespace Delvora.Desktop.Tests;

public class GroundCoverTests
{
    /// <summary>
    /// HitsFace repeats this square as the plane y = 0 and the limit 35, so a change here must be
    /// made there too.
    /// </summary>
    private static readonly Vector3[] Face = [new(-35, 0, -35), new(35, 0, -35), new(35, 0, 35), new(-35, 0, 35)];

    /// <summary>Eyes above the 70 x 70 face: far above it, close over its edge (its near corners behind the eye), and
    /// looking away from it.</summary>
    [Theory]
    [InlineData(0f, 90f, -80f, 0f, 0f, 0f, true)]
    [InlineData(0f, 8f, -30f, 0f, 0f, 10f, true)]
    [InlineData(20f, 5f, 0f, 60f, 0f, 5f, true)]
    [InlineData(0f, 10f, -60f, 0f, 10f, -200f, false)]
    public void EveryBandLiesOnTheFaceAndTheBandsCoverMostOfIt(float ex, float ey, float ez, float tx, float ty, float tz,
        bool onScreen)
    {
        var eye = new Vector3(ex, ey, ez);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(tx, ty, tz), Vector3.UnitY);
        var projection = ViewSetup.GlPerspective(40f, 624f / 1344f, 0.3f, 600f);
        var bands = new List<GroundCover.Band>();

        GroundCover.Bands(Face, view * projection, bands);

        Assert.Equal(onScreen, bands.Count > 0);
        Matrix4x4.Invert(view * projection, out var inverse);
        var (covered, onFace) = (0, 0);
        // Samples sit in the middle of 0.01-wide cells, about 200 each way, which keeps them off
        // the screen's very edge.
        for (var y = -0.995f; y < 1f; y += 0.01f)
        {
            for (var x = -0.995f; x < 1f; x += 0.01f)
            {
                var inBand = bands.Any(b => y >= b.Y0 && y <= b.Y1 && x >= b.X0 && x <= b.X1);
                var hits = HitsFace(inverse, eye, x, y);
                Assert.False(inBand && !hits, $"({x:F3}, {y:F3}) is in a band but off the face");
                covered += inBand ? 1 : 0;
                onFace += hits ? 1 : 0;
            }
        }

        if (onScreen)
        {
            Assert.True(covered > 0.8 * onFace, $"the bands cover {covered} of the face's {onFace} samples");
        }
    }

    /// <summary>Whether the eye's ray through this point of the screen meets the face.</summary>
    private static bool HitsFace(in Matrix4x4 inverseViewProjection, Vector3 eye, float x, float y)
    {
        // Takes the screen point on the far plane back to world space; dividing by W undoes the
        // perspective.
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverseViewProjection);
        var direction = new Vector3(far.X, far.Y, far.Z) / far.W - eye;
        // The eyes are above the ground, so a level or rising ray never meets it. This also keeps
        // zero out of the division below.
        if (direction.Y >= 0f)
        {
            return false;
        }

        // Scales the ray to end at y = 0: an eye at height 8 with a direction of -16 in Y goes
        // half the way.
        var p = eye + direction * (-eye.Y / direction.Y);
        return MathF.Abs(p.X) <= 35f && MathF.Abs(p.Z) <= 35f;
    }
}
