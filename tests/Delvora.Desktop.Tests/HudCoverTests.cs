using Delvora.Desktop.UI;
using Raylib_cs;

namespace Delvora.Desktop.Tests;

public sealed class HudCoverTests
{
    public static TheoryData<Rectangle, float, Rectangle?, Rectangle[]> Faces => new()
    {
        // A square face: one band, a pixel inside each edge.
        { new Rectangle(10, 20, 100, 80), 0f, null, [new Rectangle(11, 21, 98, 78)] },
        // Rounded: the cross of the two straight bands, the corners' curves left out.
        { new Rectangle(0, 0, 200, 100), 20f, null, [new Rectangle(21, 1, 158, 98), new Rectangle(1, 21, 198, 58)] },
        // Within its clip.
        { new Rectangle(0, 0, 200, 100), 0f, new Rectangle(50, 0, 100, 60), [new Rectangle(50, 1, 100, 59)] },
        // Fractional edges round inwards.
        { new Rectangle(0.5f, 0.5f, 100, 100), 0f, null, [new Rectangle(2, 2, 97, 97)] },
        // A band too thin to be worth a pass is left out, and a face too small hides nothing.
        { new Rectangle(0, 0, 300, 100), 30f, null, [new Rectangle(31, 1, 238, 98)] },
        { new Rectangle(0, 0, 40, 400), 0f, null, [] },
        { new Rectangle(0, 0, 200, 100), 0f, new Rectangle(300, 0, 50, 50), [] },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void AnOpaqueFaceHidesTheCrossOfItsStraightBandsInsideItsEdgesAndClip(Rectangle face, float radius,
        Rectangle? clip, Rectangle[] hidden)
    {
        var output = new List<Rectangle>();

        HudCover.Add(face, radius, clip, output);

        Assert.Equal(hidden, output);
    }

    [Fact]
    public void EveryHiddenPixelLiesInsideTheRoundedFace()
    {
        var face = new Rectangle(3.3f, 7.7f, 180f, 120f);
        const float radius = 36f;
        var output = new List<Rectangle>();

        HudCover.Add(face, radius, null, output);

        Assert.NotEmpty(output);
        foreach (var r in output)
        {
            foreach (var (x, y) in new[] { (r.X, r.Y), (r.X + r.Width, r.Y), (r.X, r.Y + r.Height), (r.X + r.Width, r.Y + r.Height) })
            {
                // The nearest point of the face's inner rectangle (its corners' centres) is at most the radius away.
                var cx = Math.Clamp(x, face.X + radius, face.X + face.Width - radius);
                var cy = Math.Clamp(y, face.Y + radius, face.Y + face.Height - radius);
                Assert.True(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) <= radius - 1f + 1e-3f, $"({x}, {y}) is outside");
            }
        }
    }
}
