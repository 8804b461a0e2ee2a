/*
 * Condenses a set of stored values into one line for the player. Of picks out the figures, with a
 * fallback for each one that is missing or of the wrong kind, and ToString formats them
 * independently of the system's culture.
 */
using System.Globalization;
using Delvora.Engine.Storage;
using Delvora.Frame;

namespace Delvora.Desktop.Hosting;

/// <summary>What a player recognises a save by: the world, the balance, the lifetime coins and how many values it
/// holds.</summary>
public sealed record SaveTransferSummary(int Level, Amount Coins, Amount CoinsTotal, int Values)
{
    /// <summary>
    /// Values counts every entry passed in, not just the three looked up here; ToString leaves it
    /// out.
    /// </summary>
    public static SaveTransferSummary Of(IReadOnlyDictionary<string, StoredValue> values) => new(
        values.TryGetValue(ADataManager.StoredKey(DataManager.LEVEL), out var level) && level.Kind == StoredKind.Int
            ? level.Int
            : DataManager.DEFAULT_LEVEL,
        Stored(values, DataManager.COINS),
        Stored(values, DataManager.COINSTOTAL),
        values.Count);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"world {Level}, {Figure(Coins)} coins, {Figure(CoinsTotal)} earned in all");

    private static string Figure(Amount amount) =>
        NumberFormat.Whole(amount, NumberFormat.Notation.Scientific, CultureInfo.InvariantCulture);

    /// <summary>
    /// Amounts are stored as text, so an entry of another kind or one that does not parse counts as
    /// zero, like a missing one.
    /// </summary>
    private static Amount Stored(IReadOnlyDictionary<string, StoredValue> values, string key) =>
        values.TryGetValue(ADataManager.StoredKey(key), out var v) && v.Kind == StoredKind.String
        && Amount.TryParse(v.String, out var amount)
            ? amount
            : Amount.Zero;
}
