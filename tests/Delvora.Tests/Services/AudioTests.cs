/*
 * Exercises the audio layer without a sound device: WAV encoding and decoding, the shipped effect
 * files, and sources playing through a recording backend. The source tests get a scene with an
 * audio system from the helper at the end, then look at the voices the backend recorded or the
 * lines the log received.
 */
using Delvora.Engine.Audio;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;

namespace Delvora.Tests.Services;

public sealed class AudioTests
{
    [Fact]
    public void A_wav_file_decodes_to_the_samples_it_was_made_of()
    {
        // Both 16-bit extremes are included to catch clipping or sign errors. Six samples over two
        // channels make three frames.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];
        var clip = WavLoader.Decode("t", WavLoader.Encode(samples, 22050, 2));

        Assert.Equal(samples, clip.Samples);
        Assert.Equal((22050, 2, 3), (clip.SampleRate, clip.Channels, clip.Frames));
    }

    /// <summary>
    /// Empty input, a header that stops before any format or sample data, and text without a header
    /// must all end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF....WAVEfmt ")]
    [InlineData("not a wav file at all")]
    public void A_file_that_is_not_pcm_wav_is_refused(string text)
    {
        Assert.Throws<InvalidDataException>(() => WavLoader.Decode("t", System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void The_shipped_effects_are_short_16_bit_mono_clips()
    {
        foreach (var name in new[] { "Mining", "Spawn", "Bonus", "Purchase", "Pop" })
        {
            var file = Path.Combine(Support.GameHost.ResourcesRoot, "Sounds", "Effects", name + ".wav");
            Assert.True(new FileInfo(file).Length < 100_000, name);
            var clip = WavLoader.Decode(name, File.ReadAllBytes(file));
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.Length, 0.05f, 1f);
            // At least one sample must pass about a quarter of full scale, which rules out a
            // silent file. The cast to int matters, because Math.Abs on a short throws for
            // short.MinValue.
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 8000);
        }
    }

    [Fact]
    public void One_shots_overlap_and_stop_with_their_source()
    {
        var (scene, backend, _) = Scene(new RecordingAudioBackend());
        var source = (AudioSource)scene.CreateObject("s").AddComponent(new AudioSource { Volume = 0.5f });
        var clip = new AudioClip("c", new short[100], 22050, 1);

        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip);

        // Start volume is the source's volume times the one-shot's scale: 0.5 × 0.5 gives 0.25,
        // and without a scale the full 0.5 remains.
        Assert.Equal([0.25f, 0.5f], backend!.Voices.Select(v => v.StartVolume));
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.All(backend.Voices, v => Assert.False(v.IsPlaying));
    }

    [Fact]
    public void A_bounded_recording_backend_ends_the_plays_it_forgets_so_sources_do_not_pile_them_up()
    {
        var (scene, backend, _) = Scene(new RecordingAudioBackend { MaxVoices = 2 });
        var source = (AudioSource)scene.CreateObject("s").AddComponent(new AudioSource());
        var clip = new AudioClip("c", new short[100], 22050, 1);

        source.PlayOneShot(clip);
        // Taken now because the third play pushes this voice out of the backend's list.
        var oldest = backend!.Voices[0];
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);

        Assert.False(oldest.IsPlaying);
        Assert.Equal(2, backend.Voices.Count);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// No backend at all and a backend that reports itself unavailable must behave alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_audio_device_sources_stay_silent_and_one_line_says_so(bool haveBackend)
    {
        var (scene, _, log) = Scene(haveBackend ? new RecordingAudioBackend { Available = false } : null);
        var source = (AudioSource)scene.CreateObject("s").AddComponent(new AudioSource());
        source.Clip = new AudioClip("c", new short[10], 22050, 1);

        source.Play();
        source.PlayOneShot(source.Clip);
        source.Pause();

        Assert.False(source.IsPlaying);
        // Three calls on a silent source still leave a single line, so a game without sound does
        // not flood its log.
        Assert.Single(log.Lines, l => l.Category == "Audio");
    }

    [Fact]
    public void A_positional_source_fades_with_distance_from_the_listener()
    {
        var (scene, backend, _) = Scene(new RecordingAudioBackend());
        var listener = scene.CreateObject("listener");
        scene.GetSystem<AudioSystem>()!.Listener = listener.Transform;
        var go = scene.CreateObject("s");
        var source = (AudioSource)go.AddComponent(new AudioSource
        {
            SpatialBlend = 1f,
            MaxDistance = 10f,
            RolloffMode = AudioRolloffMode.Linear,
        });
        // The source is moved before it plays because the first volume is checked without a scene
        // step.
        go.Transform.Position = new(5, 0, 0);

        source.PlayOneShot(new AudioClip("c", new short[10], 22050, 1));
        // Linear fading over 10 units gives half the volume at distance 5; at 20, beyond the
        // maximum, nothing is left.
        Assert.Equal(0.5f, backend!.Voices[0].Volume, 3);

        go.Transform.Position = new(20, 0, 0);
        // A playing voice takes up its source's new position only when the scene steps.
        scene.Step(0.016f);
        Assert.Equal(0f, backend.Voices[0].Volume, 3);
    }

    private static (Scene Scene, RecordingAudioBackend? Backend, MemoryLog Log) Scene(RecordingAudioBackend? backend)
    {
        var log = new MemoryLog();
        var scene = new Scene(new GameClock(), new GameRandom(1), log);
        scene.AddSystem(new AudioSystem(backend, log));
        return (scene, backend, log);
    }
}
