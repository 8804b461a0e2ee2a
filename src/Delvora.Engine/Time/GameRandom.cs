namespace Delvora.Engine.Time;

/// <summary>The one seeded source of randomness of a game. Integer draws are from [0, n), float draws from [a, b].</summary>
public sealed class GameRandom(int seed)
{
    private readonly Random _random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>Uniform integer in [0, n).</summary>
    public int Next(int n) => n <= 0 ? 0 : _random.Next(n);

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        var t = (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
        return a + (b - a) * t;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);

    /// <summary>Fisher-Yates shuffle in place.</summary>
    public void Shuffle<T>(T[] items)
    {
        for (var n = items.Length; n > 1; n--)
        {
            var k = _random.Next(n);
            (items[n - 1], items[k]) = (items[k], items[n - 1]);
        }
    }
}
