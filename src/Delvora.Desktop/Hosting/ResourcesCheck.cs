namespace Delvora.Desktop.Hosting;

/// <summary>Whether the packaged resources are there. Without them the game would run silently broken (a flat
/// world, an empty upgrade bar), so it refuses to start instead.</summary>
public static class ResourcesCheck
{
    /// <summary>Files without which no world can be played, relative to the resources folder.</summary>
    public static readonly string[] Required =
    [
        "Maps/Map0.json", "Maps/House.json", "Ui/buttons.json", "Config/OMConfigData.json",
    ];

    /// <summary>Null when the resources are complete, else what to tell the player (it names the folder).</summary>
    public static string? Problem(string root)
    {
        if (!Directory.Exists(root))
        {
            return $"Delvora cannot start: its resources folder {root} is missing. Reinstall the game.";
        }

        var missing = Required.Where(f => !File.Exists(Path.Combine(root, f))).ToArray();
        if (missing.Length == 0)
        {
            return null;
        }

        var what = missing.Length == Required.Length ? "is empty or incomplete" : "is incomplete";
        return $"Delvora cannot start: its resources folder {root} {what} (missing {string.Join(", ", missing)}). " +
            "Reinstall the game.";
    }
}
