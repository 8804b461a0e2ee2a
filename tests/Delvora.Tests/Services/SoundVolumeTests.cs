/*
 * Checks that the volume heard is the requested volume times the stored percentage, while the on
 * and off switches alone decide whether a sound plays. The first test sets percentages by clicking
 * the panel's bars, the second sets them directly, and both read the recorded plays. The last one
 * builds a GameHost itself to choose whether haptics are provided.
 */
using Delvora.Engine.UI;
using Delvora.Services;

namespace Delvora.Tests.Services;

/// <summary>The volume steps of the settings panel scale what plays; the switches alone still decide whether it
/// plays.</summary>
public sealed class SoundVolumeTests
{
    [Fact]
    public void Effects_and_music_play_at_their_stored_volume_and_the_music_follows_a_change_at_once()
    {
        using var host = new ServicesHost();
        host.Frame();
        host.Sound.PlayMusic("Meadow", 0.4f);
        var music = host.Sound.GetMusicAudiosource()!;
        Assert.Equal(0.4f, music.Volume, 0.001f);

        // The bars sit on the settings panel, which is still hidden at this point, so inactive
        // objects are searched too.
        var bars = host.App.Scene.FindAll<VolumeBar>(includeInactive: true);
        var effects = Assert.Single(bars, b => b.key == SoundVolumes.EFFECTS);
        var tunes = Assert.Single(bars, b => b.key == SoundVolumes.MUSIC);
        host.App.Scene.FindFirst<SettingManager>(includeInactive: true)!.Show();
        host.Frame();
        // Steps count from zero in tens: index 2 means 30% and index 4 means 50%.
        effects.bSteps[2].Click();
        tunes.bSteps[4].Click();
        host.Frame();

        Assert.Equal((30, 50), (SoundVolumes.Percent(SoundVolumes.EFFECTS), SoundVolumes.Percent(SoundVolumes.MUSIC)));
        // 0.4 times 50% gives 0.2, on the source that is already playing and without another
        // PlayMusic.
        Assert.Equal(0.2f, music.Volume, 0.001f);
        host.Step(0.1f);
        host.Sound.PlayEffect("Bonus", 0.5f);
        // 0.5 times 30% gives 0.15, fixed when the effect starts.
        Assert.Equal(0.15f, host.Audio.PlaysOf("Bonus").Last().StartVolume, 0.001f);
        Assert.Equal("30%", effects.tPercent!.Value);
        Assert.Equal([true, true, true, false], effects.iSteps.Take(4).Select(i => i.Color == VolumeBar.LIT));
    }

    [Fact]
    public void A_full_volume_leaves_every_play_as_it_was_and_a_switched_off_sound_stays_silent()
    {
        using var host = new ServicesHost();
        host.Frame();
        host.Sound.PlayEffect("Pop", 0.7f);
        Assert.Equal(0.7f, host.Audio.PlaysOf("Pop").Single().StartVolume, 0.001f);

        SoundVolumes.SetPercent(SoundVolumes.EFFECTS, 100);
        host.Data.SetSoundEffect(false);
        host.Step(0.1f);

        Assert.Null(host.Sound.PlayEffect("Pop"));
        // The one play left is that from before the switch; the refused call returned null and
        // recorded nothing.
        Assert.Single(host.Audio.PlaysOf("Pop"));
    }

    /// <summary>
    /// ScriptedServices is what provides a haptics service here; without it the vibration switch is
    /// hidden while the sound switch stays.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_vibration_switch_is_shown_only_where_there_is_something_to_vibrate(bool haptics, bool shown)
    {
        var host = new Support.GameHost(new Support.GameHostOptions { ScriptedServices = haptics });
        host.Frame();

        var settings = host.App.Scene.FindFirst<SettingManager>(includeInactive: true)!;
        Assert.Equal(shown, settings.bVibration.GameObject.ActiveSelf);
        Assert.True(settings.bSoundEffect.GameObject.ActiveSelf);
    }
}
