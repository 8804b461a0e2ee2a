namespace Delvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // TODO(desktop): window, command line
        _ = args;
        return 0;
    }
}
