/*
 * Checks how a quality choice and a renderer name become multisampling or a smoothing pass, and
 * how the pass's trial decides whether it stays on. The RenderSettings helpers are called directly
 * with table rows, so no window or graphics context is needed. PassBudget is driven one Frame call
 * per simulated frame, against a clock that the test moves by hand.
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
        // The renderer name is handed over as a delegate, so counting its calls shows whether it
        // was asked for at all.
        var probes = 0;
        Assert.Equal(msaa, RenderSettings.WantsMsaa(quality, () =>
        {
            probes++;
            return renderer;
        }));
        // Only the automatic choice needs a context to look at.
        Assert.Equal(quality == RenderQuality.Auto ? 1 : 0, probes);
    }

    [Theory]
    [InlineData(RenderQuality.Auto, false, SmoothingMode.Budgeted)]
    [InlineData(RenderQuality.High, false, SmoothingMode.Always)]
    [InlineData(RenderQuality.Low, false, SmoothingMode.Off)]
    [InlineData(RenderQuality.Auto, true, SmoothingMode.Off)]
    [InlineData(RenderQuality.High, true, SmoothingMode.Off)]
    public void SmoothingPassOnlyWithoutMsaaAndBudgetedUnlessChosen(RenderQuality quality, bool msaa, SmoothingMode mode) =>
        Assert.Equal(mode, RenderSettings.Smoothing(quality, msaa));

    /// <summary>The pass's trial against a CPU clock that each frame advances by the frame's cost.</summary>
    [Theory]
    [InlineData(6.0, 33.0, false)]
    [InlineData(6.0, 7.5, true)]
    [InlineData(6.0, 8.5, false)]
    public void SmoothingPassStaysOnOnlyWhereItsCpuCostFitsTheBudget(double withoutMs, double withMs, bool kept)
    {
        // The lambda captures this variable, not its value, so the budget sees each later
        // addition. The cost is added after Frame because it depends on that frame's answer.
        var cpu = TimeSpan.Zero;
        var budget = new PassBudget(2.0, () => cpu);
        var on = new List<bool>();
        for (var f = 0; f < PassBudget.SETTLE + 2 * PassBudget.TRIAL + 50; f++)
        {
            var pass = budget.Frame(640, 480);
            on.Add(pass);
            cpu += TimeSpan.FromMilliseconds(pass ? withMs : withoutMs);
        }

        // The pass runs for exactly TRIAL of these frames and the rest give the cost without it.
        // With a budget of 2.0 ms, 7.5 - 6.0 = 1.5 is kept and 8.5 - 6.0 = 2.5 is dropped.
        Assert.Equal(PassBudget.TRIAL, on.Take(PassBudget.SETTLE + 2 * PassBudget.TRIAL).Count(o => o));
        Assert.All(on.Skip(PassBudget.SETTLE + 2 * PassBudget.TRIAL), o => Assert.Equal(kept, o));
        Assert.Equal(withMs - withoutMs, budget.CostMs!.Value, 6);

        // A new size is tried anew: settling, then the pass again.
        Assert.False(budget.Frame(1920, 1600));
        Assert.False(budget.Decided);
        // Starts at 1 because the call above was already the first settling frame at this size.
        for (var f = 1; f < PassBudget.SETTLE; f++)
        {
            budget.Frame(1920, 1600);
        }

        Assert.True(budget.Frame(1920, 1600));
    }

    [Theory]
    [InlineData("auto", RenderQuality.Auto)]
    [InlineData(" HIGH ", RenderQuality.High)]
    [InlineData("low", RenderQuality.Low)]
    [InlineData("ultra", RenderQuality.Auto)]
    [InlineData(null, RenderQuality.Auto)]
    public void QualityParsesLeniently(string? value, RenderQuality expected) =>
        Assert.Equal(expected, RenderSettings.Parse(value));
}
