using Delvora.Engine.Scene;

namespace Delvora.Frame;

/// <summary>Array shuffling and trimming. Shuffles draw from the game's seeded random source.</summary>
public static class OmArrayExtensions
{
    /// <summary>Shuffles <paramref name="that"/> in place (Fisher-Yates) and returns it.</summary>
    public static T[] RandomSelf<T>(this T[] that)
    {
        ArgumentNullException.ThrowIfNull(that);
        RunContext.Current.Random.Shuffle(that);
        return that;
    }

    /// <summary>A shuffled copy; <paramref name="that"/> is left as it is.</summary>
    public static T[] Random<T>(this T[] that)
    {
        ArgumentNullException.ThrowIfNull(that);
        return ((T[])that.Clone()).RandomSelf();
    }

    /// <summary>A new array without the element at <paramref name="index"/>.</summary>
    public static T[] RemoveAt<T>(this T[] that, int index)
    {
        ArgumentNullException.ThrowIfNull(that);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, that.Length);
        var result = new T[that.Length - 1];
        Array.Copy(that, 0, result, 0, index);
        Array.Copy(that, index + 1, result, index, that.Length - index - 1);
        return result;
    }

    /// <summary>A new array of the components whose enabled flag is set, in order.</summary>
    public static T[] RemoveDisable<T>(this T[] that) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(that);
        return Array.FindAll(that, b => b is not null && b.Enabled);
    }
}
