namespace Delvora.Engine.Storage;

/// <summary>Another running game holds the data folder. The desktop shows the message and exits non-zero.</summary>
public sealed class StoreLockedException : Exception
{
    public StoreLockedException(string dataFolder, Exception? inner = null)
        : base($"Delvora is already running with the data folder {dataFolder}", inner)
    {
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }
}
