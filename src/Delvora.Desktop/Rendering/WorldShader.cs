/*
 * Loads the shader for one surface kind, looks up its uniform locations once and puts the shader
 * into a default material. Construction, Apply and Dispose call Raylib, so they need a live
 * graphics context. Apply writes light, fog and camera values that stay in the shader until the
 * next call. Dispose detaches the material from the shader before releasing both.
 */
using System.Numerics;
using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>Owns the world shader and a material that uses it; releases both.</summary>
public sealed class WorldShader : IDisposable
{
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _fogColor;
    private readonly int _cameraPosition;
    private readonly int _fogRange;
    private Material _material;
    private bool _disposed;

    /// <summary>The shader of the surfaces of one kind (voxels and columns share one).</summary>
    public WorldShader(SurfaceKind kind = SurfaceKind.Voxel)
    {
        Shader = kind is SurfaceKind.Voxel or SurfaceKind.Column
            ? Raylib.LoadShaderFromMemory(ShaderSources.BOX_VERTEX, ShaderSources.BOX_FRAGMENT)
            : Raylib.LoadShaderFromMemory(ShaderSources.WORLD_VERTEX, ShaderSources.Fragment(kind));
        // A name the compiled shader does not use gives location -1, and Raylib skips writes to
        // it.
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// Material is a struct, so callers get a copy that points at the same native maps; it must not
    /// be unloaded by them or used after Dispose.
    /// </summary>
    public Material Material => _material;

    /// <summary>
    /// Raylib falls back to its default shader when compilation fails, so the ID must also differ
    /// from the default one.
    /// </summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Apply(in Lighting light, Vector3 cameraPosition)
    {
        // The direction must not be zero, since normalising divides by its length.
        Set(_sunDirection, Vector3.Normalize(light.SunDirection));
        Set(_sunColor, light.SunColor);
        Set(_skyAmbient, light.SkyAmbient);
        Set(_groundAmbient, light.GroundAmbient);
        Set(_fogColor, light.FogColor);
        Set(_cameraPosition, cameraPosition);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The material would unload its shader; give it the default one back so the shader is freed once.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        unsafe
        {
            _material.Shader.Locs = Rlgl.GetShaderLocsDefault();
        }

        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(Shader);
    }
}
