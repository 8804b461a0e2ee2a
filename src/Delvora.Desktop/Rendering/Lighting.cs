using System.Numerics;

namespace Delvora.Desktop.Rendering;

/// <summary>Sun, ambient and fog of the world; colours are linear RGB in [0, 1].</summary>
public readonly record struct Lighting(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 FogColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>A late-morning sun from behind the camera's left shoulder.</summary>
    public static Lighting Day => new(
        new Vector3(0.45f, -1f, 0.6f),
        new Vector3(0.78f, 0.74f, 0.66f),
        new Vector3(0.46f, 0.52f, 0.62f),
        new Vector3(0.30f, 0.27f, 0.24f),
        new Vector3(0.72f, 0.84f, 0.95f),
        90f,
        240f);
}
