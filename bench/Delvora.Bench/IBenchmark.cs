namespace Delvora.Bench;

/// <summary>One benchmark, found by reflection and run by name: `dotnet run -c Release --project bench/Delvora.Bench -- NAME`.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and prints its figures (medians, and ratios measured side by side in one run).</summary>
    void Run(string[] args);
}
