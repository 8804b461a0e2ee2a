using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Delvora.Desktop.Hosting;

/// <summary>The Windows build is a windowed program, which Windows starts without a console. Started from a terminal,
/// it takes the terminal's console for what it prints (--help, the headless summary, the reasons for its exit codes);
/// output that is already redirected (a pipe, a file) stays where it goes, and started from Explorer it has none.</summary>
[SupportedOSPlatform("windows")]
public static partial class WindowsConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;
    private const int STD_OUTPUT_HANDLE = -11;
    private const int STD_ERROR_HANDLE = -12;
    private const uint GENERIC_READ = 0x80000000;
    private const uint GENERIC_WRITE = 0x40000000;
    private const uint FILE_SHARE_READ_WRITE = 3;
    private const uint OPEN_EXISTING = 3;

    /// <summary>Call first thing, before anything touches <see cref="Console"/>.</summary>
    public static void AttachToParent()
    {
        var outMissing = !IsUsable(GetStdHandle(STD_OUTPUT_HANDLE));
        var errMissing = !IsUsable(GetStdHandle(STD_ERROR_HANDLE));
        if ((!outMissing && !errMissing) || !AttachConsole(ATTACH_PARENT_PROCESS))
        {
            return;
        }

        // Handles the attach did not fill in are opened on the console itself.
        if (outMissing && !IsUsable(GetStdHandle(STD_OUTPUT_HANDLE)))
        {
            SetStdHandle(STD_OUTPUT_HANDLE, OpenConsoleOutput());
        }

        if (errMissing && !IsUsable(GetStdHandle(STD_ERROR_HANDLE)))
        {
            SetStdHandle(STD_ERROR_HANDLE, OpenConsoleOutput());
        }
    }

    private static bool IsUsable(nint handle) => handle != 0 && handle != -1;

    private static nint OpenConsoleOutput() =>
        CreateFileW("CONOUT$", GENERIC_READ | GENERIC_WRITE, FILE_SHARE_READ_WRITE, 0, OPEN_EXISTING, 0, 0);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition,
        uint flags, nint template);
}
