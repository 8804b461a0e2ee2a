namespace Delvora.Engine.Platform;

/// <summary>Export and import of the whole save as a text code, where the platform offers them (the desktop, with the
/// clipboard and a file in the data folder). A request is carried out before the next frame, between game steps.</summary>
public interface ISaveTransfer
{
    void RequestExport();

    void RequestImport();

    /// <summary>The short text of the last outcome, a key of the language tables; empty before the first.</summary>
    string Status { get; }

    /// <summary>Whether the last export or import was done (false: refused or failed, nothing changed).</summary>
    bool Done { get; }
}
