/*
 * Ignores its arguments and returns exit code 0.
 */
namespace Delvora.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // TODO(bench): benchmarks
        _ = args;
        return 0;
    }
}
