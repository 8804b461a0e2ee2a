using Delvora.Desktop.Cli;

namespace Delvora.Desktop.Hosting;

/// <summary>The command line's <c>--export-save FILE</c> and <c>--import-save FILE</c>: no window, the data folder held
/// for the moment it takes, one line on the outcome.</summary>
public static class SaveTransferCommand
{
    /// <summary>Returns the exit code: 0 done, 1 refused or failed (nothing changed), 3 the save cannot be opened.</summary>
    public static int Run(CommandLine cl, string dataDir, TextWriter output, TextWriter error)
    {
        string? text = null;
        if (cl.ImportSave is { } source)
        {
            text = SaveCodeFile.Read(source, out var problem);
            if (text is null)
            {
                error.WriteLine($"delvora: cannot read {source}: {problem}");
                return 1;
            }

            // Checked before the save is even opened.
            if (SaveTransferCode.Decode(text, out var refusal) is null)
            {
                error.WriteLine($"delvora: {refusal}");
                return 1;
            }
        }
        else if (!File.Exists(Path.Combine(dataDir, "save.db")))
        {
            error.WriteLine($"delvora: there is no save in {dataDir} to export.");
            return 1;
        }

        var (opened, storeRefusal) = StoreOpener.Open(dataDir);
        if (opened is null)
        {
            error.WriteLine(storeRefusal);
            return 3;
        }

        using (opened)
        {
            var outcome = text is null
                ? SaveTransfer.Export(opened.Store, dataDir, cl.ExportSave)
                : SaveTransfer.Import(text, opened.Store, dataDir, RaylibPlatform.SystemUtcNow());
            (outcome.Done ? output : error).WriteLine(outcome.Done ? outcome.Message : $"delvora: {outcome.Message}");
            return outcome.Done ? 0 : 1;
        }
    }
}
