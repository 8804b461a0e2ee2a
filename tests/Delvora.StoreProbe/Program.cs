using System.Globalization;
using Delvora.Engine.Storage;

namespace Delvora.StoreProbe;

/// <summary>Opens the store in the folder given and writes steps 1, 2, 3, ... until killed. Step n writes, in this
/// order: a = n, b = n, c = "v{n}", f = n / 2, k{n % 16} = "{n}", then deletes d when n is a multiple of 7 and
/// sets d = n otherwise. Prints "wrote n" every 5000 steps.
/// With "--once KEY VALUE" it instead prints what the store says ("problem: ...", "notice: ...", or the refusal),
/// then "KEY=old", stores the whole number VALUE under KEY and quits.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [var folder, "--once", var key, var value])
        {
            return Once(folder, key, int.Parse(value, CultureInfo.InvariantCulture));
        }

        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Delvora.StoreProbe DATA_FOLDER [--once KEY VALUE]");
            return 2;
        }

        using var store = SqliteKeyValueStore.Open(args[0], () => DateTimeOffset.UnixEpoch);
        Console.WriteLine("open");
        for (var n = 1; ; n++)
        {
            WriteStep(store, n);
            if (n % 5000 == 0)
            {
                Console.WriteLine($"wrote {n}");
            }
        }
    }

    private static int Once(string folder, string key, int value)
    {
        try
        {
            using var store = SqliteKeyValueStore.Open(folder, () => DateTimeOffset.UnixEpoch);
            if (store.Problem is { } problem)
            {
                Console.WriteLine($"problem: {problem}");
            }

            foreach (var notice in store.Notices)
            {
                Console.WriteLine($"notice: {notice}");
            }

            Console.WriteLine($"{key}={store.GetInt(key)}");
            store.SetInt(key, value);
            return 0;
        }
        catch (StoreLockedException e)
        {
            Console.WriteLine($"refused: {e.Message}");
            return 3;
        }
    }

    public static void WriteStep(IKeyValueStore store, int n)
    {
        var text = n.ToString(CultureInfo.InvariantCulture);
        store.SetInt("a", n);
        store.SetInt("b", n);
        store.SetString("c", "v" + text);
        store.SetFloat("f", n / 2f);
        store.SetString("k" + (n % 16).ToString(CultureInfo.InvariantCulture), text);
        if (n % 7 == 0)
        {
            store.DeleteKey("d");
        }
        else
        {
            store.SetInt("d", n);
        }
    }
}
