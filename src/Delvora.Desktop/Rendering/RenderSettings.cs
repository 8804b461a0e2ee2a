using System.Runtime.InteropServices;
using Raylib_cs;

namespace Delvora.Desktop.Rendering;

/// <summary>Decides the window's anti-aliasing before it opens. MSAA is a flag of window creation, and whether the GL
/// is a software one (Mesa's llvmpipe, softpipe or swrast) can only be read for sure from a context. With
/// <see cref="RenderQuality.Auto"/> the environment answers first: LIBGL_ALWAYS_SOFTWARE or GALLIUM_DRIVER naming a
/// software rasteriser, or a Linux without any render node under /dev/dri (a virtual machine, a container, no GPU
/// driver), means software. Only a Linux with a render node, where Mesa may still fall back to llvmpipe, opens a
/// hidden 1 x 1 probe window first and reads GL_RENDERER. Elsewhere the GL is taken for hardware.</summary>
public static class RenderSettings
{
    private const int GL_RENDERER = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast"];

    public static bool IsSoftware(string? glRenderer) =>
        glRenderer is not null && SoftwareNames.Any(n => glRenderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>Parses "auto", "low" or "high" (any case); anything else is auto.</summary>
    public static RenderQuality Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "low" => RenderQuality.Low,
        "high" => RenderQuality.High,
        _ => RenderQuality.Auto,
    };

    /// <summary>Whether a window opened now should ask for MSAA 4x.</summary>
    public static bool WantsMsaa(RenderQuality quality, Func<string?> probeRenderer) => quality switch
    {
        RenderQuality.Low => false,
        RenderQuality.High => true,
        _ => !IsSoftware(probeRenderer()),
    };

    /// <summary>The edge smoothing pass for a window opened with this quality and MSAA: none over MSAA or at low
    /// quality, every frame at high quality, and while it fits its CPU budget otherwise.</summary>
    public static SmoothingMode Smoothing(RenderQuality quality, bool msaa) => msaa || quality == RenderQuality.Low
        ? SmoothingMode.Off
        : quality == RenderQuality.High ? SmoothingMode.Always : SmoothingMode.Budgeted;

    /// <summary>The flags to pass before InitWindow (with the caller's own flags added).</summary>
    public static ConfigFlags WindowFlags(RenderQuality quality, ConfigFlags others = 0) =>
        WantsMsaa(quality, ProbeRenderer) ? others | ConfigFlags.Msaa4xHint : others;

    /// <summary>Decides the anti-aliasing, then opens the window with it and the caller's flags. Returns whether MSAA
    /// was asked for. (Config flags add up in raylib, so the probe's hidden flag is cleared on the real window.)</summary>
    public static bool OpenWindow(RenderQuality quality, ConfigFlags others, int width, int height, string title)
    {
        var probed = false;
        var msaa = WantsMsaa(quality, () =>
        {
            probed = true;
            return ProbeRenderer();
        });
        Raylib.SetConfigFlags(msaa ? others | ConfigFlags.Msaa4xHint : others);
        Raylib.InitWindow(width, height, title);
        if (probed && !Raylib.IsWindowReady())
        {
            // Once more after the probe's teardown.
            Thread.Sleep(100);
            Raylib.InitWindow(width, height, title);
        }
        if (probed && !others.HasFlag(ConfigFlags.HiddenWindow) && Raylib.IsWindowReady()
            && Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        return msaa;
    }

    /// <summary>GL_RENDERER of the current context, or null without one.</summary>
    public static unsafe string? CurrentRenderer()
    {
        if (!Raylib.IsWindowReady())
        {
            return null;
        }

        var glGetString = GetString();
        if (glGetString == null)
        {
            return null;
        }

        var p = glGetString(GL_RENDERER);
        return p == null ? null : Marshal.PtrToStringUTF8((nint)p);
    }

    /// <summary>The renderer and anti-aliasing in use, for logs and the benchmark.</summary>
    public static string Describe(bool msaa) => $"GL '{CurrentRenderer() ?? "?"}', {(msaa ? "MSAA 4x" : "no MSAA")}";

    private static string? ProbeRenderer()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return "swrast";
        }

        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftware(driver))
        {
            return driver;
        }

        if (Raylib.IsWindowReady())
        {
            return CurrentRenderer();
        }

        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (!Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0)
        {
            return "llvmpipe";
        }

        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, "probe");
        try
        {
            return CurrentRenderer();
        }
        finally
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }
        }
    }

    private static unsafe delegate* unmanaged<int, byte*> GetString() => (delegate* unmanaged<int, byte*>)GlLibrary.Find("glGetString");
}
