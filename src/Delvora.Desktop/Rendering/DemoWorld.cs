/*
 * Builds a scene of columns, a house, a ground plane, walking workers and a camera, all from one
 * seed. Build is the entry point: it hangs everything but the camera rig under one root object,
 * has AddHouse fill the middle of the grid, and hands back the camera. AddHouse places its blocks
 * through Voxel. The cleared square, the house and the workers' circle are sized to fit one
 * another, so change them together.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Desktop.Rendering;

/// <summary>A generated world for checking the renderer without the game: a 70 x 70 grid of columns with rolling
/// heights around a voxel house, a ground plane, a camera, and one worker of each kind walking a circle.</summary>
public static class DemoWorld
{
    public const int SIZE = 70;

    /// <summary>
    /// Indexed by column height less one, so its length must match the upper bound of 12 in the
    /// height clamp.
    /// </summary>
    private static readonly string[] Palette =
        ["#6cc24a", "#58b03c", "#8fce5c", "#c9b458", "#d59a4a", "#b9773f", "#9a6a45", "#8e8e8e", "#a9a9b3", "#c7c9d1", "#e8ecf2", "#ffffff"];

    /// <summary>Adds the demo world to the scene and returns its camera.</summary>
    /// <param name="closeUp">Cuts away the front half of the grid and looks at the workers from near the ground.</param>
    public static Camera Build(Scene scene, int seed, bool closeUp = false)
    {
        var random = new GameRandom(seed);
        var world = scene.CreateObject("DemoWorld");

        var ground = scene.CreateObject("Ground", world.Transform);
        ground.Transform.LocalScale = new Vector3(SIZE + 30, 1, SIZE + 30);
        ground.AddComponent(new Renderer
        {
            Mesh = MeshNames.PLANE,
            Materials = [new Material("ground", Color.FromHex("#7a5a3c")) { Tiling = new Vector2(SIZE + 30, SIZE + 30) }],
        });

        var blocks = new Material("blocks", Color.White) { Texture = "blocks" };
        var materials = new Material[Palette.Length];
        for (var i = 0; i < Palette.Length; i++)
        {
            materials[i] = new Material("height" + i, Color.FromHex(Palette[i]));
        }

        // These phases shift the hill waves by up to about a full turn. Skipped cells draw no
        // random number, so one seed keeps its hills in the close-up view but not each column's
        // random step.
        var p1 = random.Range(0f, 6.28f);
        var p2 = random.Range(0f, 6.28f);
        var half = SIZE / 2;
        for (var x = 0; x < SIZE; x++)
        {
            for (var z = 0; z < SIZE; z++)
            {
                var gx = x - half + 0.5f;
                var gz = z - half + 0.5f;
                // Cell centres run from -34.5 to 34.5, so this clears 12 x 12 cells for the house
                // and the workers' circle of radius 5.
                if ((MathF.Abs(gx) < 6f && MathF.Abs(gz) < 6f) || (closeUp && gz < 0))
                {
                    continue;
                }

                var n = MathF.Sin(gx * 0.13f + p1) * MathF.Cos(gz * 0.11f + p2) + 0.5f * MathF.Sin((gx + gz) * 0.23f);
                var d = MathF.Sqrt(gx * gx + gz * gz) / half;
                // The waves keep n between -1.5 and 1.5, and d raises the rim. With n = 0.5 and d
                // = 0.6 the cast turns 7.5 into 7 before the random step. The clamp keeps h - 1 a
                // valid palette index.
                var h = Math.Clamp((int)(3f + n * 3f + d * 5f) + random.Next(2), 1, 12);
                var col = scene.CreateObject("Cube", world.Transform);
                col.Transform.LocalPosition = new Vector3(gx, 0f, gz);
                col.Transform.LocalScale = new Vector3(1f, h, 1f);
                // The tiling depends on the height, so each column needs its own copy, while the
                // palette materials are shared.
                var tiling = blocks.Copy();
                tiling.Tiling = new Vector2(1, h);
                col.AddComponent(new Renderer { Mesh = MeshNames.COLUMN, Materials = [materials[h - 1], tiling] });
            }
        }

        AddHouse(scene, world.Transform);
        string[] kinds = ["miner", "rusher", "big", "golem", "witch", "wizard", "bomber"];
        for (var i = 0; i < kinds.Length; i++)
        {
            var w = scene.CreateObject("Worker", world.Transform);
            w.AddComponent(new Renderer { Mesh = MeshNames.WORKER_PREFIX + kinds[i] });
            // Even phases at one speed keep the workers equally spaced; the walker sets their
            // position itself.
            w.AddComponent(new DemoWalker { Radius = 5f, Phase = i * MathF.Tau / kinds.Length });
            var load = scene.CreateObject("fakeResource", w.Transform);
            load.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.17f);
            load.AddComponent(new Renderer { Mesh = MeshNames.LOAD });
        }

        var rig = scene.CreateObject("Camera");
        const float height = 66f;
        const float back = 56f;
        rig.Transform.LocalPosition = new Vector3(0f, height, -back);
        // Tilts the rig's +Z axis down by atan(66 / 56), about 50 degrees, which points it at the
        // origin.
        rig.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(height, back));
        if (closeUp)
        {
            // Replaces the pose above; from here the +Z axis passes about 0.74 over the origin.
            rig.Transform.LocalPosition = new Vector3(0f, 3.2f, -11f);
            rig.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f);
        }
        var camera = new Camera { FieldOfView = closeUp ? 75f : 40f, FarPlane = 600f };
        rig.AddComponent(camera);
        return camera;
    }

    /// <summary>Walls of small voxels and a stepped roof over a 7 x 7 footprint.</summary>
    private static void AddHouse(Scene scene, Transform parent)
    {
        var house = scene.CreateObject("House", parent);
        var wall = new Material("wall", Color.FromHex("#f2e2c4"));
        var timber = new Material("timber", Color.FromHex("#8a5a2b"));
        var roof = new Material("roof", Color.FromHex("#c0392b"));
        var door = new Material("door", Color.FromHex("#5a3a1f"));
        const float s = 0.5f;
        const int n = 12;
        for (var y = 0; y < 8; y++)
        {
            for (var i = 0; i < n; i++)
            {
                for (var j = 0; j < n; j++)
                {
                    var edge = i == 0 || j == 0 || i == n - 1 || j == n - 1;
                    if (!edge)
                    {
                        continue;
                    }

                    var corner = (i == 0 || i == n - 1) && (j == 0 || j == n - 1);
                    // The door is two voxels wide and four high, in the -Z wall that both camera
                    // poses look from. It is tested first, then timber takes the corners and the
                    // top row.
                    var isDoor = j == 0 && i is 5 or 6 && y < 4;
                    var m = isDoor ? door : corner || y == 7 ? timber : wall;
                    Voxel(scene, house.Transform, new Vector3((i - n / 2f + 0.5f) * s, (y + 0.5f) * s, (j - n / 2f + 0.5f) * s), s, m);
                }
            }
        }

        for (var level = 0; level < 6; level++)
        {
            // The roof starts at 14 voxels, one beyond the walls on each side, and shrinks by two
            // a level to 4. Levels are hollow rings but for the last, which is filled to close the
            // top.
            var k = n + 2 - level * 2;
            for (var i = 0; i < k; i++)
            {
                for (var j = 0; j < k; j++)
                {
                    if (i != 0 && j != 0 && i != k - 1 && j != k - 1 && level < 5)
                    {
                        continue;
                    }

                    Voxel(scene, house.Transform, new Vector3((i - k / 2f + 0.5f) * s, (8 + level + 0.5f) * s, (j - k / 2f + 0.5f) * s), s, roof);
                }
            }
        }
    }

    private static void Voxel(Scene scene, Transform parent, Vector3 position, float size, Material material)
    {
        var v = scene.CreateObject("Piece", parent);
        v.Transform.LocalPosition = position;
        // A 0.5 voxel is drawn at 0.49, which leaves a 0.01 seam between neighbours.
        v.Transform.LocalScale = new Vector3(size * 0.98f);
        v.AddComponent(new Renderer { Mesh = MeshNames.VOXEL, Materials = [material] });
    }
}
