using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>Smooths the world's edges after the fact where the window has no MSAA: the sky and world are drawn into a
/// texture, which a fast approximate anti-aliasing shader copies to the screen. <see cref="Mode"/> says when: never,
/// always, or while its cost in CPU time fits a <see cref="PassBudget"/> (on a software GL it costs more than the
/// rest of the frame, and does not fit).</summary>
public sealed class FxaaPass : IDisposable
{
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            vec3 m = texture(texture0, uv).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;
    private bool _disposed;

    public FxaaPass()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SCREEN_VERTEX, FRAGMENT);
        IsAvailable = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        _texel = IsAvailable ? Raylib.GetShaderLocation(_shader, "texel") : -1;
    }

    public bool IsAvailable { get; }

    public SmoothingMode Mode { get; set; }

    /// <summary>Decides the pass in <see cref="SmoothingMode.Budgeted"/>.</summary>
    public PassBudget Budget { get; } = new(PassBudget.DEFAULT_BUDGET_MS, ProcessCpu);

    /// <summary>Whether this frame's world goes through the pass; call once a frame, before <see cref="Begin"/>.</summary>
    public bool ThisFrame(int width, int height) => IsAvailable && width > 0 && height > 0 && Mode switch
    {
        SmoothingMode.Always => true,
        SmoothingMode.Budgeted => Budget.Frame(width, height),
        _ => false,
    };

    /// <summary>How the pass is chosen, for logs and the benchmark.</summary>
    public string Describe() => Mode switch
    {
        SmoothingMode.Always => "FXAA",
        SmoothingMode.Budgeted when Budget.CostMs is { } cost =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"FXAA {(cost <= Budget.BudgetMs ? "on" : "off")} by its CPU cost ({cost:F1} ms a frame, budget {Budget.BudgetMs:F1})"),
        SmoothingMode.Budgeted => "FXAA on trial",
        _ => "no FXAA",
    };

    private static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Back to the screen, with the world copied through the shader.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        if (IsAvailable)
        {
            Raylib.UnloadShader(_shader);
        }
    }
}
