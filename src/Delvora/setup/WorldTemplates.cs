/*
 * Turns world records into ready Map templates and prepares a game to load them. Registering adds
 * the scene systems and teaches the resource store that a .json file becomes a Map through Load.
 * Load parses the file and hands the data to Build, which makes the relief, ground, house and
 * colours and puts the Map component on the root. Bad parts are replaced inside the helper that
 * builds them, so one faulty section does not cost the others. MainScene registers first, then
 * installs the fallback on the catalogue, which runs the same Build on default data.
 */
using System.Numerics;
using System.Text.Json;
using Delvora.Engine.Effects;
using Delvora.Engine.Logging;
using Delvora.Engine.Navigation;
using Delvora.Engine.Physics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Resources;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.World;
using Plane = Delvora.World.Plane;

namespace Delvora.Setup;

/// <summary>
/// Builds world templates from their JSON records under resources/Maps: the relief (a terrain), the height colours,
/// the ground, the column template and the house. A record with a missing or malformed relief or colour list is
/// logged and filled in with a flat relief or the default colours; a record that cannot be read at all gives the
/// flat default world. Also adds the world's scene systems: navigation first, then physics, so contacts see the
/// positions of the same frame.
/// </summary>
public static class WorldTemplates
{
    public const string LOG_CATEGORY = "World";

    /// <summary>Layer of the columns; touch rays look for it.</summary>
    public const int LAYER_CUBES = 7;

    /// <summary>Layer of the workers, which never report contacts with each other.</summary>
    public const int LAYER_WORKERS = 8;

    /// <summary>
    /// Used three ways: as SIZE when a record leaves it out, as the replacement for a SIZE of zero
    /// or less, and as the extent of the default terrain.
    /// </summary>
    public const int DEFAULT_SIZE = 70;
    public const float FLAT_HEIGHT = 2.5f;

    /// <summary>
    /// Order matters, because BuildColors turns position into material name: the first entry
    /// becomes "height1" and the twelfth "height12". DefaultData hands out this same array, so code
    /// that receives it must not write to it.
    /// </summary>
    private static readonly string[] DefaultPalette =
    [
        "#7BC96F", "#6DBE5F", "#5FB052", "#54A046", "#7A9A3E", "#9C8F45", "#A47C48", "#8E6B43", "#7D7468", "#8F8B85",
        "#C9C6C0", "#F2F2EE",
    ];

    public static void Register(GameApp app)
    {
        var scene = app.Scene;
        // Each system is added only if the scene lacks it, so a repeated call adds no second one.
        // The worker layer rule is set only on a physics world created here; one already present
        // keeps its own rules.
        if (scene.GetSystem<NavigationSystem>() is null)
        {
            scene.AddSystem(new NavigationSystem());
        }

        if (scene.GetSystem<PhysicsWorld>() is null)
        {
            var physics = scene.AddSystem(new PhysicsWorld());
            physics.IgnoreLayerCollision(LAYER_WORKERS, LAYER_WORKERS);
        }

        Register(app.Resources);
    }

    /// <summary>Teaches the store to load a <see cref="Map"/> template from a world record.</summary>
    public static void Register(ResourceStore resources) =>
        resources.Register<Map>([".json"], (file, store) => Load(file, store));

    /// <summary>Lets the catalogue play the flat default world in place of a missing template.</summary>
    public static void InstallFallback(ResourcesManager? catalogue, ResourceStore resources)
    {
        if (catalogue is not null)
        {
            // The world is built when the catalogue calls this, not now, and each call builds a
            // new tree.
            catalogue.fallbackMap = () => Build(DefaultData(), resources, "Default");
        }
    }

    public static Map Load(string file, ResourceStore store)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        MapData? data = null;
        try
        {
            // Only JSON errors are handled here; a file that is missing or can't be read throws to
            // the caller.
            data = JsonSerializer.Deserialize<MapData>(File.ReadAllText(file), ResourceStore.JsonOptions);
        }
        catch (JsonException e)
        {
            store.Log.Warning(LOG_CATEGORY, $"world template {name} is malformed ({e.Message}); playing the flat default world");
            return Build(DefaultData(), store, name);
        }

        // Reached when the file holds the JSON literal null, which parses without an error. A file
        // with no text at all throws instead and takes the catch above.
        if (data is null)
        {
            store.Log.Warning(LOG_CATEGORY, $"world template {name} is malformed (empty record); playing the flat default world");
        }

        return Build(data ?? DefaultData(), store, name);
    }

    /// <summary>The flat default world: an even relief and the default colours.</summary>
    public static MapData DefaultData() => new()
    {
        name = "Default",
        colors = DefaultPalette,
        terrain = new TerrainData { size = DEFAULT_SIZE, resolution = 1, heights = [FLAT_HEIGHT] },
    };

    /// <summary>Builds the template tree of one world.</summary>
    public static Map Build(MapData data, ResourceStore? store, string source)
    {
        var log = store?.Log;
        // This size goes into the map and sizes a flat replacement relief. A valid terrain record
        // keeps its own size, which may differ.
        var size = data.SIZE > 0 ? data.SIZE : DEFAULT_SIZE;
        var root = new GameObject(string.IsNullOrEmpty(data.name) ? "Map" : "Map " + data.name);

        var terrainGo = new GameObject("Terrain");
        terrainGo.Transform.SetParent(root.Transform, false);
        var terrain = (Terrain)terrainGo.AddComponent(BuildTerrain(data.terrain, size, log, source));
        // Centres the terrain on the root using the terrain's own size rather than the map's: a
        // size of 70 gives an offset of -35 on X and Z.
        terrainGo.Transform.LocalPosition = new Vector3(-terrain.size.X * 0.5f, 0, -terrain.size.Y * 0.5f);

        var planeGo = new GameObject("Plane");
        planeGo.Transform.SetParent(root.Transform, false);
        // Slightly below zero, so that the ground does not share a plane with surfaces at height
        // 0.
        planeGo.Transform.LocalPosition = new Vector3(0, -0.001f, 0);
        var ground = Color.FromHex(data.ground?.color, Color.FromHex("#4E8B3A"));
        var planeRenderer = (Renderer)planeGo.AddComponent(new Renderer
        {
            Mesh = MeshNames.PLANE,
            Materials = [new Material("ground", ground) { Texture = data.ground?.texture }],
        });
        var plane = (Plane)planeGo.AddComponent(new Plane { rend = planeRenderer });

        var house = BuildHouse(data.house, store, log);
        house.GameObject.Transform.SetParent(root.Transform, false);

        // Built before the map because the column's burst takes its particle colours from these
        // materials.
        var colors = BuildColors(data.colors, log, source);
        // The column and the three effects are separate templates held only by these fields; they
        // are not parented under the root, unlike the terrain, plane and house.
        var map = new Map
        {
            SIZE = size,
            terrain = terrain,
            pfCube = BuildColumn(colors.Select(m => m.Color).ToArray()),
            voxelModel = house,
            plane = plane,
            colors = colors,
            fxThunder = Effect("FxThunder", 40, 0.5f, 14f, 0.14f, 6f, Vector3.UnitY, 0f, "#FFF6A8", "#FFFFFF", "#9AD8FF"),
            fxCollapse = Effect("FxCollapse", 24, 1.1f, 3.5f, 0.22f, 80f, Vector3.UnitY, 12f, "#8A7F70", "#B5A58E", "#6B6052"),
            fxSeism = Effect("FxSeism", 18, 0.9f, 2.5f, 0.18f, 85f, Vector3.UnitY, 9.8f, "#7D6B55", "#A08C70"),
        };
        root.AddComponent(map);
        return map;
    }

    /// <summary>The column template: a root on the ground carrying the column, and its block body (mesh "column"),
    /// whose collider on layer 7 grows with the height.</summary>
    public static Cube BuildColumn(Color[]? burstColors = null)
    {
        // Root and body both carry the tag and layer, so a lookup by either gives the same answer
        // for both objects.
        var root = new GameObject("Cube") { Tag = "Cube", Layer = LAYER_CUBES };
        var body = new GameObject("Body") { Tag = "Cube", Layer = LAYER_CUBES };
        body.Transform.SetParent(root.Transform, false);
        var blocks = new Material("blocks", Color.White) { Texture = "blocks" };
        var rend = (Renderer)body.AddComponent(new Renderer { Mesh = MeshNames.COLUMN, Materials = [blocks, blocks] });
        // Centre 0.5 with height 1 makes the box span 0 to 1 in the body's own space. Its foot is
        // at the origin, so scaling the body's height stretches it upwards only: at a Y scale of 3
        // it spans 0 to 3.
        body.AddComponent(new BoxCollider { Center = new Vector3(0, 0.5f, 0), Size = Vector3.One });
        var burst = Effect("FxBurst", 10, 0.7f, 3f, 0.16f, 70f, Vector3.UnitY, 12f);
        // Effect was called without colours and left the list empty, so it is filled here; a null
        // or empty argument gives a single brown.
        burst.GetComponent<ParticleBurst>()!.Colors = burstColors is { Length: > 0 } ? burstColors : [Color.FromHex("#A08C70")];
        return (Cube)root.AddComponent(new Cube { cube = body, rend = rend, destroyParticleSystem = burst });
    }

    /// <summary>The golden coins shown where a house piece lands.</summary>
    public static GameObject CoinEffect() =>
        Effect("FxCoin", 8, 0.6f, 3f, 0.25f, 35f, Vector3.UnitY, 9.8f, "#FFD23F", "#FFC300", "#FFE58A");

    /// <summary>The sparkles around a worker when the workers are upgraded.</summary>
    public static GameObject UpgradeEffect() =>
        Effect("FxUpgrade", 16, 0.9f, 2.2f, 0.12f, 30f, Vector3.UnitY, -1f, "#7CFC9A", "#C8FFD4", "#FFFFFF");

    /// <summary>A particle burst template that removes itself when its last particle dies.</summary>
    public static GameObject Effect(string name, int count, float lifetime, float speed, float size, float spread,
        Vector3 direction, float gravity, params string[] colors)
    {
        // Colours that can't be parsed become white. With no colours passed the list is empty, and
        // the caller has to set it, as BuildColumn does.
        var go = new GameObject(name);
        go.AddComponent(new ParticleBurst
        {
            Count = count,
            Lifetime = lifetime,
            Speed = speed,
            Size = size,
            Spread = spread,
            Direction = direction,
            Gravity = gravity,
            Colors = [.. colors.Select(c => Color.FromHex(c, Color.White))],
            DestroyWhenDone = true,
        });
        return go;
    }

    private static Terrain BuildTerrain(TerrainData? data, int size, ILog? log, string source)
    {
        if (data is null)
        {
            log?.Warning(LOG_CATEGORY, $"world template {source} has no terrain; using a flat relief");
            return Flat(size);
        }

        var n = data.resolution;
        // Heights form a square grid, so resolution 3 needs exactly 9 values. The lower bound on n
        // is needed as well, since -2 squared would accept 4 heights. A single infinite or NaN
        // height rejects the whole relief.
        if (n < 1 || data.heights is null || data.heights.Length != n * n || data.size <= 0
            || Array.Exists(data.heights, h => !float.IsFinite(h)))
        {
            log?.Warning(LOG_CATEGORY,
                $"world template {source} has a malformed terrain (resolution {n}, {data.heights?.Length ?? 0} heights, size {data.size}); using a flat relief");
            return Flat(size);
        }

        return new Terrain { size = new Vector2(data.size, data.size), resolution = n, heights = data.heights };
    }

    /// <summary>
    /// One sample is enough for an even surface. The extent comes from the map's size, not from the
    /// rejected terrain record.
    /// </summary>
    private static Terrain Flat(int size) =>
        new() { size = new Vector2(size, size), resolution = 1, heights = [FLAT_HEIGHT] };

    private static List<Material> BuildColors(string[]? colors, ILog? log, string source)
    {
        var list = new List<Material>();
        // Color.Clear serves as the parse failure marker, so an entry that really means that
        // colour also counts as invalid. One bad entry replaces the whole list, which keeps the
        // number and order of the height colours consistent.
        var valid = colors is { Length: > 0 } && Array.TrueForAll(colors, c => Color.FromHex(c, Color.Clear) != Color.Clear);
        if (!valid)
        {
            log?.Warning(LOG_CATEGORY, $"world template {source} has a missing or malformed colour list; using the default colours");
            colors = DefaultPalette;
        }

        for (var i = 0; i < colors!.Length; i++)
        {
            // Names count from 1 while the list index counts from 0.
            list.Add(new Material("height" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Color.FromHex(colors[i]))
            { Texture = "blocks" });
        }

        return list;
    }

    private static VoxelModel BuildHouse(string? path, ResourceStore? store, ILog? log)
    {
        var root = new GameObject("VoxelModel") { Tag = "House" };
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // Without a store or a path nothing is loaded and the plain house is used. The check below
        // also sends a record with null or empty pieces there.
        var record = store is not null && !string.IsNullOrEmpty(path) ? store.LoadJson<HouseData>(path) : null;
        if (record?.pieces is not { Length: > 0 })
        {
            log?.Warning(LOG_CATEGORY, $"house model {path} is missing; using a plain block house");
            record = PlainHouse();
        }

        var voxel = record.voxel > 0 ? record.voxel : 0.3f;
        var palette = record.palette ?? [];
        // At least one material is made, white when the palette is empty, so that index 0 exists
        // and the clamp below has a valid upper bound.
        var materials = new Material[Math.Max(palette.Length, 1)];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material("house" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                i < palette.Length ? Color.FromHex(palette[i], Color.White) : Color.White);
        }

        foreach (var p in record.pieces)
        {
            // A piece needs x, y and z; null or shorter entries are skipped and the rest of the
            // house is still built.
            if (p is not { Length: >= 3 })
            {
                continue;
            }

            var piece = new GameObject("Piece");
            piece.Transform.SetParent(model.Transform, false);
            // Coordinates name a cell's lower corner, and the added half moves to its centre. With
            // a voxel of 0.5, x = -4 lands at -1.75 and x = 3 at 1.75, so eight cells span -2 to
            // 2.
            piece.Transform.LocalPosition = new Vector3(p[0] + 0.5f, p[1] + 0.5f, p[2] + 0.5f) * voxel;
            // Two percent smaller than the cell, which leaves a thin gap between neighbours: 0.01
            // at a voxel of 0.5.
            piece.Transform.LocalScale = new Vector3(voxel * 0.98f);
            // The optional fourth number picks the palette entry, 0 when absent. It is clamped:
            // with two colours, 5 becomes 1 and -1 becomes 0.
            var colour = p.Length > 3 ? Math.Clamp(p[3], 0, materials.Length - 1) : 0;
            piece.AddComponent(new Renderer { Mesh = MeshNames.VOXEL, Materials = [materials[colour]] });
        }

        // The spawn point sits 2.5 in front of the house, just outside this volume.
        root.AddComponent(new BoxCollider { Center = new Vector3(0, 1.5f, 0), Size = new Vector3(5f, 3f, 4.2f) });
        // The component sits on the root beside the collider, while modelGO points to the child
        // that holds the pieces.
        return (VoxelModel)root.AddComponent(new VoxelModel { modelGO = model, fxCoin = CoinEffect() });
    }

    /// <summary>
    /// Makes a hollow block of 8 cells a side, 4 units at this voxel size.
    /// </summary>
    private static HouseData PlainHouse()
    {
        var pieces = new List<int[]>();
        for (var y = 0; y < 8; y++)
        {
            for (var x = -4; x < 4; x++)
            {
                for (var z = -4; z < 4; z++)
                {
                    // Keeps the outer ring of each layer and all of the top one: 28 pieces in each
                    // of seven layers plus 64 above, 260 in total. The inside and the floor stay
                    // empty.
                    if (x is -4 or 3 || z is -4 or 3 || y == 7)
                    {
                        // Colour 1 is the roof and 0 the walls, matching the palette order below.
                        pieces.Add([x, y, z, y == 7 ? 1 : 0]);
                    }
                }
            }
        }

        return new HouseData { voxel = 0.5f, palette = ["#F1E3C8", "#C8553D"], pieces = [.. pieces] };
    }

    /// <summary>
    /// The record classes use public fields, which System.Text.Json fills only if the options
    /// include fields. A key absent from the file keeps the initial value given here, so a record
    /// without a house still asks for the shared one, while an explicit null leads to the plain
    /// house.
    /// </summary>
    public sealed class MapData
    {
        public string? name;
        public int SIZE = DEFAULT_SIZE;
        public string[]? colors;
        public GroundData? ground;
        public string? house = "Maps/House";
        public TerrainData? terrain;
    }

    public sealed class GroundData
    {
        public string? color;
        public string? texture;
    }

    /// <summary>
    /// BuildTerrain accepts this only with a positive size and resolution × resolution finite
    /// heights.
    /// </summary>
    public sealed class TerrainData
    {
        public float size;
        public int resolution;
        public float[]? heights;
    }

    /// <summary>
    /// Each piece is x, y, z in whole cells, optionally followed by a palette index.
    /// </summary>
    public sealed class HouseData
    {
        public float voxel;
        public string[]? palette;
        public int[][] pieces = [];
    }
}
