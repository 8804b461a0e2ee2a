using System.Globalization;
using Delvora.Engine.Storage;

namespace Delvora.StoreProbe;

/// <summary>Opens the store in the folder given and writes steps 1, 2, 3, ... until killed. Step n writes, in this
/// order: a = n, b = n, c = "v{n}", f = n / 2, k{n % 16} = "{n}", then deletes d when n is a multiple of 7 and
/// sets d = n otherwise. Prints "wrote n" every 5000 steps.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Delvora.StoreProbe DATA_FOLDER");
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
