using System.Diagnostics;

namespace Delvora.Engine.Tests.Storage;

/// <summary>A small tmpfs mounted on a fresh folder, to give the store a real disk that fills up or turns read-only.
/// Mounting needs root (or CAP_SYS_ADMIN); where it is not permitted the tests that need it are skipped.</summary>
internal sealed class Tmpfs : IDisposable
{
    private static readonly Lazy<string?> Refusal = new(Probe);

    public Tmpfs(string path, int sizeKb)
    {
        Path = path;
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={sizeKb}k", "tmpfs", path);
    }

    /// <summary>Why mounting is not possible here, or null when it is.</summary>
    public static string? SkipReason => Refusal.Value;

    public string Path { get; }

    public void ReadOnly(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);

    /// <summary>Fills the disk to the last byte with one file; deleting the file frees the space again.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
        }

        return filler;
    }

    public void Dispose() => Run("umount", "-l", Path);

    private static string? Probe()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "delvora-mount-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new Tmpfs(path, 64))
            {
            }

            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"mounting a tmpfs is not permitted here ({e.Message})";
        }
        finally
        {
            try
            {
                Directory.Delete(path);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)}: {error.Trim()}");
        }
    }
}
