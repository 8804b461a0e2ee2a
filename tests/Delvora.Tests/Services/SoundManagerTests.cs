/*
 * Tests effects and music through a full game whose audio backend records each start. Started runs
 * one frame, and from then on a test moves time by stepping the host, since the interval between
 * repeats is measured on the game clock. Results are read from the returned player, the recorded
 * voices, the scene's SoundElement objects and the log.
 */
using Delvora.Engine.Scene;

namespace Delvora.Tests.Services;

public sealed class SoundManagerTests
{
    private static ServicesHost Started()
    {
        var host = new ServicesHost();
        host.Frame();
        return host;
    }

    [Fact]
    public void Repeats_of_one_player_key_within_the_interval_are_dropped_and_other_keys_play()
    {
        using var host = Started();
        var sound = host.Sound;

        Assert.NotNull(sound.PlayEffect("Pop"));
        // No frame has passed since the first call, so the interval is still running for this
        // player, and the refused request returns null.
        Assert.Null(sound.PlayEffect("Pop"));
        var a = sound.PlayEffect("Pop", 1f, "a");
        var b = sound.PlayEffect("Pop", 1f, "b");
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        // Three starts: the one without a key, "a" and "b". The dropped repeat left no record.
        Assert.Equal(3, host.Audio.PlaysOf("Pop").Count());

        host.Step(0.05f);
        // After 0.05 s, or 3 frames, key "a" may sound again, and its existing player is reused.
        Assert.Same(a, sound.PlayEffect("Pop", 1f, "a"));
        Assert.Equal(4, host.Audio.PlaysOf("Pop").Count());
    }

    [Fact]
    public void The_interval_runs_in_game_time_so_a_frozen_game_keeps_a_player_blocked()
    {
        using var host = Started();
        host.Sound.PlayEffect("Mining", 0.5f, 1.2f);
        // With a time scale of 0 the 60 frames below pass without game time moving, so a full real
        // second does not release the player.
        host.Clock.TimeScale = 0f;

        host.Step(1f);
        Assert.Null(host.Sound.PlayEffect("Mining"));

        host.Clock.TimeScale = 1f;
        host.Step(0.1f);
        Assert.NotNull(host.Sound.PlayEffect("Mining"));
        // The first start carries the volume and pitch given above; the later one used the
        // defaults.
        var first = host.Audio.PlaysOf("Mining").First();
        Assert.Equal((0.5f, 1.2f), (first.StartVolume, first.StartPitch));
    }

    [Fact]
    public void Effects_play_only_while_the_sound_effects_switch_is_on()
    {
        using var host = Started();
        host.Data.SetSoundEffect(false);

        Assert.Null(host.Sound.PlayEffect("Bonus"));
        Assert.Empty(host.Audio.Voices);
        // The refused request does not even leave a player object in the scene.
        Assert.Empty(host.App.Scene.FindAll<Delvora.Services.SoundElement>());

        host.Data.SetSoundEffect(true);
        Assert.NotNull(host.Sound.PlayEffect("Bonus"));
    }

    [Fact]
    public void An_unknown_effect_logs_once_and_plays_nothing()
    {
        using var host = Started();

        // The tries are 0.1 s apart, long enough for a known effect to play again in the tests
        // above, so the single log line is not the work of the repeat interval.
        for (var i = 0; i < 5; i++)
        {
            Assert.Null(host.Sound.PlayEffect("Nope"));
            host.Host.Step(0.1f);
        }

        Assert.Single(host.Log.Lines, l => l.Message.Contains("EFFECT NOT FOUND Nope", StringComparison.Ordinal));
        Assert.Empty(host.Audio.Voices);
    }

    [Fact]
    public void A_positional_player_dies_with_its_parent_and_the_next_request_makes_a_new_one()
    {
        using var host = Started();
        var worker = host.App.Scene.CreateObject("Worker");

        var first = host.Sound.PlayEffect("Spawn", 1f, 1f, worker.Transform, 12f);
        Assert.Same(worker.Transform, first!.Transform.Parent);
        // Given a parent and a distance, the player hangs under that parent as a fully spatial
        // source with the distance as its limit.
        Assert.Equal((1f, 12f), (first.SpatialBlend, first.MaxDistance));

        host.App.Scene.Destroy(worker);
        // Lets the destruction of the worker, and of the player beneath it, run before the next
        // request.
        host.Step(0.1f);
        var second = host.Sound.PlayEffect("Spawn");

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void A_player_replaced_in_the_frame_its_parent_dies_stays_the_pooled_one()
    {
        using var host = Started();
        var worker = host.App.Scene.CreateObject("Worker");
        host.Sound.PlayEffect("Spawn", 1f, 1f, worker.Transform, 12f);
        host.Step(0.1f);

        // Same frame: the old player reads as gone, so a new one is made before the old one's destruction step.
        host.App.Scene.Destroy(worker);
        var replacement = host.Sound.PlayEffect("Spawn");
        // The old player's destruction runs in these frames and must not take the replacement out
        // of the pool. The step also lets the interval pass, so the request below is not refused.
        host.Step(0.1f);

        Assert.Same(replacement, host.Sound.PlayEffect("Spawn"));
        Assert.Single(host.App.Scene.FindAll<Delvora.Services.SoundElement>(), e => e.GameObject.Name == "AudioSourceEffects-Spawn");
    }

    [Fact]
    public void Looping_effects_can_be_paused_resumed_and_stopped_by_player_key()
    {
        using var host = Started();
        var source = host.Sound.PlayEffect("Mining", 1f, 1f, loop: true, key: "drill")!;

        // A player key is the effect's name followed by the given key: "Mining" and "drill" make
        // "Miningdrill".
        host.Sound.PauseEffect("Miningdrill");
        Assert.True(source.IsPaused);
        host.Sound.UnPauseEffect("Miningdrill");
        Assert.True(source.IsPlaying);
        host.Sound.StopEffect("Miningdrill");
        Assert.False(source.IsPlaying);

        host.Sound.StopEffect("Unknown");
        Assert.True(host.Log.Contains("[SOUNDMANAGER] EFFECT NOT FOUND Unknown"));
    }

    [Fact]
    public void Music_follows_the_music_switch()
    {
        using var host = Started();
        // With the switch off, none of the four calls below may create a music source.
        host.Data.SetSoundMusic(false);
        host.Sound.PlayMusic("Meadow");
        host.Sound.PauseMusic();
        host.Sound.UnPauseMusic();
        host.Sound.CheckStartStopMusic();
        Assert.Null(host.Sound.GetMusicAudiosource());

        host.Data.SetSoundMusic(true);
        host.Sound.PlayMusic("Meadow", 0.4f);
        var music = host.Sound.GetMusicAudiosource()!;
        // One start in all, which also shows that the request made with the switch off was not
        // kept for later.
        var voice = Assert.Single(host.Audio.PlaysOf("Meadow"));
        Assert.True(voice.Loop);
        Assert.Equal(0.4f, voice.StartVolume);

        // Switched off while paused: resuming keeps it paused; the switch back on resumes it.
        host.Sound.PauseMusic();
        host.Data.SetSoundMusic(false);
        host.Sound.UnPauseMusic();
        Assert.True(music.IsPaused);
        host.Data.SetSoundMusic(true);
        host.Sound.CheckStartStopMusic();
        Assert.True(music.IsPlaying);

        host.Sound.StopMusic();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void An_unknown_music_logs_and_leaves_the_music_as_it_was()
    {
        using var host = Started();
        host.Sound.PlayMusic("Meadow");
        var music = host.Sound.GetMusicAudiosource()!;

        // The unknown name must not stop or replace the track that is playing.
        host.Sound.PlayMusic("Nope");

        Assert.True(host.Log.Contains("[SOUNDMANAGER] MUSIC NOT FOUND Nope"));
        Assert.Equal("Meadow", music.Clip!.Name);
        Assert.True(music.IsPlaying);
    }
}
