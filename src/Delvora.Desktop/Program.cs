using Delvora.Desktop.Cli;
using Delvora.Desktop.Hosting;

namespace Delvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        if (cl.IconFile is not null)
        {
            return Window.WindowHost.WriteIcon(resources, cl.IconFile) ? 0 : 1;
        }

        return cl.Headless
            ? HeadlessRunner.Run(cl, Console.Out, Console.Error, resources)
            : new DesktopWindow(cl, resources).Run();
    }
}
