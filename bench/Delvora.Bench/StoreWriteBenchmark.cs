/*
 * Times the caller's side of the key-value store by running SetInt, SetString and GetString on one
 * key per round and keeping the elapsed ticks of each call. Run first fills the store and flushes
 * it, then measures, then times a last Flush separately. Print sorts each tick array and turns it
 * into percentiles in microseconds. The store lives in a temporary folder named after the process
 * id, which is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Delvora.Engine.Storage;

namespace Delvora.Bench;

/// <summary>Main-thread cost of one store write (Set*) and one read on the durable store, with the write-behind
/// committing to a real database in a temporary data folder meanwhile.</summary>
public sealed class StoreWriteBenchmark : IBenchmark
{
    public string Name => "store-write";

    public string Description => "median main-thread cost of one SetInt/SetString/GetString on the SQLite store";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200_000;
        var folder = Path.Combine(Path.GetTempPath(), "delvora-bench-store-" + Environment.ProcessId);
        try
        {
            using var store = SqliteKeyValueStore.Open(folder, () => DateTimeOffset.UnixEpoch);

            // Keys as the game has them: a few hundred, rewritten over and over (coins, levels, counters).
            var keys = Enumerable.Range(0, 400).Select(i => $"KEY{i}1").ToArray();
            var texts = Enumerable.Range(0, 1000).Select(i => (i * 7919L).ToString(CultureInfo.InvariantCulture)).ToArray();
            // 20,000 writes over 400 keys touch each key 50 times, so the measured rounds
            // overwrite existing keys. The Flush after it keeps this backlog out of the timings.
            for (var i = 0; i < 20_000; i++)
            {
                store.SetString(keys[i % keys.Length], texts[i % texts.Length]);
            }

            store.Flush();
            var setInt = new long[rounds];
            var setString = new long[rounds];
            var getString = new long[rounds];
            // Summing the lengths read uses each GetString result, and the sum is printed as the
            // checksum.
            var sink = 0;
            for (var i = 0; i < rounds; i++)
            {
                var key = keys[i % keys.Length];
                var t0 = Stopwatch.GetTimestamp();
                store.SetInt(key, i);
                var t1 = Stopwatch.GetTimestamp();
                store.SetString(key, texts[i % texts.Length]);
                var t2 = Stopwatch.GetTimestamp();
                sink += store.GetString(key).Length;
                var t3 = Stopwatch.GetTimestamp();
                setInt[i] = t1 - t0;
                setString[i] = t2 - t1;
                getString[i] = t3 - t2;
            }

            var flush = Stopwatch.StartNew();
            store.Flush();
            flush.Stop();

            Console.WriteLine($"store-write: {rounds} rounds over {keys.Length} keys, write-behind running (checksum {sink})");
            Print("SetInt", setInt);
            Print("SetString", setString);
            Print("GetString", getString);
            Console.WriteLine($"  Flush after the run: {flush.Elapsed.TotalMilliseconds:0.00} ms; problem: {store.Problem ?? "none"}");
        }
        finally
        {
            // The store is disposed on leaving the try block above, before this delete runs. An
            // IOException here is dropped, so a leftover folder does not fail the benchmark.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Print(string name, long[] ticks)
    {
        // Sorting in place makes a quantile a plain index: with 200,000 ticks, 0.99 * 199,999 is
        // cut to index 197,999. The array must hold at least one tick.
        Array.Sort(ticks);
        double Us(double q) => ticks[(int)(q * (ticks.Length - 1))] * 1_000_000.0 / Stopwatch.Frequency;
        Console.WriteLine(
            $"  {name,-10} median {Us(0.5):0.000} us   p99 {Us(0.99):0.000} us   p99.9 {Us(0.999):0.000} us   max {Us(1):0.0} us");
    }
}
