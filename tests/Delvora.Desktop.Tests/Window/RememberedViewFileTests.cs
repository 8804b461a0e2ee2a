/*
 * Saves a zoom and turn through the window state file and reads them back, then loads a file
 * without those fields, using a temporary folder made and removed for each test.
 */
using Delvora.Desktop.Window;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Tests.Window;

public sealed class RememberedViewFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-view-{Guid.NewGuid():N}");

    public RememberedViewFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheZoomAndTheTurnAreStoredWithTheWindowAndAnOlderFileReadsAsTheDefaultView()
    {
        var path = Path.Combine(_dir, WindowStateFile.FILE_NAME);
        var file = new WindowStateFile(path, new MemoryLog());
        file.Save(new WindowState { Width = 500, Height = 900, Zoom = 7, Turn = 3 });

        Assert.Equal((7, 3), (file.Load()!.Zoom, file.Load()!.Turn));

        // Valid JSON that lacks only Zoom and Turn, so both must load as 0 while the rest is still
        // accepted.
        File.WriteAllText(path, """{"Width": 500, "Height": 900, "FrameCap": 60, "Quality": "auto"}""");
        Assert.Equal((0, 0), (file.Load()!.Zoom, file.Load()!.Turn));
    }
}
