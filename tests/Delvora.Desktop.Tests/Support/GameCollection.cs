namespace Delvora.Desktop.Tests.Support;

/// <summary>Tests that run the game in this process share its process-wide registry, so they run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string NAME = "Game in process";
}
