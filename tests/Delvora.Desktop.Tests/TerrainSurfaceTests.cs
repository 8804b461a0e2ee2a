using System.Numerics;
using Delvora.Desktop.Rendering;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;
using EngineColor = Delvora.Engine.Rendering.Color;

namespace Delvora.Desktop.Tests;

public class TerrainSurfaceTests
{
    private const float EPS = 1e-4f;

    private static readonly EngineColor[] Palette =
        [new(0.4f, 0.7f, 0.3f), new(0.8f, 0.7f, 0.3f), new(0.6f, 0.4f, 0.3f), new(0.5f, 0.5f, 0.5f)];

    /// <summary>Mines a small world away in random order, some hits animated over frames, and after every frame checks
    /// what would be drawn (the quads in the terrain's meshes plus the columns left to be drawn as boxes) against the
    /// columns really there: every visible face is covered, and no face belongs to a column that is gone, moved or
    /// shrunk. With small meshes the chunks' stretches cross from one mesh to the next and are laid out again often.</summary>
    [Theory]
    [InlineData(1, 14, QuadMesh.MAX_QUADS)]
    [InlineData(2, 17, 50)]
    public void MinedInRandomOrderTheSurfaceNeverShowsAHoleOrAStaleColumn(int seed, int size, int meshQuads)
    {
        var scene = new Scene(new GameClock(), new GameRandom(seed), new MemoryLog());
        var random = new Random(seed);
        var columns = new List<GameObject>();
        for (var x = 0; x < size; x++)
        {
            for (var z = 0; z < size; z++)
            {
                var h = 1 + random.Next(5);
                var go = scene.CreateObject("Column");
                // Negative cells too, so chunks on both sides of zero are crossed.
                go.Transform.LocalPosition = new Vector3(x - size / 2 + 0.5f, 0f, z - size / 2 + 0.5f);
                go.Transform.LocalScale = new Vector3(1f, h, 1f);
                go.AddComponent(new Renderer { Mesh = MeshNames.COLUMN, Materials = [new Material("c", Palette[h % 4]), new Material("t", EngineColor.White) { Tiling = new Vector2(1, h) }] });
                columns.Add(go);
            }
        }

        using var layer = new TerrainLayer(meshQuads);
        var tracker = layer.Tracker;
        var boxes = new HashSet<Renderer>();
        var frames = 0;

        void Frame()
        {
            scene.Step(1f / 60f);
            tracker.BeginFrame();
            boxes.Clear();
            // Walked by index as the renderer does: mining moves renderers around in the list.
            var items = scene.Renderers.Items;
            for (var i = 0; i < items.Length; i++)
            {
                var r = items[i];
                var mats = r.Materials;
                if (!tracker.StillSettled(r, i) && !tracker.Observe(r, r.Transform.LocalToWorld, mats[0].Color, mats[1].Tiling.Y))
                {
                    boxes.Add(r);
                }
            }

            tracker.EndFrame();
            layer.Rebuild();
            frames++;
            CheckSurface(scene, layer.WrittenQuads().ToList(), boxes);
        }

        for (var i = 0; i < TerrainTracker.SETTLE_FRAMES + 1; i++)
        {
            Frame();
        }

        Assert.Empty(boxes);
        Assert.Equal(size * size, tracker.SettledCount);
        Assert.True(meshQuads == QuadMesh.MAX_QUADS ? layer.MeshCount == 1 : layer.MeshCount > 2, $"{layer.MeshCount} meshes");
        while (columns.Count > 0)
        {
            var k = random.Next(columns.Count);
            var go = columns[k];
            var h = go.Transform.LocalScale.Y;
            var target = h - (random.Next(3) == 0 ? 0.4f : 1f);
            if (target < 0.2f)
            {
                scene.Destroy(go);
                columns.RemoveAt(k);
            }
            else
            {
                // A hit shrinks over a few frames, with the colour of its new height.
                var steps = random.Next(1, 4);
                var r = go.GetComponent<Renderer>()!;
                for (var s = 1; s <= steps; s++)
                {
                    var y = h + (target - h) * s / steps;
                    go.Transform.LocalScale = new Vector3(1f, y, 1f);
                    r.Materials[1].Tiling = new Vector2(1, y);
                    r.Materials[0] = new Material("c", Palette[(int)MathF.Ceiling(y) % 4]);
                    Frame();
                }
            }

            for (var f = random.Next(0, TerrainTracker.SETTLE_FRAMES + 5); f > 0; f--)
            {
                Frame();
            }
        }

        for (var i = 0; i < 2; i++)
        {
            Frame();
        }

        Assert.Equal(0, tracker.SettledCount);
        Assert.Empty(layer.WrittenQuads());
        Assert.Equal(0, layer.QuadCount);
        Assert.True(frames > size * size);
    }

    private static void CheckSurface(Scene scene, List<SurfaceQuad> quads, HashSet<Renderer> boxes)
    {
        var cells = new Dictionary<(int X, int Z), (Renderer R, float Bottom, float Top, EngineColor Color)>();
        foreach (var r in scene.Renderers.Items)
        {
            var m = r.Transform.LocalToWorld;
            cells[((int)MathF.Floor(m.M41), (int)MathF.Floor(m.M43))] = (r, m.M42, m.M42 + m.M22, r.Materials[0].Color);
        }

        var tops = new Dictionary<(int X, int Z), SurfaceQuad>();
        var sides = new Dictionary<(SurfaceQuad.Faces Face, int X, int Z), SurfaceQuad>();
        foreach (var q in quads)
        {
            for (var a = q.A0; a < q.A1; a++)
            {
                if (q.Face == SurfaceQuad.Faces.Top)
                {
                    for (var b = q.B0; b < q.B1; b++)
                    {
                        Assert.True(tops.TryAdd((a, b), q), $"two tops on cell {a},{b}");
                    }

                    continue;
                }

                // The cell whose side this is.
                var cell = q.Face switch
                {
                    SurfaceQuad.Faces.PosX => (q.Plane - 1, a),
                    SurfaceQuad.Faces.NegX => (q.Plane, a),
                    SurfaceQuad.Faces.PosZ => (a, q.Plane - 1),
                    _ => (a, q.Plane),
                };
                Assert.True(sides.TryAdd((q.Face, cell.Item1, cell.Item2), q), $"two {q.Face} sides on cell {cell}");
            }
        }

        // Nothing stale: each face belongs to a settled column as it stands now.
        foreach (var ((x, z), q) in tops)
        {
            Assert.True(cells.TryGetValue((x, z), out var c) && !boxes.Contains(c.R), $"top left over on cell {x},{z}");
            Assert.Equal(c.Top, q.Y1, 4);
            // As the vertex colour stores it.
            Assert.Equal(QuadMesh.Rgba(c.Color, SurfaceKind.Terrain), QuadMesh.Rgba(q.Color, SurfaceKind.Terrain));
        }

        foreach (var ((face, x, z), q) in sides)
        {
            Assert.True(cells.TryGetValue((x, z), out var c) && !boxes.Contains(c.R), $"{face} side left over on cell {x},{z}");
            Assert.Equal(c.Top, q.Y1, 4);
            Assert.True(q.Y0 >= c.Bottom - EPS);
        }

        // No hole: each settled column shows its top and the part of each side its neighbour leaves open.
        foreach (var ((x, z), c) in cells)
        {
            if (boxes.Contains(c.R))
            {
                continue;
            }

            Assert.True(tops.ContainsKey((x, z)), $"no top on cell {x},{z}");
            foreach (var (face, dx, dz) in new[] { (SurfaceQuad.Faces.PosX, 1, 0), (SurfaceQuad.Faces.NegX, -1, 0), (SurfaceQuad.Faces.PosZ, 0, 1), (SurfaceQuad.Faces.NegZ, 0, -1) })
            {
                var open = c.Bottom;
                if (cells.TryGetValue((x + dx, z + dz), out var n) && n.Bottom <= c.Bottom)
                {
                    open = MathF.Max(open, n.Top);
                }

                if (open >= c.Top - EPS)
                {
                    continue;
                }

                Assert.True(sides.TryGetValue((face, x, z), out var q), $"no {face} side on cell {x},{z}");
                Assert.True(q.Y0 <= open + EPS, $"{face} side of {x},{z} starts at {q.Y0}, open from {open}");
            }
        }
    }

    [Fact]
    public void CoplanarFacesOfOneLookMergeAndDifferentOnesDoNot()
    {
        var grid = new TerrainGrid();
        var green = new EngineColor(0f, 1f, 0f);
        var red = new EngineColor(1f, 0f, 0f);
        // A 4 x 3 plateau of height 2, one red column in it, one taller column beside it.
        for (var x = 0; x < 4; x++)
        {
            for (var z = 0; z < 3; z++)
            {
                grid.Set(x, z, new TerrainColumn(0f, 2f, x == 3 && z == 1 ? red : green, 2f));
            }
        }

        grid.Set(4, 0, new TerrainColumn(0f, 3f, green, 3f));
        var quads = new List<SurfaceQuad>();
        new TerrainMesher().Build(grid, 0, 0, 8, 8, quads);

        var tops = quads.Where(q => q.Face == SurfaceQuad.Faces.Top).ToList();
        Assert.Equal(12 + 1, tops.Sum(q => (q.A1 - q.A0) * (q.B1 - q.B0)));
        Assert.True(tops.Count <= 5, $"{tops.Count} tops");
        Assert.Contains(tops, q => q.Color == red && q.A0 == 3 && q.A1 == 4 && q.B0 == 1 && q.B1 == 2);
        // The -Z side of the plateau is one run of four; the column beside the plateau hides none of it.
        var front = quads.Where(q => q.Face == SurfaceQuad.Faces.NegZ && q.Plane == 0 && q.Y1 == 2f).ToList();
        Assert.Single(front);
        Assert.Equal((0, 4), (front[0].A0, front[0].A1));
        // The tall column's -X side shows only above the plateau, and no bottoms are made.
        var above = Assert.Single(quads, q => q.Face == SurfaceQuad.Faces.NegX && q.Plane == 4 && q.A0 == 0);
        Assert.Equal((2f, 3f), (above.Y0, above.Y1));
        Assert.Equal(quads.Count, quads.Count(q => q.Y1 > q.Y0 || q.Face == SurfaceQuad.Faces.Top));
    }
}
