using System.Numerics;
using Delvora.Desktop.Rendering;
using Delvora.Engine.Rendering;

namespace Delvora.Desktop.Tests;

public class BoxBatchTests
{
    private static readonly Vector3 Eye = new(20f, 30f, 40f);

    private static List<(Vector3[] Corners, Vector3 Normal, Vector4 Tangent)> Faces(BoxBatch batch) =>
        Enumerable.Range(0, batch.QuadCount).Select(batch.Face).ToList();

    /// <summary>Only the faces the eye can see are laid out, each lying on the box's surface with its true size, and
    /// the same holds for a box turned, stretched and mirrored.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheFacesTurnedTowardsTheEyeAreLaidOut(bool turnedAndMirrored)
    {
        using var batch = new BoxBatch();
        var center = new Vector3(1f, 2f, 3f);
        var world = Matrix4x4.CreateScale(2f, 3f, 4f)
                    * (turnedAndMirrored ? Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(0.3f) : Matrix4x4.Identity)
                    * Matrix4x4.CreateTranslation(center);
        batch.Add(world, Color.White, SurfaceKind.Voxel);

        batch.Bake(Eye);

        var faces = Faces(batch);
        Assert.Equal(3, faces.Count);
        foreach (var (corners, normal, tangent) in faces)
        {
            var mid = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
            Assert.True(Vector3.Dot(normal, Eye - mid) > 0f, "a face turned away from the eye was laid out");
            Assert.True(Vector3.Dot(normal, mid - center) > 0f, "a face's normal points into its box");
            Assert.Equal(1f, normal.Length(), 3);
            Assert.Equal(tangent.X, Vector3.Distance(corners[0], corners[1]), 3);
            Assert.Equal(tangent.Y, Vector3.Distance(corners[0], corners[3]), 3);
        }

        // The three visible faces of a 2 x 3 x 4 box: 2 x 3, 2 x 4 and 3 x 4.
        var areas = faces.Select(f => MathF.Round(f.Tangent.X * f.Tangent.Y)).Order().ToArray();
        Assert.Equal([6f, 8f, 12f], areas);
    }

    [Fact]
    public void ShadowsKeepOnlyTheirTopAndOnlyFromAbove()
    {
        using var batch = new BoxBatch();
        batch.Add(Matrix4x4.CreateScale(1f, 0.004f, 1f), Color.Black, SurfaceKind.Shadow);

        batch.Bake(Eye, onlyTops: true);
        Assert.Equal(Vector3.UnitY, Assert.Single(Faces(batch)).Normal);

        batch.Bake(new Vector3(0f, -5f, 0f), onlyTops: true);
        Assert.Equal(0, batch.QuadCount);
    }

    /// <summary>More faces than one 16-bit indexed mesh holds go on in the next one, none lost or mixed up.</summary>
    [Fact]
    public void ManyBoxesSpillIntoFurtherMeshesInOrder()
    {
        using var batch = new BoxBatch();
        const int boxes = 7000;
        for (var i = 0; i < boxes; i++)
        {
            batch.Add(Matrix4x4.CreateTranslation(i * 0.01f, 0f, 0f), new Color(0.5f, 0.5f, 0.5f), SurfaceKind.Voxel, i);
        }

        batch.Bake(new Vector3(-100f, 200f, 300f));

        Assert.Equal(boxes * 3, batch.QuadCount);
        for (var q = 0; q < batch.QuadCount; q += 997)
        {
            Assert.Equal(q / 3, (int)batch.Face(q).Tangent.Z);
        }

        Assert.Equal(boxes - 1, (int)batch.Face(batch.QuadCount - 1).Tangent.Z);
    }

    /// <summary>A face marked covered is never laid out; the rest of the box is as before.</summary>
    [Fact]
    public void CoveredFacesAreLeftOut()
    {
        using var batch = new BoxBatch();
        batch.Add(Matrix4x4.Identity, Color.White, SurfaceKind.Voxel, covered: BoxFaces.Top | BoxFaces.PositiveZ);

        batch.Bake(Eye);

        Assert.Equal(Vector3.UnitX, Assert.Single(Faces(batch)).Normal);
    }

    /// <summary>Every worker's coarse figure hides the top of its legs under its body, and nothing that shows: the
    /// head stands on the body, so the body's top and every side stay.</summary>
    [Fact]
    public void CoarseFiguresCoverOnlyTheTopOfTheLegs()
    {
        var workers = FigureLibrary.Names.Select(FigureLibrary.Find).Where(m => m!.IsWorker).ToList();
        Assert.NotEmpty(workers);
        foreach (var model in workers)
        {
            var coarse = model!.Coarse;
            Assert.Equal(3, coarse.Length);
            var legs = coarse.Single(p => p.Limb == FigurePiece.Limbs.LegLeft);
            Assert.True(legs.Covered.HasFlag(BoxFaces.Top), $"{model.Name}: the legs' top is drawn under the body");
            Assert.All(coarse, p => Assert.Equal(BoxFaces.None, p.Covered & ~(BoxFaces.Top | BoxFaces.Bottom)));
            Assert.False(coarse.Single(p => p.Limb == FigurePiece.Limbs.Body).Covered.HasFlag(BoxFaces.Top));
        }
    }
}
