using Delvora.Desktop.Window;

namespace Delvora.Desktop.Tests.Window;

public sealed class KeyTableTests
{
    [Fact]
    public void ReadmeListsTheControlsOfTheHelpCardRowForRow()
    {
        var readme = File.ReadAllLines(FindReadme());
        var start = Array.FindIndex(readme, l => l.StartsWith("| Input | What it does |", StringComparison.Ordinal));
        Assert.True(start >= 0, "README has no controls table");
        var rows = readme.Skip(start + 2).TakeWhile(l => l.StartsWith('|')).ToList();

        var expected = KeyTable.Rows.Select(r => $"| {r.Input} | {r.Does} |").ToList();

        Assert.Equal(expected, rows);
    }

    [Fact]
    public void NoChordRunsTwoRows()
    {
        var chords = KeyTable.Rows.SelectMany(r => r.Chords).ToList();

        Assert.Equal(chords.Count, chords.Distinct().Count());
        Assert.All(KeyTable.Rows, r => Assert.True(r.Chords.Length == 0 || r.Run is not null, $"{r.Input} has keys but no action"));
    }

    private static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "Delvora.slnx")))
            {
                return readme;
            }
        }

        throw new FileNotFoundException("README.md of the repository");
    }
}
