using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Desktop.Hosting;

/// <summary>Reads the figures of a running game that hosts show (summary, window title) without ever throwing.</summary>
public static class GameSnapshot
{
    public static Amount? Coins(Scene scene) => Try(() => scene.FindFirst<DataManager>()?.GetCoins());

    public static Amount? CoinsTotal(Scene scene) => Try(() => scene.FindFirst<DataManager>()?.GetCoinsTotal());

    public static int? Level(Scene scene) => Try(() => scene.FindFirst<DataManager>()?.GetLevel());

    /// <summary>The HUD's coins per second, rounded to a tenth.</summary>
    public static double? IncomePerSecond(Scene scene) =>
        Try(() => scene.FindFirst<Hud.IncomeReadout>() is { } income ? Math.Round(income.PerSecond, 1) : (double?)null);

    public static int ColumnsLeft(Scene scene) => scene.FindAll<Cube>().Count(c => c.IsAlive());

    public static SortedDictionary<string, int> WorkersByKind(Scene scene)
    {
        var result = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in scene.FindAll<Character>())
        {
            if (!c.IsAlive())
            {
                continue;
            }

            var kind = KindOf(c);
            result[kind] = result.GetValueOrDefault(kind) + 1;
        }

        return result;
    }

    /// <summary>The kind's name as the gifts name it: the plain worker is the miner, the others drop the prefix
    /// (CharacterRusher is Rusher).</summary>
    public static string KindOf(Character c)
    {
        var name = c.GetType().Name;
        return name == nameof(Character) ? "Miner"
            : name.StartsWith(nameof(Character), StringComparison.Ordinal) ? name[nameof(Character).Length..] : name;
    }

    private static T? Try<T>(Func<T?> read) where T : struct
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
