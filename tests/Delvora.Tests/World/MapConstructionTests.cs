/*
 * Checks how a world is raised from its record: which cells get a column, when rings become
 * visible, how neighbours are linked, and what is played when the record is unusable.
 * WorldRig.Create prepares the game, and the first step builds the columns, so nearly every test
 * steps before it looks at the map. Later steps drive the ring-by-ring rise, the removal of empty
 * columns and the change of game state. The record tests go through WorldTemplates, which logs a
 * problem and still supplies a playable map.
 */
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Setup;

namespace Delvora.Tests.World;

public sealed class MapConstructionTests
{
    [Fact]
    public void A_world_of_70_raises_30_rings_around_an_empty_10_by_10_centre()
    {
        var rig = WorldRig.Create(WorldRig.Flat(70, 2));
        rig.Step(1f / 60);

        var cubes = rig.Map.GetCubes();
        // 70 * 70 = 4900 cells less the 100 in the centre.
        Assert.Equal(4800, cubes.Count);
        for (var x = 0; x < 70; x++)
        {
            for (var z = 0; z < 70; z++)
            {
                var inCentre = x is >= 30 and <= 39 && z is >= 30 and <= 39;
                Assert.Equal(!inCentre, rig.Map.GetCell(x, z) is not null);
            }
        }

        Assert.Equal("Cube12-30", rig.Map.GetCell(12, 30)!.GameObject.Name);
        // A column stands in the middle of its cell, and the map is centred on the origin: the
        // position is the index plus 0.5 less half the size.
        Assert.Equal(new System.Numerics.Vector3(12.5f - 35, 0, 30.5f - 35), rig.Map.GetCell(12, 30)!.Transform.Position);
        Assert.Equal(4800 * 2, rig.Map.CubesNbHeight);
        Assert.Equal(0f, rig.Map.GetPercentage());
    }

    /// <summary>
    /// The span is hi - lo = 2n - 1, and the boundary has four times that many cells: ring 6 gives
    /// 4 * 11 = 44, ring 35 gives 4 * 69 = 276. Ring 6 is the innermost, as ring 5 would be the rim
    /// of the empty centre.
    /// </summary>
    [Theory]
    [InlineData(6, 44)]
    [InlineData(7, 52)]
    [InlineData(20, 156)]
    [InlineData(35, 276)]
    public void Each_ring_adds_four_times_its_span_of_columns(int ring, int expected)
    {
        var rig = WorldRig.Create(WorldRig.Flat(70, 1));
        rig.Step(1f / 60);

        // Ring n covers cells lo..hi on its boundary, lo = 35 - n and hi = 34 + n.
        var lo = 35 - ring;
        var hi = 34 + ring;
        var count = 0;
        for (var x = lo; x <= hi; x++)
        {
            for (var z = lo; z <= hi; z++)
            {
                if ((x == lo || x == hi || z == lo || z == hi) && rig.Map.GetCell(x, z) is not null)
                {
                    count++;
                }
            }
        }

        Assert.Equal(expected, count);
    }

    [Fact]
    public void Columns_rise_ring_by_ring_and_the_zoom_returns_after_the_last_ring()
    {
        var rig = WorldRig.Create(WorldRig.Flat(70, 3));
        rig.Step(1f / 60);
        Assert.Equal(8, rig.Menu.zoom);

        var inner = rig.Map.GetCell(30, 40)!; // ring 6, rises at 0.5 s
        var outer = rig.Map.GetCell(0, 69)!; // ring 35, rises at about 1.38 s
        Assert.False(inner.rend.Visible);

        // The clock stands at about 0.62 s after this, past the first ring and well before the
        // last. All columns exist from the first frame; only their renderers wait.
        rig.Step(0.6f);
        Assert.True(inner.rend.Visible);
        Assert.False(outer.rend.Visible);
        Assert.Equal(3f, inner.cube.Transform.LocalScale.Y);

        rig.Step(47f / 60); // t = 1.4 s
        Assert.True(outer.rend.Visible);
        Assert.Equal(8, rig.Menu.zoom);
        rig.Step(0.3f);
        Assert.Equal(0, rig.Menu.zoom);
        // The column's own scale grows to 1 as it rises. Its height is held separately in the
        // scale of the inner cube, 3 in the check above.
        Assert.Equal(1f, outer.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void Neighbour_links_are_made_once_in_cell_order()
    {
        var rig = WorldRig.Create(WorldRig.Flat(70, 1));
        rig.Step(1f / 60);

        var corner = rig.Map.GetCell(0, 0)!;
        // Links run by x and then by z. The spreading walk over neighbours depends on this order,
        // and making a link twice would show up here as a repeated name.
        Assert.Equal(["Cube0-1", "Cube1-0", "Cube1-1"], corner.cubes.Select(c => c.GameObject.Name));
        var inner = rig.Map.GetCell(10, 10)!;
        Assert.Equal(["Cube9-9", "Cube9-10", "Cube9-11", "Cube10-9", "Cube10-11", "Cube11-9", "Cube11-10", "Cube11-11"],
            inner.cubes.Select(c => c.GameObject.Name));
        // Next to the empty centre a column has fewer neighbours.
        Assert.Equal(5, rig.Map.GetCell(29, 35)!.cubes.Count);
    }

    [Fact]
    public void A_world_too_small_for_any_ring_is_empty_and_turns_to_winining_after_a_second()
    {
        // Half of 11 is 5 in whole numbers, short of ring 6. With no blocks to divide by, the
        // percentage must be defined as 1, which lets the game go on to its win instead of waiting
        // forever.
        var rig = WorldRig.Create(WorldRig.Flat(11, 3));
        rig.Step(0.5f);
        Assert.True(rig.Map.IsEmpty());
        Assert.Equal(Game.States.Playing, rig.Game.state);
        Assert.Equal(1f, rig.Map.GetPercentage());

        rig.Step(0.6f);
        Assert.Equal(Game.States.Winining, rig.Game.state);
        rig.Step(1f);
        Assert.Equal(Game.States.Win, rig.Game.state);
    }

    [Fact]
    public void A_cell_sampled_below_ground_gives_a_column_that_goes_away()
    {
        var data = WorldRig.Flat(14, 1);
        // A sample of -3 would give a height of -2, but the column has to report 0. It exists for
        // a moment and is then removed like one that was mined out.
        data.terrain!.heights = [-3f];
        var rig = WorldRig.Create(data);
        rig.Step(1f / 60);
        Assert.All(rig.Map.GetCubes(), c => Assert.Equal(0, c.Height));

        rig.Step(0.3f);
        Assert.True(rig.Map.IsEmpty());
    }

    [Fact]
    public void The_packaged_worlds_load_with_their_own_relief_and_colours()
    {
        var rig = WorldRig.Create();
        var names = new HashSet<string>();
        for (var i = 0; i < 6; i++)
        {
            var map = rig.Resources.Load<Delvora.World.Map>("Maps/Map" + i);
            Assert.NotNull(map);
            Assert.Equal(70, map.SIZE);
            Assert.True(map.colors.Count >= 12);
            Assert.True(map.voxelModel.modelGO.Transform.ChildCount >= 256);
            var heights = new List<int>();
            for (var x = 0; x < 70; x += 3)
            {
                for (var z = 0; z < 70; z += 3)
                {
                    // Samples are taken at cell centres, and the height is the ground level plus
                    // one cut to a whole number, so level ground at 0 still gives one block. Every
                    // third cell is enough to see the relief.
                    heights.Add((int)(map.terrain.SampleHeight(new System.Numerics.Vector3(x + 0.5f - 35, 0, z + 0.5f - 35)) + 1));
                }
            }

            Assert.InRange(heights.Min(), 1, 3);
            Assert.InRange(heights.Max(), 8, 12);
            names.Add(map.GameObject.Name);
        }

        // Six different names rule out one template answering for several paths, and the silent
        // log rules out a repaired record.
        Assert.Equal(6, names.Count);
        Assert.DoesNotContain(rig.Log.Lines, e => e.Category == WorldTemplates.LOG_CATEGORY);
    }

    /// <summary>
    /// The first two rows damage the terrain, the next two the colours, and the last two leave no
    /// usable record at all. The second text is the part of the log message that has to appear.
    /// </summary>
    [Theory]
    [InlineData("""{ "SIZE": 70, "colors": ["#112233"] }""", "has no terrain")]
    [InlineData("""{ "SIZE": 70, "colors": ["#112233"], "terrain": { "size": 70, "resolution": 3, "heights": [1, 2] } }""", "malformed terrain")]
    [InlineData("""{ "SIZE": 70, "terrain": { "size": 70, "resolution": 1, "heights": [1] } }""", "colour list")]
    [InlineData("""{ "SIZE": 70, "colors": ["red"], "terrain": { "size": 70, "resolution": 1, "heights": [1] } }""", "colour list")]
    [InlineData("""{ "SIZE": 70, "colors": [""", "malformed")]
    [InlineData("null", "malformed")]
    public void A_damaged_world_record_is_logged_and_played_flat_or_with_default_colours(string json, string logged)
    {
        // A fresh random directory keeps the rows apart when tests run side by side; the finally
        // block removes it even if a check fails.
        var dir = Path.Combine(Path.GetTempPath(), "delvora-world-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Maps"));
        File.WriteAllText(Path.Combine(dir, "Maps", "Map0.json"), json);
        try
        {
            var rig = WorldRig.Create();
            var store = new Engine.Resources.ResourceStore(dir, rig.Log);
            WorldTemplates.Register(store);
            var template = store.Load<Delvora.World.Map>("Maps/Map0");
            Assert.NotNull(template);
            Assert.Contains(rig.Log.Lines, e => e.Category == WorldTemplates.LOG_CATEGORY && e.Message.Contains(logged));

            // The template comes from a separate store, so the test places it under the game
            // itself. This must precede the step, which builds the columns.
            var map = rig.Scene.Instantiate(template, rig.Game.Transform);
            rig.Game.map = map;
            rig.Step(0.1f);
            Assert.Equal(4800, map.GetCubes().Count);
            Assert.True(map.colors.Count >= 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_missing_world_template_falls_back_to_the_flat_default_world()
    {
        var rig = WorldRig.Create();
        var catalogue = new ResourcesManager();
        WorldTemplates.InstallFallback(catalogue, rig.Resources);

        // The fallback is installed as a function and makes its map when called, so the returned
        // object has to be alive without any world having been loaded.
        var map = catalogue.fallbackMap!();

        Assert.Equal(70, map.SIZE);
        Assert.True(map.GameObject.IsAlive());
        Assert.NotEmpty(map.colors);
    }

    [Theory]
    [InlineData(3000)]
    [InlineData(2_000_000_000)]
    public void A_world_size_out_of_bounds_plays_the_flat_default_world_with_a_log_line(int size)
    {
        var rig = WorldRig.Create(WorldRig.Flat(size, 3));
        rig.Step(2f);

        Assert.Equal(4800, rig.Map.GetCubes().Count);
        // The record asked for a height of 3, so columns of height 1 prove that the default world
        // replaced it and that the size was not merely clamped to 70.
        Assert.All(rig.Map.GetCubes(), c => Assert.Equal(1, c.Height));
        // Exactly one line may name the size, so the 2 s of play must not repeat the message on
        // later frames.
        Assert.Single(rig.Log.Lines, l => l.Message.Contains($"size of {size}", StringComparison.Ordinal));
    }
}
