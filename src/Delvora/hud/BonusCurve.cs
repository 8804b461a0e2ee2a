using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>
/// The price and value of an upgrade by level and world, with no scene and no storage: price = coins × L × L × M,
/// value = start + step × (L − 1) or start × step^(L − 1), times M for multiplied values, where M = 10^(world − 1)
/// (in single precision while it fits in 64 bits, as it always was). The highest level is the last whose value
/// (without M) has not passed <see cref="Max"/>, from 1 to 1000.
/// </summary>
public readonly record struct BonusCurve(ButtonBonus.Mode Mode, float Start, float Step, float Max, ulong Coins, bool Multiply)
{
    public const int LEVEL_CAP = 1000;

    /// <summary>The largest whole value a single-precision product yields as it always did (2^63).</summary>
    private const float WHOLE_LIMIT = 9.223372E18f;

    /// <summary>10 to the power (world − 1): in single precision up to 10^19, the last power below 2^64, exact
    /// past it.</summary>
    public static Amount WorldMultiplier(int world)
    {
        var exponent = world - 1;
        if (exponent >= 20)
        {
            return Amount.Power10(exponent);
        }

        var power = MathF.Pow(DataManager.MULTIPLY_COINS, exponent);
        return float.IsNaN(power) || power <= 0f ? Amount.Zero : Amount.FromDouble(power);
    }

    /// <summary>Price of going from <paramref name="level"/> to the next in <paramref name="world"/>.</summary>
    public Amount Price(int level, int world)
    {
        var l = (ulong)Math.Max(level, 0);
        return Amount.FromULong(Coins) * l * l * WorldMultiplier(world);
    }

    public float Value(int level, int world, bool canMultiply)
    {
        var value = BaseValue(level);
        if (canMultiply && Multiply)
        {
            value *= (float)WorldMultiplier(world).ToDouble();
        }

        return value;
    }

    /// <summary>The value as a whole amount (coins, power) times <paramref name="factor"/>, truncated; the single
    /// precision product of <see cref="Value"/> while it stays below 2^63, past that the value times M at full
    /// range.</summary>
    public Amount WholeValue(int level, int world, bool canMultiply, float factor = 1f)
    {
        var value = Value(level, world, canMultiply) * factor;
        if (!(value > 0f))
        {
            return Amount.Zero;
        }

        if (value < WHOLE_LIMIT)
        {
            return Amount.FromULong((ulong)value);
        }

        var scale = canMultiply && Multiply ? WorldMultiplier(world) : Amount.One;
        return scale.Times((double)BaseValue(level) * factor);
    }

    private float BaseValue(int level) =>
        Mode == ButtonBonus.Mode.Exp ? Start * MathF.Pow(Step, level - 1) : Start + Step * (level - 1);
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
