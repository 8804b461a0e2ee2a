namespace Delvora.Desktop.Rendering;

/// <summary>GLSL 330 core sources of the world shader. Each instance matrix carries, besides its transform, the
/// instance's colour in its last row (x = red + 2 * surface kind, y = green, z = blue) and a tiling in w: the number
/// of blocks a column shows, or the ground's cell count. Surface kinds: 0 plain voxel, 1 column, 2 ground, 3 shadow,
/// 4 terrain surface (merged column faces, see <see cref="TERRAIN_VERTEX"/>).</summary>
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

    public const string INSTANCED_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragColor;
        out vec3 fragLocal;
        out vec3 fragWorld;
        out vec3 fragSize;
        flat out float fragKind;
        out float fragTiling;
        void main()
        {
            mat4 m = instanceTransform;
            vec3 c = vec3(m[0][3], m[1][3], m[2][3]);
            fragTiling = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            float kind = floor(c.r * 0.5);
            c.r -= kind * 2.0;
            fragKind = kind;
            fragColor = c;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragLocal = vertexPosition + 0.5;
            fragSize = vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
            fragNormal = mat3(m) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The terrain's merged faces, already in the world: colour and kind in the vertex colour; the bottom,
    /// height and block tiling of the columns the face belongs to in the tangent. Cell edges lie on whole world
    /// coordinates, which stand in for each box's own faces.</summary>
    public const string TERRAIN_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragColor;
        out vec3 fragLocal;
        out vec3 fragWorld;
        out vec3 fragSize;
        flat out float fragKind;
        out float fragTiling;
        void main()
        {
            fragKind = floor(vertexColor.a * 255.0 + 0.5);
            fragColor = vertexColor.rgb;
            fragLocal = vec3(0.0);
            fragSize = vertexTangent.xyz;
            fragTiling = vertexTangent.z;
            fragWorld = vertexPosition;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment shader for one group of surfaces (see <see cref="Fragment"/>): a software GL runs every
    /// branch of a shader on every pixel, so each draw gets a shader with only its own.</summary>
    public const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragColor;
        in vec3 fragLocal;
        in vec3 fragWorld;
        in vec3 fragSize;
        flat in float fragKind;
        in float fragTiling;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;
        out vec4 finalColor;

        // 0 on a line of half width w (in world units) around whole values of v, 1 away from it.
        float lineMask(float v, float w)
        {
            float f = fract(v);
            float d = min(f, 1.0 - f);
            return smoothstep(w * 0.5, w, d);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
        #if defined(SHADOW)
            vec2 p = (fragLocal.xz - 0.5) * 2.0;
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
        #elif defined(GROUND)
            vec2 cell = floor(fragLocal.xz * fragTiling);
            float checker = mod(cell.x + cell.y, 2.0);
            base *= mix(0.94, 1.04, checker);
            vec2 g = fragLocal.xz * fragTiling;
            float grid = min(lineMask(g.x, 0.05), lineMask(g.y, 0.05));
            base *= mix(0.86, 1.0, grid);
        #else
            // The two local axes along the face and the sizes of the object on them.
            vec2 uv = an.y > 0.5 ? fragLocal.xz : (an.x > 0.5 ? fragLocal.zy : fragLocal.xy);
            vec2 size = an.y > 0.5 ? fragSize.xz : (an.x > 0.5 ? fragSize.zy : fragSize.xy);
            vec2 edge = min(uv, 1.0 - uv) * size;
            float edgeDist = min(edge.x, edge.y);
            float bevel = smoothstep(0.0, 0.06, edgeDist);
            base *= mix(0.72, 1.0, bevel);
            if (fragKind > 0.5 && an.y < 0.5)
            {
                float blocks = lineMask(fragLocal.y * fragTiling, 0.09);
                base *= mix(0.7, 1.0, blocks);
                // a little variation from block to block
                float row = floor(fragLocal.y * fragTiling);
                base *= 0.96 + 0.04 * fract((row + floor(fragWorld.x) * 0.37 + floor(fragWorld.z) * 0.61) * 0.618);
            }
            else if (an.y > 0.5)
            {
                base *= 1.05;
            }
        #endif

            float diffuse = max(dot(n, -sunDirection), 0.0);
            float hemi = n.y * 0.5 + 0.5;
            vec3 ambient = mix(groundAmbient, skyAmbient, hemi);
            vec3 lit = base * (ambient + sunColor * diffuse);
            float dist = length(fragWorld - cameraPosition);
            float fog = smoothstep(fogRange.x, fogRange.y, dist);
            lit = mix(lit, fogColor, fog * 0.85);
            finalColor = vec4(lit, 1.0);
        #endif
        }
        """;

    /// <summary><see cref="FRAGMENT"/> for the surfaces of one kind; voxels and columns share one.</summary>
    public static string Fragment(SurfaceKind kind) => FRAGMENT.Replace("#version 330", "#version 330\n#define " + kind switch
    {
        SurfaceKind.Shadow => "SHADOW",
        SurfaceKind.Terrain => "TERRAIN",
        SurfaceKind.Ground => "GROUND",
        _ => "BOXES",
    }, StringComparison.Ordinal);
}
