/*
 * Renders the clips with Synth and saves them as WAV files under the chosen root, replacing files
 * of the same name. Main creates both folders first, since writing a file does not create them. It
 * passes one rate to the synth call and to Write; if they differed, the clip would play at the
 * wrong pitch and speed.
 */
using Delvora.Engine.Audio;

namespace Delvora.Tools.SoundSynth;

/// <summary>Writes the game's sound clips as 16-bit mono WAV files:
/// <c>dotnet run --project tools/SoundSynth [resources folder]</c>.</summary>
public static class Program
{
    private const int EffectRate = 44100;
    private const int MusicRate = 22050;

    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : Path.Combine("resources");
        var effects = Path.Combine(root, "Sounds", "Effects");
        var musics = Path.Combine(root, "Sounds", "Musics");
        Directory.CreateDirectory(effects);
        Directory.CreateDirectory(musics);

        Write(Path.Combine(effects, "Mining.wav"), Synth.Mining(EffectRate), EffectRate);
        Write(Path.Combine(effects, "Spawn.wav"), Synth.Spawn(EffectRate), EffectRate);
        Write(Path.Combine(effects, "Bonus.wav"), Synth.Bonus(EffectRate), EffectRate);
        Write(Path.Combine(effects, "Purchase.wav"), Synth.Purchase(EffectRate), EffectRate);
        Write(Path.Combine(effects, "Pop.wav"), Synth.Pop(EffectRate), EffectRate);
        Write(Path.Combine(musics, "Meadow.wav"), Synth.Meadow(MusicRate), MusicRate);
        return 0;
    }

    private static void Write(string path, float[] signal, int rate)
    {
        // ToPcm scales each clip by its own peak, so gain differences between clips are lost here.
        File.WriteAllBytes(path, WavLoader.Encode(Synth.ToPcm(signal), rate, 1));
        Console.WriteLine($"{path}: {signal.Length / (float)rate:0.00} s");
    }
}
