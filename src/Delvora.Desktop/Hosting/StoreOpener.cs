using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Frame;

namespace Delvora.Desktop.Hosting;

/// <summary>Opens the save of a data folder, held by this process alone.</summary>
public static class StoreOpener
{
    /// <summary>The store, or the one-line reason it cannot be used (another instance holds the folder, or a newer
    /// version of the game wrote the save). Values the game cannot read are set aside, each with a notice.</summary>
    public static (OpenedStore? Store, string? Refusal) Open(string dataDir, ILog? log = null)
    {
        try
        {
            var store = SqliteKeyValueStore.Open(new SqliteStoreOptions
            {
                DataFolder = dataDir,
                UtcNow = RaylibPlatform.SystemUtcNow,
                Log = log,
                DescribeKey = SaveWords.Of,
            });
            var setAside = SaveBounds.SetAside(store);
            foreach (var notice in setAside)
            {
                log?.Warning(SqliteKeyValueStore.LOG_CATEGORY, notice);
            }

            return (new OpenedStore(store, () => [.. Lines(store), .. setAside]), null);
        }
        catch (StoreLockedException e)
        {
            return (null, e.Message + ".");
        }
        catch (SaveFromNewerVersionException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The lasting problem first, then what happened at start.</summary>
    private static List<string> Lines(IStoreHealth health)
    {
        var lines = new List<string>();
        if (health.Problem is { } problem)
        {
            lines.Add(problem);
        }

        lines.AddRange(health.Notices);
        return lines;
    }
}
