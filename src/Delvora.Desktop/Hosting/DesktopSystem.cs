namespace Delvora.Desktop.Hosting;

/// <summary>The desktop systems whose conventions decide where the game keeps its files and how it opens them.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOs,
}
