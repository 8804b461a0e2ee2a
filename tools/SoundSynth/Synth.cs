namespace Delvora.Tools.SoundSynth;

/// <summary>The clips, each a few oscillators under an envelope. Deterministic: the same output on every run.</summary>
public static class Synth
{
    public static float[] Mining(int rate)
    {
        // A pick on stone: a short bright knock over a burst of filtered noise.
        var n = (int)(0.14f * rate);
        var s = new float[n];
        var noise = new Noise(7);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            low += 0.35f * (noise.Next() - low);
            var knock = MathF.Sin(2 * MathF.PI * 520 * t * (1 - (t * 2))) * MathF.Exp(-t * 45);
            var grit = low * MathF.Exp(-t * 60);
            s[i] = (0.7f * knock) + (0.6f * grit);
        }

        return Fade(s, rate, 0.002f, 0.01f);
    }

    public static float[] Spawn(int rate)
    {
        // A soft rising whoop.
        var n = (int)(0.28f * rate);
        var s = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var f = 320 + (620 * t * t);
            phase += 2 * MathF.PI * f / rate;
            var env = MathF.Sin(MathF.PI * t);
            s[i] = env * ((0.8f * MathF.Sin(phase)) + (0.2f * MathF.Sin(2 * phase)));
        }

        return Fade(s, rate, 0.003f, 0.02f);
    }

    public static float[] Bonus(int rate)
    {
        // A bell arpeggio, C E G C.
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var step = 0.09f;
        var n = (int)(((step * notes.Length) + 0.35f) * rate);
        var s = new float[n];
        for (var k = 0; k < notes.Length; k++)
        {
            Bell(s, rate, (int)(k * step * rate), notes[k], 0.35f, 0.5f);
        }

        return Fade(s, rate, 0.002f, 0.05f);
    }

    public static float[] Purchase(int rate)
    {
        // Two coin chimes, B5 then E6.
        var n = (int)(0.38f * rate);
        var s = new float[n];
        Bell(s, rate, 0, 987.77f, 0.12f, 0.55f);
        Bell(s, rate, (int)(0.07f * rate), 1318.5f, 0.3f, 0.6f);
        return Fade(s, rate, 0.002f, 0.04f);
    }

    public static float[] Pop(int rate)
    {
        // A bubble: a fast downward chirp.
        var n = (int)(0.09f * rate);
        var s = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var f = 900 * MathF.Exp(-t * 22) + 180;
            phase += 2 * MathF.PI * f / rate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 38);
        }

        return Fade(s, rate, 0.001f, 0.01f);
    }

    public static float[] Meadow(int rate)
    {
        // Sixteen seconds that loop: C, A minor, F, G, four seconds each; a soft pad with a plucked melody.
        const float bar = 4f;
        float[][] chords =
        [
            [130.81f, 164.81f, 196.00f],
            [110.00f, 130.81f, 164.81f],
            [87.31f, 110.00f, 130.81f],
            [98.00f, 123.47f, 146.83f],
        ];
        float[] melody =
        [
            523.25f, 659.25f, 783.99f, 659.25f, 440.00f, 523.25f, 659.25f, 523.25f,
            349.23f, 440.00f, 523.25f, 440.00f, 392.00f, 493.88f, 587.33f, 493.88f,
        ];
        var n = (int)(bar * chords.Length * rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var c = (int)(t / bar);
            var local = t - (c * bar);
            // Cross-fade pad volume at chord edges so bars join without clicks.
            var edge = MathF.Min(1f, MathF.Min(local, bar - local) / 0.25f);
            var pad = 0f;
            foreach (var f in chords[c])
            {
                pad += MathF.Sin(2 * MathF.PI * f * t) + (0.3f * MathF.Sin(2 * MathF.PI * 2 * f * t));
            }

            s[i] = 0.09f * pad * (0.6f + (0.4f * edge));
        }

        var noteLength = bar * chords.Length / melody.Length;
        for (var k = 0; k < melody.Length; k++)
        {
            Bell(s, rate, (int)(k * noteLength * rate), melody[k], 0.6f, 0.22f);
        }

        // The loop point: both ends meet at silence.
        return Fade(s, rate, 0.03f, 0.03f);
    }

    /// <summary>Adds a bell-like note (fundamental and a decaying upper partial) into the signal.</summary>
    private static void Bell(float[] s, int rate, int start, float f, float length, float gain)
    {
        var n = Math.Min(s.Length - start, (int)(length * rate));
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var attack = MathF.Min(1f, t / 0.004f);
            var env = attack * MathF.Exp(-t * 6f / length);
            var v = MathF.Sin(2 * MathF.PI * f * t) + (0.35f * MathF.Sin(2 * MathF.PI * 2.76f * f * t) * MathF.Exp(-t * 12f));
            s[start + i] += gain * env * v;
        }
    }

    private static float[] Fade(float[] s, int rate, float fadeIn, float fadeOut)
    {
        var a = Math.Max(1, (int)(fadeIn * rate));
        var b = Math.Max(1, (int)(fadeOut * rate));
        for (var i = 0; i < Math.Min(a, s.Length); i++)
        {
            s[i] *= (float)i / a;
        }

        for (var i = 0; i < Math.Min(b, s.Length); i++)
        {
            s[s.Length - 1 - i] *= (float)i / b;
        }

        return s;
    }

    /// <summary>Normalises to 0.8 of full scale and converts to 16-bit.</summary>
    public static short[] ToPcm(float[] s)
    {
        var peak = 1e-6f;
        foreach (var v in s)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        var k = 0.8f / peak;
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(s[i] * k * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A small deterministic noise source in [-1, 1].</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
