using Delvora.Desktop.Cli;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Rendering;
using Delvora.Desktop.Window;
using Delvora.Engine.Logging;

namespace Delvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.AttachToParent();
        }

        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"delvora: {parsed.Error}");
            Console.Error.WriteLine(CommandLineParser.USAGE);
            return CommandLineParser.EXIT_USAGE;
        }

        var cl = parsed.CommandLine!;
        if (cl.Help)
        {
            Console.WriteLine(CommandLineParser.USAGE);
            return 0;
        }

        if (cl.ExportSave is not null || cl.ImportSave is not null)
        {
            if (Folders(cl) is not { } saveFolders)
            {
                return 1;
            }

            if (saveFolders.Note is { } moved)
            {
                Console.Error.WriteLine($"delvora: {moved}");
            }

            return SaveTransferCommand.Run(cl, saveFolders.Folders.Save, Console.Out, Console.Error);
        }

        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        // The icon is painted in memory: it needs neither a display nor a data folder (installers run without both).
        if (cl.IconFile is not null)
        {
            return GameIconFile.Write(resources, cl.IconFile, Console.Error) ? 0 : 1;
        }

        // Checked before anything else, so that a run that cannot go on leaves the save as it was.
        var noDisplay = cl.Headless ? null : DisplayCheck.Problem(Environment.GetEnvironmentVariable);
        if (noDisplay is not null)
        {
            Console.Error.WriteLine($"delvora: {noDisplay}");
            return 1;
        }

        // A headless run keeps its save only in a folder given on the command line; the icon needs no folder.
        var needsFolders = !cl.Headless && cl.IconFile is null;
        var folders = needsFolders ? Folders(cl) : null;
        if (needsFolders && folders is null)
        {
            return 1;
        }

        if (cl.ScreenshotFile is not null && ScreenshotFile.Prepare(cl.ScreenshotFile, Console.Error) is null)
        {
            return 1;
        }

        if (!cl.Demo && ResourcesCheck.Problem(resources) is { } broken)
        {
            Console.Error.WriteLine($"delvora: {broken}");
            if (!cl.Headless)
            {
                FatalScreen.Show(broken, resources, cl.ScreenshotFile, cl.Seconds ?? 1f);
            }

            return 1;
        }

        if (cl.Headless)
        {
            return HeadlessRunner.Run(cl, Console.Out, Console.Error, resources);
        }

        var steps = StartSteps.FromProcessStart();
        steps.Done("runtime and checks");
        // A software GL reads its thread count once, as its first context is made: chosen before the window opens.
        var stored = Path.Combine(folders!.Folders.Local, WindowStateFile.FILE_NAME);
        var window = new WindowStateFile(stored, new ConsoleLog(LogLevel.Error)).Load();
        var (width, height) = RasterThreads.OpeningSize(window);
        RasterThreads.Choose(width, height, window is { FrameCap: > 0 } ? window.FrameCap : WindowState.FRAME_CAP_DEFAULT,
            FrameCost.Load(Path.Combine(folders.Folders.Local, FrameCost.FILE_NAME)));
        steps.Done("thread choice");
        return new DesktopWindow(cl, resources, folders, steps).Run();
    }

    /// <summary>The folders of this run, with a save from the old place moved into them first (the note says so);
    /// null, after saying why, when there are none.</summary>
    private static SaveMigration.Result? Folders(CommandLine cl)
    {
        var (folders, problem) = DataFolder.Locate(cl.DataDir);
        if (folders is null)
        {
            Console.Error.WriteLine($"delvora: {problem}");
            return null;
        }

        return SaveMigration.FromOldPlace(folders, DataFolder.OldPlace(cl.DataDir));
    }
}
