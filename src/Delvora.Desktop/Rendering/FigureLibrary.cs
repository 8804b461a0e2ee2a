/*
 * Holds voxel figures as lists of coloured boxes, one model for each mesh name. Build runs once,
 * when the type is initialised: it starts all workers but the golem from Humanoid, adds hats,
 * clothes and tools through P, and copies each list into a FigureModel. Find and Names then read
 * the finished table. Workers stand on y = 0 and face +Z, and a piece's limb picks both its pivot
 * in FigureModel and its box in CoarseFigure.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using L = Delvora.Desktop.Rendering.FigurePiece.Limbs;

namespace Delvora.Desktop.Rendering;

/// <summary>The voxel looks of the workers, the carried load and the tutorial finger, keyed by mesh name.</summary>
public static class FigureLibrary
{
    private static readonly Dictionary<string, FigureModel> Models = Build();

    /// <summary>
    /// Gives null for an unknown name; the match is ordinal, so case counts.
    /// </summary>
    public static FigureModel? Find(string mesh) => Models.GetValueOrDefault(mesh);

    public static IReadOnlyCollection<string> Names => Models.Keys;

    /// <summary>
    /// Takes the centre, then the full size, not half: a centre y of 0.18 with a height of 0.24
    /// spans 0.06 to 0.30.
    /// </summary>
    private static FigurePiece P(L limb, float cx, float cy, float cz, float sx, float sy, float sz, string hex) =>
        new(limb, new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), Color.FromHex(hex, Color.White));

    /// <summary>Legs, boots, body, belt, arms with hands, head with eyes.</summary>
    private static List<FigurePiece> Humanoid(string shirt, string trousers, string boots, string skin, string belt = "#4a3526")
    {
        const string eye = "#1d1d28";
        // Heights stack up: boots to 0.06, trousers to 0.30 (the default HipY), shirt from 0.31 to
        // 0.57, head to 0.77. The belt bridges the gap at 0.30 and is 0.01 larger than the shirt
        // across, so their side faces do not coincide; the eyes stand 0.006 out of the face
        // likewise. Moving a limb here means moving its pivot in FigureModel too.
        return
        [
            P(L.LegLeft, -0.075f, 0.03f, 0.02f, 0.12f, 0.06f, 0.17f, boots),
            P(L.LegRight, 0.075f, 0.03f, 0.02f, 0.12f, 0.06f, 0.17f, boots),
            P(L.LegLeft, -0.075f, 0.18f, 0f, 0.11f, 0.24f, 0.12f, trousers),
            P(L.LegRight, 0.075f, 0.18f, 0f, 0.11f, 0.24f, 0.12f, trousers),
            P(L.Body, 0f, 0.44f, 0f, 0.3f, 0.26f, 0.18f, shirt),
            P(L.Body, 0f, 0.315f, 0f, 0.31f, 0.04f, 0.19f, belt),
            P(L.ArmLeft, -0.195f, 0.45f, 0f, 0.08f, 0.22f, 0.09f, shirt),
            P(L.ArmRight, 0.195f, 0.45f, 0f, 0.08f, 0.22f, 0.09f, shirt),
            P(L.ArmLeft, -0.195f, 0.31f, 0f, 0.075f, 0.07f, 0.08f, skin),
            P(L.ArmRight, 0.195f, 0.31f, 0f, 0.075f, 0.07f, 0.08f, skin),
            P(L.Head, 0f, 0.67f, 0f, 0.22f, 0.2f, 0.2f, skin),
            P(L.Head, -0.05f, 0.68f, 0.1f, 0.035f, 0.04f, 0.012f, eye),
            P(L.Head, 0.05f, 0.68f, 0.1f, 0.035f, 0.04f, 0.012f, eye),
        ];
    }

    /// <summary>
    /// Adds a handle through the right hand and a head near its far end to the caller's own list.
    /// Both are ArmRight pieces, so they share the hand's pivot.
    /// </summary>
    private static void Pick(List<FigurePiece> parts, string head = "#a7b0ba")
    {
        parts.Add(P(L.ArmRight, 0.195f, 0.31f, 0.14f, 0.035f, 0.035f, 0.3f, "#8a5a2b"));
        parts.Add(P(L.ArmRight, 0.195f, 0.31f, 0.28f, 0.04f, 0.26f, 0.045f, head));
    }

    private static Dictionary<string, FigureModel> Build()
    {
        const string skin = "#f1c08d";
        var miner = Humanoid("#e07a2e", "#34507a", "#3b2a20", skin);
        miner.Add(P(L.Head, 0f, 0.785f, 0f, 0.25f, 0.07f, 0.23f, "#f5c518"));
        miner.Add(P(L.Head, 0f, 0.755f, 0.04f, 0.27f, 0.025f, 0.28f, "#e0b000"));
        // Centre 0.125 less half of 0.02 gives 0.115, the helmet's front, so the lamp sits right
        // on it.
        miner.Add(P(L.Head, 0f, 0.775f, 0.125f, 0.065f, 0.05f, 0.02f, "#fff4b0"));
        Pick(miner);

        var rusher = Humanoid("#3fb950", "#2d3748", "#f4f4f4", skin);
        rusher.Add(P(L.Head, 0f, 0.74f, 0f, 0.235f, 0.045f, 0.215f, "#e53e3e"));
        rusher.Add(P(L.Head, 0f, 0.78f, -0.01f, 0.22f, 0.04f, 0.2f, "#5a3a1f"));
        Pick(rusher, "#cfd6dd");

        var big = Humanoid("#c53030", "#2b6cb0", "#2a1e16", skin);
        // Starts at the shirt's front, z 0.09, and reaches 0.10, past the belt's 0.095, so it
        // shows in front of both.
        big.Add(P(L.Body, 0f, 0.4f, 0.095f, 0.2f, 0.16f, 0.01f, "#2b6cb0"));
        big.Add(P(L.Head, 0f, 0.6f, 0.095f, 0.2f, 0.1f, 0.04f, "#6b4226"));
        big.Add(P(L.Head, 0f, 0.775f, 0f, 0.23f, 0.04f, 0.21f, "#6b4226"));
        big.Add(P(L.ArmRight, 0.195f, 0.31f, 0.15f, 0.04f, 0.04f, 0.3f, "#7a4e25"));
        big.Add(P(L.ArmRight, 0.195f, 0.31f, 0.31f, 0.13f, 0.12f, 0.16f, "#6d747c"));

        // Its proportions differ from Humanoid's: the legs end at 0.24, the arms hang at x 0.29
        // and the head starts at 0.56. The pivots set in its table entry repeat these numbers, so
        // change both together.
        var golem = new List<FigurePiece>
        {
            P(L.LegLeft, -0.1f, 0.12f, 0f, 0.15f, 0.24f, 0.16f, "#6b7079"),
            P(L.LegRight, 0.1f, 0.12f, 0f, 0.15f, 0.24f, 0.16f, "#6b7079"),
            P(L.Body, 0f, 0.4f, 0f, 0.44f, 0.32f, 0.26f, "#8a8f98"),
            P(L.Body, -0.12f, 0.47f, 0.131f, 0.12f, 0.1f, 0.01f, "#737882"),
            P(L.Body, 0.1f, 0.34f, 0.131f, 0.14f, 0.08f, 0.01f, "#737882"),
            P(L.Body, 0.12f, 0.565f, 0f, 0.2f, 0.03f, 0.2f, "#5a8f3c"),
            P(L.ArmLeft, -0.29f, 0.41f, 0f, 0.13f, 0.3f, 0.14f, "#7d828b"),
            P(L.ArmRight, 0.29f, 0.41f, 0f, 0.13f, 0.3f, 0.14f, "#7d828b"),
            P(L.ArmLeft, -0.29f, 0.23f, 0f, 0.16f, 0.12f, 0.16f, "#6b7079"),
            P(L.ArmRight, 0.29f, 0.23f, 0f, 0.16f, 0.12f, 0.16f, "#6b7079"),
            P(L.Head, 0f, 0.64f, 0.02f, 0.22f, 0.16f, 0.2f, "#9499a2"),
            P(L.Head, -0.05f, 0.65f, 0.121f, 0.05f, 0.035f, 0.012f, "#7ee8fa"),
            P(L.Head, 0.05f, 0.65f, 0.121f, 0.05f, 0.035f, 0.012f, "#7ee8fa"),
            P(L.Head, -0.04f, 0.725f, 0f, 0.12f, 0.02f, 0.14f, "#5a8f3c"),
        };

        var witch = Humanoid("#7b3fa0", "#2b2233", "#1e1a22", "#cfe3a4", "#2b2233");
        // A Body piece, so it does not follow the legs' pivots; it covers the standing legs above
        // y 0.14.
        witch.Add(P(L.Body, 0f, 0.24f, 0f, 0.3f, 0.2f, 0.2f, "#6a318c"));
        witch.Add(P(L.Head, 0f, 0.775f, 0f, 0.34f, 0.025f, 0.34f, "#1f1b24"));
        witch.Add(P(L.Head, 0f, 0.83f, 0f, 0.2f, 0.09f, 0.2f, "#1f1b24"));
        witch.Add(P(L.Head, 0f, 0.83f, 0f, 0.205f, 0.025f, 0.205f, "#9b59d0"));
        // The upper hat blocks shrink, shift towards +X and -Z and sink slightly into the one
        // below, which bends the tip without a gap.
        witch.Add(P(L.Head, 0.01f, 0.91f, -0.01f, 0.13f, 0.08f, 0.13f, "#1f1b24"));
        witch.Add(P(L.Head, 0.03f, 0.98f, -0.03f, 0.07f, 0.07f, 0.07f, "#1f1b24"));
        witch.Add(P(L.Head, 0f, 0.66f, 0.11f, 0.04f, 0.05f, 0.03f, "#b5d38a"));
        witch.Add(P(L.ArmRight, 0.195f, 0.31f, 0.06f, 0.03f, 0.03f, 0.5f, "#7a4e25"));
        witch.Add(P(L.ArmRight, 0.195f, 0.31f, -0.22f, 0.1f, 0.1f, 0.14f, "#d9b45a"));

        var wizard = Humanoid("#3b5bdb", "#2c3e9e", "#2c3e9e", skin, "#ffd43b");
        // Its volume, 0.32 x 0.3 x 0.22 = 0.021, beats the shirt's 0.014, so CoarseFigure paints
        // the distant body in this colour.
        wizard.Add(P(L.Body, 0f, 0.17f, 0f, 0.32f, 0.3f, 0.22f, "#3451c7"));
        wizard.Add(P(L.Head, 0f, 0.605f, 0.105f, 0.18f, 0.15f, 0.035f, "#f0f0f0"));
        wizard.Add(P(L.Head, 0f, 0.775f, 0f, 0.3f, 0.03f, 0.3f, "#2c3e9e"));
        wizard.Add(P(L.Head, 0f, 0.84f, 0f, 0.19f, 0.1f, 0.19f, "#3b5bdb"));
        wizard.Add(P(L.Head, 0f, 0.8f, 0f, 0.195f, 0.025f, 0.195f, "#ffd43b"));
        wizard.Add(P(L.Head, 0f, 0.93f, 0f, 0.12f, 0.09f, 0.12f, "#3b5bdb"));
        wizard.Add(P(L.Head, 0f, 1.0f, 0f, 0.06f, 0.06f, 0.06f, "#3b5bdb"));
        // The staff spans y 0.03 to 0.69 and the orb starts at 0.67, so they overlap; both must
        // stay on ArmRight to move as one.
        wizard.Add(P(L.ArmRight, 0.21f, 0.36f, 0.05f, 0.035f, 0.66f, 0.035f, "#7a4e25"));
        wizard.Add(P(L.ArmRight, 0.21f, 0.71f, 0.05f, 0.08f, 0.08f, 0.08f, "#9be9ff"));

        var bomber = Humanoid("#343a40", "#212529", "#151719", skin, "#ff7b00");
        bomber.Add(P(L.Head, 0f, 0.78f, 0f, 0.24f, 0.06f, 0.22f, "#9b2226"));
        bomber.Add(P(L.Head, 0f, 0.7f, 0.101f, 0.23f, 0.05f, 0.015f, "#ffb703"));
        // Bomb, fuse and spark overlap by 0.005 to 0.01 in height, so the stack has no gaps.
        bomber.Add(P(L.ArmRight, 0.195f, 0.27f, 0.11f, 0.15f, 0.15f, 0.15f, "#1c1c1c"));
        bomber.Add(P(L.ArmRight, 0.195f, 0.37f, 0.11f, 0.025f, 0.06f, 0.025f, "#c8a165"));
        bomber.Add(P(L.ArmRight, 0.195f, 0.41f, 0.11f, 0.04f, 0.04f, 0.04f, "#ffd000"));
        bomber.Add(P(L.Body, 0f, 0.45f, -0.11f, 0.2f, 0.2f, 0.05f, "#6c757d"));

        // The origin lies at the bottom of the load, so the carrying object's offset sets the
        // height it rests at.
        var load = new List<FigurePiece>
        {
            P(L.Body, 0f, 0.06f, 0f, 0.22f, 0.12f, 0.16f, "#8a5a2b"),
            P(L.Body, -0.04f, 0.16f, 0f, 0.1f, 0.09f, 0.1f, "#f6c445"),
            P(L.Body, 0.055f, 0.155f, 0.01f, 0.09f, 0.08f, 0.09f, "#d9822b"),
            P(L.Body, 0.01f, 0.24f, 0f, 0.08f, 0.07f, 0.08f, "#ffe27a"),
        };

        // Points down, with its tip at y 0.08. With Body pieces alone, its coarse form is a single
        // box.
        var finger = new List<FigurePiece>
        {
            P(L.Body, 0f, 0.55f, 0f, 0.3f, 0.3f, 0.14f, "#ffd9b3"),
            P(L.Body, 0f, 0.25f, 0f, 0.09f, 0.34f, 0.09f, "#ffd9b3"),
            P(L.Body, 0f, 0.1f, 0.046f, 0.07f, 0.05f, 0.005f, "#ffffff"),
            P(L.Body, -0.11f, 0.55f, 0.06f, 0.06f, 0.24f, 0.06f, "#f5c49a"),
            P(L.Body, 0f, 0.78f, 0f, 0.32f, 0.12f, 0.16f, "#4dabf7"),
        };

        // Each key is repeated as the model's name, whose worker prefix sets IsWorker, so keep the
        // two equal. Entries with no settings take FigureModel's defaults, which fit Humanoid; the
        // robed witch and wizard get a smaller LegSwing.
        return new Dictionary<string, FigureModel>(StringComparer.Ordinal)
        {
            [MeshNames.WORKER_PREFIX + "miner"] = new(MeshNames.WORKER_PREFIX + "miner", 1f, [.. miner]),
            [MeshNames.WORKER_PREFIX + "rusher"] = new(MeshNames.WORKER_PREFIX + "rusher", 0.78f, [.. rusher]) { LegSwing = 0.85f, ArmSwing = 0.75f, Stride = 0.8f },
            [MeshNames.WORKER_PREFIX + "big"] = new(MeshNames.WORKER_PREFIX + "big", 1.32f, [.. big]) { LegSwing = 0.5f, Stride = 1f },
            [MeshNames.WORKER_PREFIX + "golem"] = new(MeshNames.WORKER_PREFIX + "golem", 1.45f, [.. golem])
            { HipY = 0.24f, ShoulderY = 0.54f, ShoulderX = 0.29f, NeckY = 0.56f, LegSwing = 0.4f, ArmSwing = 0.35f, Stride = 1.1f },
            [MeshNames.WORKER_PREFIX + "witch"] = new(MeshNames.WORKER_PREFIX + "witch", 1f, [.. witch]) { LegSwing = 0.45f },
            [MeshNames.WORKER_PREFIX + "wizard"] = new(MeshNames.WORKER_PREFIX + "wizard", 1f, [.. wizard]) { LegSwing = 0.3f, ArmSwing = 0.25f },
            [MeshNames.WORKER_PREFIX + "bomber"] = new(MeshNames.WORKER_PREFIX + "bomber", 1f, [.. bomber]),
            [MeshNames.LOAD] = new(MeshNames.LOAD, 1f, [.. load]),
            [MeshNames.FINGER] = new(MeshNames.FINGER, 1f, [.. finger]),
        };
    }
}
