/*
 * Holds KeyTable, the table of controls, in step with what depends on it: the controls table in
 * the README and the translations in resources/I18n. It also checks the table itself for chords
 * used twice and for keys without an action. The files are read from the repository, which
 * FindReadme locates from the test's output folder.
 */
using System.Text.Json;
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
        // Skips the heading and the dashes below it, then takes lines up to the first that is not
        // part of the table. Order counts in the comparison.
        var rows = readme.Skip(start + 2).TakeWhile(l => l.StartsWith('|')).ToList();

        var expected = KeyTable.Rows.Select(r => $"| {r.Input} | {r.Does} |").ToList();

        Assert.Equal(expected, rows);
    }

    [Fact]
    public void NoChordRunsTwoRows()
    {
        var chords = KeyTable.Rows.SelectMany(r => r.Chords).ToList();

        Assert.Equal(chords.Count, chords.Distinct().Count());
        // A row without chords may lack an action, as it only describes an input.
        Assert.All(KeyTable.Rows, r => Assert.True(r.Chords.Length == 0 || r.Run is not null, $"{r.Input} has keys but no action"));
    }

    /// <summary>
    /// An input needs translating when one of its words has more than one letter and is all lower
    /// case: "Mouse wheel" would count through "wheel", "Space" would not.
    /// </summary>
    [Fact]
    public void Every_language_table_translates_the_help_cards_texts()
    {
        // Key names (`R`, `Home`, `Space`) stay as the keyboard prints them; inputs with words are translated.
        var texts = KeyTable.Rows.Select(r => r.Does)
            .Concat(KeyTable.Rows.Select(r => r.PlainInput).Where(i => i.Split(' ').Any(w => w.Length > 1 && w.All(char.IsLower))))
            .Append(HelpCard.TITLE).Append(HelpCard.FOOTER).ToList();
        var folder = Path.Combine(Path.GetDirectoryName(FindReadme())!, "resources", "I18n");
        foreach (var code in new[] { "EN", "FR", "DE", "ES", "PT", "IT", "NL", "PL", "RU", "TR" })
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, code + ".json")))!;
            Assert.All(texts, t =>
            {
                Assert.True(table.TryGetValue(t, out var value), $"{code} has no \"{t}\"");
                // English must map each text to itself; elsewhere an unchanged text counts as
                // untranslated.
                Assert.True(code == "EN" ? value == t : value != t, $"{code} leaves \"{t}\" as it is");
            });
        }
    }

    private static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            // The solution file must lie beside it, so a README in a folder further down is not
            // taken by mistake.
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "Delvora.slnx")))
            {
                return readme;
            }
        }

        throw new FileNotFoundException("README.md of the repository");
    }
}
