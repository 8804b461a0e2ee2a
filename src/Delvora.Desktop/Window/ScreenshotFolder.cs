using System.Globalization;

namespace Delvora.Desktop.Window;

/// <summary>Where F12 puts its pictures: the data folder's screenshots folder, one file per press named by the local
/// time, with a number added when two fall in the same second.</summary>
public static class ScreenshotFolder
{
    public const string NAME = "screenshots";

    public static string NextFile(string dataFolder, DateTime localNow)
    {
        var dir = Path.Combine(dataFolder, NAME);
        var stem = "delvora-" + localNow.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var file = Path.Combine(dir, stem + ".png");
        for (var n = 2; File.Exists(file); n++)
        {
            file = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png"));
        }

        return file;
    }
}
