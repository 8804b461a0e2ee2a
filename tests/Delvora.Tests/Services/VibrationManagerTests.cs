/*
 * Tests which haptic requests reach the recorder: repeats are filtered by an interval in time, and
 * the build's configuration and the player's setting must both allow vibration.
 */
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class VibrationManagerTests
{
    [Fact]
    public void An_impact_is_dropped_within_its_interval_per_kind_and_key()
    {
        using var host = new ServicesHost();
        host.Frame();
        var vibration = host.Root.vibrationManager!;
        var shakes = new List<VibrationManager.HapticTypes>();
        vibration.ShakeRequested += shakes.Add;

        // The second call repeats the same kind and key at once and is dropped. Heavy is another
        // kind and "other" another key, so both pass. After 0.05 s the 0.03 s interval is over and
        // the last call passes too: four in all.
        vibration.LightImpact(0.03f, "");
        vibration.LightImpact(0.03f, "");
        vibration.HeavyImpact(0.03f, "");
        vibration.LightImpact(0.03f, "other");
        host.Step(0.05f);
        vibration.LightImpact(0.03f, "");

        VibrationManager.HapticTypes[] expected =
        [
            VibrationManager.HapticTypes.LightImpact, VibrationManager.HapticTypes.HeavyImpact,
            VibrationManager.HapticTypes.LightImpact, VibrationManager.HapticTypes.LightImpact,
        ];
        Assert.Equal(expected, host.Haptics.Played);
        Assert.Equal(expected, shakes);
    }

    /// <summary>
    /// Each row turns one of the two switches off, so neither is enough alone.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Impacts_need_both_the_build_and_the_player_switch(bool buildOn, bool playerOn)
    {
        using var host = new ServicesHost(new() { ["Vibration"] = buildOn });
        host.Data.SetVibration(playerOn);

        host.Root.vibrationManager!.HeavyImpact();
        host.Root.vibrationManager.SmartImpact(0.5f);

        Assert.Empty(host.Haptics.Played);
    }
}
