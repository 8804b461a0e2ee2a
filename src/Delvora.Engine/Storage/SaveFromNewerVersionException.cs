namespace Delvora.Engine.Storage;

/// <summary>The save was written by a newer version of the game. It is left exactly as it is; the desktop shows the
/// message and exits non-zero.</summary>
public sealed class SaveFromNewerVersionException : Exception
{
    public SaveFromNewerVersionException(string path, string format)
        : base($"The save {path} was made by a newer version of Delvora (save format {format}; this version reads " +
            $"format {SaveFiles.FORMAT}). Update the game to go on with it; the save was not changed.")
    {
        Path = path;
        Format = format;
    }

    public string Path { get; }

    public string Format { get; }
}
