using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// The price and value of an upgrade by level and world, with no scene and no storage: price = coins × L × L × M
/// (unsigned, saturated at the largest 64-bit amount), value = start + step × (L − 1) or start × step^(L − 1), times M for multiplied
/// values, where M = 10^(world − 1) in single precision, saturated. The highest level is the last whose value (without
/// M) has not passed <see cref="Max"/>, from 1 to 1000.
/// </summary>
public readonly record struct BonusCurve(ButtonBonus.Mode Mode, float Start, float Step, float Max, ulong Coins, bool Multiply)
{
    public const int LEVEL_CAP = 1000;

    /// <summary>10 to the power (world − 1), computed in single precision and saturated to the unsigned range.</summary>
    public static ulong WorldMultiplier(int world)
    {
        var power = MathF.Pow(DataManager.MULTIPLY_COINS, world - 1);
        if (float.IsNaN(power) || power <= 0f)
        {
            return 0UL;
        }

        return power >= 18446744073709551615f ? ulong.MaxValue : (ulong)power;
    }

    /// <summary>Price of going from <paramref name="level"/> to the next in <paramref name="world"/>.</summary>
    public ulong Price(int level, int world)
    {
        // Saturated rather than wrapped: a price past the largest amount that wrapped round would be a random small
        // number, and the late worlds would turn cheap.
        var l = (ulong)Math.Max(level, 0);
        return Times(Times(Times(Coins, l), l), WorldMultiplier(world));
    }

    private static ulong Times(ulong a, ulong b)
    {
        var product = Math.BigMul(a, b, out var low);
        return product == 0 ? low : ulong.MaxValue;
    }

    public float Value(int level, int world, bool canMultiply)
    {
        var value = Mode == ButtonBonus.Mode.Exp
            ? Start * MathF.Pow(Step, level - 1)
            : Start + Step * (level - 1);
        if (canMultiply && Multiply)
        {
            value *= (float)(double)WorldMultiplier(world);
        }

        return value;
    }

    public int MaxLevel()
    {
        var level = 1;
        var falling = Value(1, 1, false) > Value(2, 1, false);
        while (level < LEVEL_CAP)
        {
            // Written as the condition to go on, so that a value that is not a number stops the climb.
            var next = Value(level + 1, 1, false);
            if (!(falling ? next >= Max : next <= Max))
            {
                break;
            }

            level++;
        }

        return level;
    }
}
