namespace Delvora.Desktop.Tests.Support;

/// <summary>Window tests share one display and run one after another (software GL is heavy).</summary>
[CollectionDefinition(NAME)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string NAME = "display";
}
