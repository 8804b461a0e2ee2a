using System.Runtime.InteropServices;

namespace Delvora.Desktop.Services;

/// <summary>Holds back what native code writes to the process's standard output and error (file descriptors 1 and 2)
/// for the length of one call, and hands it over as text: the audio back end's own diagnostics reach the terminal only
/// as the one line the game writes about them. Where descriptors cannot be redirected (Windows) the call runs as is
/// and nothing is captured.</summary>
public static class NativeOutputCapture
{
    private const int STDOUT = 1;
    private const int STDERR = 2;

    public static string Run(Action call)
    {
        if (OperatingSystem.IsWindows())
        {
            call();
            return string.Empty;
        }

        var path = Path.Combine(Path.GetTempPath(), $"delvora-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                Console.Out.Flush();
                Console.Error.Flush();
                Libc.fflush(IntPtr.Zero);
                var fd = (int)file.SafeFileHandle.DangerousGetHandle();
                var savedOut = Libc.dup(STDOUT);
                var savedErr = Libc.dup(STDERR);
                if (savedOut < 0 || savedErr < 0)
                {
                    CloseIfOpen(savedOut);
                    CloseIfOpen(savedErr);
                    call();
                    return string.Empty;
                }

                Libc.dup2(fd, STDOUT);
                Libc.dup2(fd, STDERR);
                try
                {
                    call();
                }
                finally
                {
                    Libc.fflush(IntPtr.Zero);
                    Libc.dup2(savedOut, STDOUT);
                    Libc.dup2(savedErr, STDERR);
                    Libc.close(savedOut);
                    Libc.close(savedErr);
                }
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException)
        {
            return string.Empty;
        }
        finally
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover scratch file in the temporary folder is harmless.
            }
        }
    }

    private static void CloseIfOpen(int fd)
    {
        if (fd >= 0)
        {
            Libc.close(fd);
        }
    }

    private static class Libc
    {
        private const string LIB = "libc";

        [DllImport(LIB, SetLastError = true)]
        public static extern int dup(int fd);

        [DllImport(LIB, SetLastError = true)]
        public static extern int dup2(int from, int to);

        [DllImport(LIB, SetLastError = true)]
        public static extern int close(int fd);

        [DllImport(LIB)]
        public static extern int fflush(IntPtr stream);
    }
}
