using Delvora.Engine.Logging;
using Delvora.Engine.Platform;
using Delvora.Engine.Scene;
using Delvora.Engine.Storage;
using Delvora.Frame;
using Raylib_cs;

namespace Delvora.Desktop.Hosting;

/// <summary>The settings panel's export and import on the desktop. The panel's buttons only ask; the frame loop carries
/// the request out on the main thread between game steps (the clipboard is the window's): an export goes to the
/// clipboard and to the data folder's file; an import reads the clipboard, or that file when the clipboard holds no
/// code, and on success plays the imported world from its start of play.</summary>
public sealed class SaveTransferDesktop(IKeyValueStore store, string dataFolder, Func<DateTimeOffset> utcNow, ILog log)
    : ISaveTransfer
{
    public const string LOG_CATEGORY = "SaveTransfer";

    private volatile int _request;

    public string Status { get; private set; } = string.Empty;

    public bool Done { get; private set; }

    public void RequestExport() => _request = 1;

    public void RequestImport() => _request = 2;

    /// <summary>Carries out the request made since the last call, if any (main thread, no step running).</summary>
    public void RunPending(Scene scene)
    {
        var request = Interlocked.Exchange(ref _request, 0);
        if (request == 0)
        {
            return;
        }

        var outcome = request == 1 ? Export() : Import(scene);
        (Status, Done) = (outcome.Headline, outcome.Done);
        if (outcome.Done)
        {
            log.Info(LOG_CATEGORY, outcome.Message);
        }
        else
        {
            log.Warning(LOG_CATEGORY, outcome.Message);
        }
    }

    private SaveTransfer.Outcome Export()
    {
        var outcome = SaveTransfer.Export(store, dataFolder);
        if (outcome.Code is { } code)
        {
            Raylib.SetClipboardText(code);
        }

        return outcome;
    }

    private SaveTransfer.Outcome Import(Scene scene)
    {
        var text = Raylib.GetClipboardText_() ?? string.Empty;
        var file = Path.Combine(dataFolder, SaveTransfer.FILE_NAME);
        if (!text.TrimStart().StartsWith(SaveTransferCode.HEADER, StringComparison.Ordinal)
            && FileKind.Of(file) != FileKind.Kind.Missing)
        {
            if (SaveCodeFile.Read(file, out var problem) is not { } read)
            {
                return new SaveTransfer.Outcome(false, $"cannot read {file}: {problem}", SaveTransfer.NO_CODE_TEXT);
            }

            text = read;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return new SaveTransfer.Outcome(false, "no save code in the clipboard nor in " + file, SaveTransfer.NO_CODE_TEXT);
        }

        var outcome = SaveTransfer.Import(text, store, dataFolder, utcNow());
        if (outcome.Done)
        {
            // Every stored value is read afresh from here on; the world being played ends and the imported one starts.
            scene.FindFirst<Game>()?.PlayStoredWorld();
        }

        return outcome;
    }
}
