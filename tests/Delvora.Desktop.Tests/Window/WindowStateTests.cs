/*
 * Exercises the window state file against real files: a round trip, unreadable text, impossible
 * values and a failed write. Every test works on the one FilePath in a temporary folder that the
 * constructor creates and Dispose removes. Bad content must cost exactly one log line and never an
 * exception, and whatever is still usable in the file is kept. Where the geometry is lost, the
 * tests pass the loaded state to WindowPlacement.Fit and expect the default placement.
 */
using Delvora.Desktop.Window;
using Delvora.Engine.Logging;

namespace Delvora.Desktop.Tests.Window;

public sealed class WindowStateTests : IDisposable
{
    private static readonly ScreenRect Monitor = new(0, 0, 1280, 1440);
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and an
    /// empty log.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-window-{Guid.NewGuid():N}");
    private readonly MemoryLog _log = new();

    public WindowStateTests() => Directory.CreateDirectory(_dir);

    private string FilePath => Path.Combine(_dir, WindowStateFile.FILE_NAME);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASavedStateReadsBackTheSameAndLeavesNoTemporaryFile()
    {
        var file = new WindowStateFile(FilePath, _log);
        // A first save with other values makes the second one replace an existing file rather than
        // create one.
        file.Save(new WindowState { Width = 500, Height = 900, X = 30, Y = 40, FrameCap = 30, Quality = "high" });
        var state = new WindowState { Width = 640, Height = 1000, X = 100, Y = 60, Maximized = true, FullScreen = true, FrameCap = 0, Quality = "low" };
        file.Save(state);

        Assert.Equal(state, file.Load());
        // The state file must be the only file left in the folder, which rules out a leftover
        // temporary.
        Assert.Equal([FilePath], Directory.GetFiles(_dir));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void AFileThatIsNotAWindowStateIsIgnoredWithOneLine(string text)
    {
        File.WriteAllText(FilePath, text);

        var state = new WindowStateFile(FilePath, _log).Load();

        Assert.Null(state);
        Assert.Single(_log.Lines);
        // A null state must be usable as it is: Fit treats it as nothing stored.
        Assert.Equal(WindowPlacement.Default(Monitor), WindowPlacement.Fit(state, [Monitor]));
    }

    [Theory]
    [InlineData(0, 800)]
    [InlineData(600, 0)]
    [InlineData(-500, 800)]
    [InlineData(600, -1)]
    [InlineData(100000, 800)]
    [InlineData(600, 100000)]
    public void AnImpossibleSizeDropsTheGeometryWithOneLineAndKeepsTheDrawingChoices(int w, int h)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON.
        File.WriteAllText(FilePath,
            $$"""{"Width": {{w}}, "Height": {{h}}, "X": 10, "Y": 10, "Maximized": true, "FrameCap": 30, "Quality": "low"}""");

        var state = new WindowStateFile(FilePath, _log).Load();

        Assert.NotNull(state);
        // The position of 10, 10 is valid in itself but goes with the bad size; otherwise the
        // window would not be centred as the default is.
        Assert.Equal(WindowPlacement.Default(Monitor), WindowPlacement.Fit(state, [Monitor]));
        Assert.False(state.Maximized);
        Assert.Equal((30, "low"), (state.FrameCap, state.Quality));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void AnUnknownFrameCapOrQualityFallsBackToItsDefault()
    {
        File.WriteAllText(FilePath, """{"Width": 600, "Height": 900, "FrameCap": 45, "Quality": "ultra"}""");

        var state = new WindowStateFile(FilePath, _log).Load()!;

        Assert.Equal((600, 900), (state.Width, state.Height));
        Assert.Equal((WindowState.FRAME_CAP_DEFAULT, WindowState.QUALITY_AUTO), (state.FrameCap, state.Quality));
        // Both fields are wrong, yet they share a single line.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void AStateThatCannotBeWrittenIsLoggedAndTheOldFileStays()
    {
        var file = new WindowStateFile(FilePath, _log);
        file.Save(new WindowState { Width = 500, Height = 900 });
        // A folder with the temporary file's name makes the write fail before the real file is
        // touched. Dispose deletes recursively, so it goes too.
        Directory.CreateDirectory(FilePath + ".tmp");

        // Must return normally: a failed save is logged, not thrown.
        file.Save(new WindowState { Width = 700, Height = 900 });

        Assert.Equal(500, file.Load()!.Width);
        Assert.Contains(_log.Lines, l => l.Message.Contains("cannot write", StringComparison.Ordinal));
    }
}
