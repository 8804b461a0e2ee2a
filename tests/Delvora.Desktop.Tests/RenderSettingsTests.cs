/*
 * Checks how the quality setting is read from text and how it decides on multisampling. An
 * explicit High or Low settles the matter alone, while Auto asks for the renderer's name and turns
 * multisampling off for known software renderers.
 */
using Delvora.Desktop.Rendering;

namespace Delvora.Desktop.Tests;

public class RenderSettingsTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", RenderQuality.Auto, false)]
    [InlineData("softpipe", RenderQuality.Auto, false)]
    [InlineData("Mesa Software Rasterizer swrast", RenderQuality.Auto, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderQuality.Auto, true)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir)", RenderQuality.Auto, true)]
    [InlineData(null, RenderQuality.Auto, true)]
    [InlineData("llvmpipe", RenderQuality.High, true)]
    [InlineData("NVIDIA GeForce RTX 3060", RenderQuality.Low, false)]
    public void MsaaOnlyWhereTheRendererIsNotSoftwareUnlessChosen(string? renderer, RenderQuality quality, bool msaa)
    {
        var probes = 0;
        // The name comes through a callback so that the test can count the lookups. An unknown
        // name, null, counts as hardware.
        Assert.Equal(msaa, RenderSettings.WantsMsaa(quality, () =>
        {
            probes++;
            return renderer;
        }));
        // Only the automatic choice needs a context to look at.
        Assert.Equal(quality == RenderQuality.Auto ? 1 : 0, probes);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, and a missing or unknown word falls back to Auto
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData("auto", RenderQuality.Auto)]
    [InlineData(" HIGH ", RenderQuality.High)]
    [InlineData("low", RenderQuality.Low)]
    [InlineData("ultra", RenderQuality.Auto)]
    [InlineData(null, RenderQuality.Auto)]
    public void QualityParsesLeniently(string? value, RenderQuality expected) =>
        Assert.Equal(expected, RenderSettings.Parse(value));
}
