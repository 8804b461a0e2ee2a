namespace Delvora.Desktop.Hosting;

/// <summary>A side file of the data folder that the game will not open: not a regular file, or too large. The message
/// says which, without the path, which the caller names.</summary>
public sealed class DataFileException(string message) : IOException(message);
