/*
 * Builds a temporary resources folder in which language tables and flags come from the test and
 * the rest is linked to the shipped files. The short overload passes no flags on to the full one,
 * which returns the new folder's path; deleting it is left to the caller.
 */
namespace Delvora.Tests.Services;

/// <summary>A resources folder like the shipped one but with the test's own language tables (and flags, when named).</summary>
internal static class I18nFixture
{
    public static string Resources(params (string Code, string Json)[] tables) => Resources(tables, flags: []);

    public static string Resources((string Code, string Json)[] tables, string[] flags, (string Code, string Json)[]? bases = null)
    {
        var shipped = Support.GameHost.ResourcesRoot;
        // The random suffix keeps tests that run at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "delvora-i18n-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            // These three are created as real folders below. Were they linked, the test's tables
            // and flags would be written into the shipped resources.
            if (name is "I18n" or "I18nBase" or "Sprites")
            {
                continue;
            }

            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
        }

        Write(Path.Combine(root, "I18n"), tables);
        Write(Path.Combine(root, "I18nBase"), bases ?? []);
        var sprites = Path.Combine(root, "Sprites", "I18n");
        Directory.CreateDirectory(sprites);
        foreach (var code in flags)
        {
            // Each flag is a copy of the English image, so tests can rely on a flag's presence and
            // name but not on its picture.
            File.Copy(Path.Combine(shipped, "Sprites", "I18n", "EN.png"), Path.Combine(sprites, code + ".png"));
        }

        return root;
    }

    private static void Write(string folder, (string Code, string Json)[] tables)
    {
        Directory.CreateDirectory(folder);
        foreach (var (code, json) in tables)
        {
            File.WriteAllText(Path.Combine(folder, code + ".json"), json);
        }
    }
}
