/*
 * Checks how paths and open files are told apart by kind and by identity. The theory builds one
 * file system entry per case and asks for the kind of the path itself and of what it leads to.
 * Further tests look at a device and at a file whose name is taken over while it is open. The
 * entries live in a temporary folder that is deleted after each test; the pipes come from the
 * mkfifo command, so a Unix system is needed.
 */
using System.Diagnostics;
using Delvora.Engine.Storage;

namespace Delvora.Engine.Tests.Storage;

public sealed class FileKindTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("delvora-kind-");

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// The two kinds differ only for links: the first describes the link, the second what it leads
    /// to.
    /// </summary>
    [Theory]
    [InlineData("file", FileKind.Kind.Regular, FileKind.Kind.Regular)]
    [InlineData("folder", FileKind.Kind.Folder, FileKind.Kind.Folder)]
    [InlineData("pipe", FileKind.Kind.Special, FileKind.Kind.Special)]
    [InlineData("link to file", FileKind.Kind.Link, FileKind.Kind.Regular)]
    [InlineData("link to pipe", FileKind.Kind.Link, FileKind.Kind.Special)]
    [InlineData("dangling link", FileKind.Kind.Link, FileKind.Kind.Missing)]
    [InlineData("link loop", FileKind.Kind.Link, FileKind.Kind.Unknown)]
    [InlineData("nothing", FileKind.Kind.Missing, FileKind.Kind.Missing)]
    public void A_path_is_told_apart_without_opening_it(string what, FileKind.Kind itself, FileKind.Kind target)
    {
        var dir = _root.FullName;
        var path = Path.Combine(dir, "x");
        var file = Path.Combine(dir, "file");
        var pipe = Path.Combine(dir, "pipe");
        File.WriteAllText(file, "x");
        using (var mkfifo = Process.Start("mkfifo", [pipe]))
        {
            // The pipe must exist before the switch, since two cases use it. Opening a pipe for
            // reading can block until a writer comes, which is why the kind must be found without
            // opening.
            mkfifo.WaitForExit();
        }

        switch (what)
        {
            case "file":
                File.WriteAllText(path, "x");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                path = pipe;
                break;
            case "link to file":
                File.CreateSymbolicLink(path, file);
                break;
            case "link to pipe":
                File.CreateSymbolicLink(path, pipe);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(dir, "gone"));
                break;
            case "link loop":
                // The link points to itself, so following it never reaches an entry. That gives
                // Unknown, unlike the dangling link, whose target is plainly Missing.
                File.CreateSymbolicLink(path, path);
                break;
        }

        Assert.Equal((itself, target), (FileKind.Of(path), FileKind.Target(path)));
    }

    [Fact]
    public void A_device_is_special()
    {
        Assert.Equal(FileKind.Kind.Special, FileKind.Target("/dev/null"));
    }

    [Fact]
    public void An_open_file_is_known_as_the_file_its_name_leads_to_until_another_file_takes_the_name()
    {
        var path = Path.Combine(_root.FullName, "x");
        var link = Path.Combine(_root.FullName, "link");
        File.WriteAllText(path, "x");
        File.CreateSymbolicLink(link, path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);

        var opened = FileKind.LookAt(stream);
        Assert.NotNull(opened.Id);
        // Status compares by value, so kind and id must both agree between the open stream and the
        // path.
        Assert.Equal(new FileKind.Status(FileKind.Kind.Regular, opened.Id), FileKind.Look(path, followLinks: false));
        Assert.Equal(opened, FileKind.Look(link, followLinks: true));
        Assert.Equal(FileKind.Kind.Link, FileKind.Look(link, followLinks: false).Kind);

        File.Move(path, path + ".old");
        File.WriteAllText(path, "y");
        // The old file still exists under its new name, so the file now at the path can't have the
        // same id.
        Assert.NotEqual(opened.Id, FileKind.Look(path, followLinks: false).Id);
        // The stream stays with the file it opened, whatever that file is now called.
        Assert.Equal(opened, FileKind.LookAt(stream));
    }
}
