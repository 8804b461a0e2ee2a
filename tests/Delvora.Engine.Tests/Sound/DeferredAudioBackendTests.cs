/*
 * Checks the queue that stands between game code and an audio device. Plays and voice changes are
 * held back until Flush hands them to the device in order, while the queued voice answers at once
 * from what was asked of it. Flush also carries news the other way, such as a play that has ended
 * or was refused.
 */
using Delvora.Engine.Audio;

namespace Delvora.Engine.Tests.Sound;

public sealed class DeferredAudioBackendTests
{
    /// <summary>
    /// Claims to be available but returns no voice, so a refusal shows only when the play is
    /// attempted.
    /// </summary>
    private sealed class RefusingDevice : IAudioBackend
    {
        public bool Available => true;

        public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop) => null;

        public void Update() { }
    }

    private static readonly AudioClip Clip = new("Pop", [100, 200], 44100, 1);

    [Fact]
    public void Plays_and_changes_reach_the_device_in_order_only_when_flushed()
    {
        var device = new RecordingAudioBackend();
        var queue = new DeferredAudioBackend(device);

        var voice = queue.Play(Clip, 0.5f, 1.2f, loop: false)!;
        voice.SetVolume(0.3f);
        voice.Pause();

        Assert.Empty(device.Voices);
        Assert.True(voice.IsPlaying);
        Assert.True(voice.IsPaused);

        queue.Flush();
        var played = Assert.Single(device.Voices);
        // The start volume stays 0.5 and the later change gives 0.3, which shows that the change
        // arrived as its own call and was not folded into the play.
        Assert.Equal((0.5f, 1.2f, 0.3f), (played.StartVolume, played.StartPitch, played.Volume));
        Assert.True(played.IsPaused);

        voice.Resume();
        voice.SetPitch(0.8f);
        Assert.False(voice.IsPaused);
        Assert.True(played.IsPaused);
        queue.Flush();
        Assert.Equal((false, 0.8f), (played.IsPaused, played.Pitch));
    }

    [Fact]
    public void A_voice_reads_the_device_as_the_last_flush_found_it()
    {
        var device = new RecordingAudioBackend();
        var queue = new DeferredAudioBackend(device);
        var voice = queue.Play(Clip, 1f, 1f, loop: true)!;
        queue.Flush();

        // The device ends the play on its own: the step hears of it at the next flush.
        device.Voices[0].Stop();
        // The voice still goes by the last flush, so it reports playing although the device has
        // stopped.
        Assert.True(voice.IsPlaying);
        queue.Flush();
        Assert.False(voice.IsPlaying);

        var stopped = queue.Play(Clip, 1f, 1f, loop: false)!;
        stopped.Stop();
        Assert.False(stopped.IsPlaying);
        queue.Flush();
        // The device did receive the play, as voice 1, and the stop queued after it ended it in
        // the same flush.
        Assert.False(device.Voices[1].IsPlaying);
        Assert.False(stopped.IsPlaying);
    }

    [Fact]
    public void A_play_the_device_refuses_is_over_after_the_flush()
    {
        var queue = new DeferredAudioBackend(new RefusingDevice());
        Assert.True(queue.Available);

        var voice = queue.Play(Clip, 1f, 1f, loop: false)!;
        queue.Flush();

        Assert.False(voice.IsPlaying);
        Assert.False(new DeferredAudioBackend(new RecordingAudioBackend { Available = false }).Available);
    }
}
