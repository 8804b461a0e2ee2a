using System.Globalization;
using Delvora.Engine.Storage;
using Delvora.Frame;

namespace Delvora.Desktop.Hosting;

/// <summary>What a player recognises a save by: the world, the balance, the lifetime coins and how many values it
/// holds.</summary>
public sealed record SaveTransferSummary(int Level, ulong Coins, ulong CoinsTotal, int Values)
{
    public static SaveTransferSummary Of(IReadOnlyDictionary<string, StoredValue> values) => new(
        values.TryGetValue(ADataManager.StoredKey(DataManager.LEVEL), out var level) && level.Kind == StoredKind.Int
            ? level.Int
            : DataManager.DEFAULT_LEVEL,
        Amount(values, DataManager.COINS),
        Amount(values, DataManager.COINSTOTAL),
        values.Count);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"world {Level}, {Coins:N0} coins, {CoinsTotal:N0} earned in all");

    private static ulong Amount(IReadOnlyDictionary<string, StoredValue> values, string key) =>
        values.TryGetValue(ADataManager.StoredKey(key), out var v) && v.Kind == StoredKind.String
        && ulong.TryParse(v.String, NumberStyles.None, CultureInfo.InvariantCulture, out var amount)
            ? amount
            : 0UL;
}
