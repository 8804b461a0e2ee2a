/*
 * Finds the benchmarks in this assembly by reflection and runs the one named by the first
 * argument, or prints the list.
 */
using System.Reflection;

namespace Delvora.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Each concrete implementation needs a public parameterless constructor, and all are
        // constructed even to print the usage.
        var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || benchmarks.All(b => b.Name != args[0]))
        {
            Console.WriteLine("usage: Delvora.Bench NAME [options]");
            foreach (var b in benchmarks)
            {
                Console.WriteLine($"  {b.Name,-16} {b.Description}");
            }

            // No name is a plain request for the list (0); an unknown name is an error (2).
            return args.Length == 0 ? 0 : 2;
        }

        // The name is dropped, so a benchmark's own options start at index 0.
        benchmarks.First(b => b.Name == args[0]).Run(args[1..]);
        return 0;
    }
}
