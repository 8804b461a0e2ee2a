namespace Delvora.Desktop.Rendering;

/// <summary>GLSL 330 core sources of the world shader. A surface's kind (see <see cref="SurfaceKind"/>) picks its
/// painting; a tiling is the number of blocks a column shows, or the ground's cell count.</summary>
public static class ShaderSources
{
    /// <summary>The vertex shader of textured 2D quads (screen passes, text): position, texture coordinate and colour.</summary>
    public const string SCREEN_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The sky: its corners already in clip space, its colour only interpolated (the default shader's texture
    /// lookup would cost more than the gradient itself on a software GL).</summary>
    public const string SKY_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    public const string SKY_FRAGMENT = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>What a world surface's vertex carries (see <see cref="QuadMesh"/>), and the view's matrix.</summary>
    private const string VERTEX_INPUTS = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        """;

    /// <summary>Every world surface, already in the world (see <see cref="BoxBatch"/> and <see cref="SurfaceMesh"/>):
    /// colour and kind in the vertex colour, the place on the face in the texture coordinate, and in the tangent the
    /// face's size (a terrain face: the bottom and height of its columns) and tiling. Values that are the same over a
    /// face are flat, which a software GL sets up once per triangle instead of interpolating; so is the face's light,
    /// worked out once per vertex instead of for every pixel. The fog is worked out per vertex too: a terrain face
    /// spans at most a chunk, over which the fog's ramp is as good as straight; the ground, one slab under the whole
    /// world, takes it per pixel.</summary>
    public const string WORLD_VERTEX = $$"""
        #version 330
        {{VERTEX_INPUTS}}
        flat out vec3 fragNormal;
        flat out vec3 fragColor;
        out vec2 fragUv;
        out vec3 fragWorld;
        flat out vec2 fragSize;
        flat out float fragTiling;
        flat out vec3 fragLight;
        out float fragFog;
        {{LIGHTING}}
        void main()
        {
            fragColor = vertexColor.rgb;
            fragLight = light(vertexNormal);
            fragFog = fogAt(vertexPosition);
            fragUv = vertexTexCoord;
            fragSize = vertexTangent.xy;
            fragTiling = vertexTangent.z;
            fragWorld = vertexPosition;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The world's light and fog: the sun, plus an ambient blended from the ground's to the sky's by how far a
    /// surface faces up; fog by the distance from the eye.</summary>
    private const string LIGHTING = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;

        vec3 light(vec3 n)
        {
            float diffuse = max(dot(n, -sunDirection), 0.0);
            return mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * diffuse;
        }

        // The share of the fog colour that a point at p takes.
        float fogAt(vec3 p)
        {
            return smoothstep(fogRange.x, fogRange.y, length(p - cameraPosition)) * 0.85;
        }
        """;

    private const string LINE_MASK = """
        // 0 on a line of half width w (in world units) around whole values of v, 1 away from it.
        float lineMask(float v, float w)
        {
            float f = fract(v);
            float d = min(f, 1.0 - f);
            return smoothstep(w * 0.5, w, d);
        }
        """;

    /// <summary>The boxes' shaders (workers, house pieces, effects, moving columns; see <see cref="BoxBatch"/>). A box's
    /// faces are small, so what is the same over a face is worked out once per vertex: the light (from the face's
    /// normal) and the fog. The fragment adds the bevels and a column's block rows. The tangent's w carries the
    /// variation of the column's cell.</summary>
    public const string BOX_VERTEX = $$"""
        #version 330
        {{VERTEX_INPUTS}}
        flat out vec3 fragLight;
        flat out vec2 fragSize;
        flat out vec2 fragRows;
        out vec2 fragUv;
        out float fragFog;
        {{LIGHTING}}
        void main()
        {
            vec3 n = vertexNormal;
            bool top = abs(n.y) > 0.5;
            fragLight = vertexColor.rgb * light(n) * (top ? 1.05 : 1.0);
            bool column = floor(vertexColor.a * 255.0 + 0.5) > 0.5;
            // Block rows: how many (0 for none) and the cell's variation.
            fragRows = vec2(column && !top ? vertexTangent.z : 0.0, vertexTangent.w);
            fragSize = vertexTangent.xy;
            fragUv = vertexTexCoord;
            fragFog = fogAt(vertexPosition);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BOX_FRAGMENT = $$"""
        #version 330
        flat in vec3 fragLight;
        flat in vec2 fragSize;
        flat in vec2 fragRows;
        in vec2 fragUv;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        {{LINE_MASK}}
        void main()
        {
            // The distance to the face's nearest edge, in world units.
            vec2 edge = min(fragUv, 1.0 - fragUv) * fragSize;
            vec3 lit = fragLight * mix(0.72, 1.0, smoothstep(0.0, 0.06, min(edge.x, edge.y)));
            if (fragRows.x > 0.0)
            {
                float v = fragUv.y * fragRows.x;
                lit *= mix(0.7, 1.0, lineMask(v, 0.09));
                // a little variation from block to block
                lit *= 0.96 + 0.04 * fract((floor(v) + fragRows.y) * 0.618);
            }

            finalColor = vec4(mix(lit, fogColor, fragFog), 1.0);
        }
        """;

    /// <summary>The fragment shader for one group of surfaces (see <see cref="Fragment"/>): a software GL runs every
    /// branch of a shader on every pixel, so each draw gets a shader with only its own.</summary>
    public const string FRAGMENT = $$"""
        #version 330
        flat in vec3 fragNormal;
        flat in vec3 fragColor;
        in vec2 fragUv;
        in vec3 fragWorld;
        flat in vec2 fragSize;
        flat in float fragTiling;
        flat in vec3 fragLight;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        {{LIGHTING}}
        {{LINE_MASK}}

        void main()
        {
            vec3 n = fragNormal;
        #if defined(SHADOW)
            vec2 p = (fragUv - 0.5) * 2.0;
            float a = (1.0 - smoothstep(0.35, 1.0, length(p))) * 0.33;
            finalColor = vec4(0.05, 0.06, 0.1, a);
        #else
            vec3 base = fragColor;
            vec3 an = abs(n);
        #if defined(TERRAIN)
            float bottom = fragSize.x;
            float height = fragSize.y;
            float ly = fragWorld.y - bottom;
            float edgeDist;
            if (an.y > 0.5)
            {
                vec2 f = fract(fragWorld.xz);
                vec2 e = min(f, 1.0 - f);
                edgeDist = min(e.x, e.y);
            }
            else
            {
                float f = fract(an.x > 0.5 ? fragWorld.z : fragWorld.x);
                edgeDist = min(min(f, 1.0 - f), min(ly, height - ly));
            }

            base *= mix(0.72, 1.0, smoothstep(0.0, 0.06, edgeDist));
            if (an.y < 0.5)
            {
                float v = ly / height * fragTiling;
                base *= mix(0.7, 1.0, lineMask(v, 0.09));
                vec2 cell = floor(fragWorld.xz - n.xz * 0.5);
                base *= 0.96 + 0.04 * fract((floor(v) + cell.x * 0.37 + cell.y * 0.61) * 0.618);
            }
            else
            {
                base *= 1.05;
            }

            float fog = fragFog;
        #else
            vec2 g = fragUv * fragTiling;
            vec2 cell = floor(g);
            float checker = mod(cell.x + cell.y, 2.0);
            base *= mix(0.94, 1.04, checker);
            float grid = min(lineMask(g.x, 0.05), lineMask(g.y, 0.05));
            base *= mix(0.86, 1.0, grid);
            float fog = fogAt(fragWorld);
        #endif

            finalColor = vec4(mix(base * fragLight, fogColor, fog), 1.0);
        #endif
        }
        """;

    /// <summary><see cref="FRAGMENT"/> for the terrain, the ground or the shadows (the boxes have <see cref="BOX_FRAGMENT"/>).</summary>
    public static string Fragment(SurfaceKind kind) => FRAGMENT.Replace("#version 330", "#version 330\n#define " + kind switch
    {
        SurfaceKind.Shadow => "SHADOW",
        SurfaceKind.Terrain => "TERRAIN",
        SurfaceKind.Ground => "GROUND",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "boxes are drawn with the box shaders"),
    }, StringComparison.Ordinal);
}
