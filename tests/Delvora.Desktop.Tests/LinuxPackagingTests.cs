using System.Xml.Linq;

namespace Delvora.Desktop.Tests;

/// <summary>The desktop entry and the AppStream metainfo speak every language the game ships, and name the same
/// application (the validators check the formats; these check what they cannot know).</summary>
public sealed class LinuxPackagingTests
{
    private const string ID = "org.delvora.Delvora";

    private static readonly string Repo = FindRepo();

    /// <summary>The shipped languages as lower-case codes (EN is the untranslated default).</summary>
    private static readonly string[] Translated =
    [
        .. Directory.GetFiles(Path.Combine(Repo, "resources", "I18n"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f).ToLowerInvariant())
            .Where(code => code != "en")
            .Order(StringComparer.Ordinal),
    ];

    [Fact]
    public void TheDesktopEntryNamesAndDescribesTheGameInEveryShippedLanguage()
    {
        var entry = Entry();
        Assert.NotEmpty(Translated);
        foreach (var key in new[] { "GenericName", "Comment", "Keywords" })
        {
            var translated = entry.Keys.Where(k => k.StartsWith(key + "[", StringComparison.Ordinal))
                .Select(k => k[(key.Length + 1)..^1]).Order(StringComparer.Ordinal);
            Assert.Equal(Translated, translated);
            Assert.All(Translated, code => Assert.NotEqual(entry[key], entry[$"{key}[{code}]"]));
        }

        Assert.Equal(ID, entry["Icon"]);
    }

    [Fact]
    public void TheMetainfoSummarisesTheGameInEveryShippedLanguageAndLaunchesTheEntry()
    {
        var doc = XDocument.Load(Path.Combine(Repo, "packaging", "linux", $"{ID}.metainfo.xml"));
        var root = doc.Root!;
        Assert.Equal(ID, root.Element("id")?.Value);
        Assert.Equal($"{ID}.desktop", root.Element("launchable")?.Value);
        var languages = root.Elements("summary").Select(s => s.Attribute(XNamespace.Xml + "lang")?.Value)
            .OfType<string>().Order(StringComparer.Ordinal);
        Assert.Equal(Translated, languages);

        // The summary and the entry's comment are one text: a software centre and a menu say the same.
        var entry = Entry();
        Assert.Equal(entry["Comment"], root.Elements("summary").Single(s => s.Attribute(XNamespace.Xml + "lang") is null).Value);
        Assert.All(Translated, code => Assert.Equal(entry[$"Comment[{code}]"],
            root.Elements("summary").Single(s => s.Attribute(XNamespace.Xml + "lang")?.Value == code).Value));
    }

    private static Dictionary<string, string> Entry() =>
        File.ReadLines(Path.Combine(Repo, "packaging", "linux", $"{ID}.desktop"))
            .Where(l => l.Contains('=') && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Delvora.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository");
    }
}
