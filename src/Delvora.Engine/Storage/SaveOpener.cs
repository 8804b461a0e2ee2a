using System.Globalization;
using Delvora.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Delvora.Engine.Storage;

/// <summary>
/// Opens a save for its writer and checks it: takes the data folder's lock, reads the save, sets a damaged or missing
/// one aside and restores its backup, backs a save read whole up once a run and rewrites one made with large pages in
/// small ones. When the save cannot be opened for writing, it reads what it can without writing anything. It tells
/// the player what happened through <paramref name="notice"/>.
/// </summary>
internal sealed class SaveOpener(SqliteStoreOptions options, SaveFiles files, Action<string> notice)
{
    private DataFolderLock? _folderLock;
    private bool _backedUp;

    /// <summary>Takes the folder lock and opens the save, recovering a damaged or missing one from its backup; loads
    /// its values. At the start of a run a save read without fault is copied to the backup.</summary>
    public SqliteConnection Open(Dictionary<string, StoredValue> into, bool startOfRun)
    {
        Directory.CreateDirectory(options.DataFolder);
        if (_folderLock is { NotHeld: not null })
        {
            _folderLock.Dispose();
            _folderLock = null;
        }

        if (_folderLock is null)
        {
            _folderLock = DataFolderLock.Acquire(options.DataFolder);
            if (_folderLock.NotHeld is { } why && startOfRun)
            {
                notice($"The lock file {_folderLock.Path} cannot be used ({why}). Progress is saved anyway, but a " +
                    "second copy of the game started on this data folder is not kept out.");
            }
        }

        string reason;
        try
        {
            if (files.MainDamage is { } damage)
            {
                throw new SaveFileDamage(damage);
            }

            if (!files.MainExists)
            {
                if (files.HasOrphanLog || files.BackupExists)
                {
                    throw new SaveFileDamage("the save file is missing");
                }

                files.DeleteStrayLogs();
                files.CreateNew();
                SaveFiles.Read(files.MainPath, into, Warn);
                return SaveFiles.OpenForWriting(files.MainPath);
            }

            var skipped = SaveFiles.Read(files.MainPath, into, Warn);
            var db = SaveFiles.OpenForWriting(files.MainPath);
            if (startOfRun && !_backedUp)
            {
                // Once per run, and only from a save read whole: a save that lost rows, or an empty game beside a
                // backup, never replaces the backup.
                _backedUp = true;
                if (skipped == 0 && (into.Count > 0 || !files.BackupExists))
                {
                    TryBackup(db);
                }

                db = TryRepage(db);
            }

            return db;
        }
        catch (SaveFileDamage damage)
        {
            reason = damage.Message;
            into.Clear();
        }

        var aside = files.MoveAside("damaged", options.UtcNow());
        var kept = aside is null ? string.Empty : $" The damaged file was kept as {aside}.";
        Log(LogLevel.Error, $"the save was damaged ({reason}); " + (aside is null ? "nothing to set aside" : $"set aside as {aside}"));
        if (files.BackupExists)
        {
            var backupTime = files.BackupTimeUtc;
            files.RestoreBackup();
            try
            {
                SaveFiles.Read(files.MainPath, into, Warn);
                var db = SaveFiles.OpenForWriting(files.MainPath);
                notice($"Your saved progress was damaged ({reason}). The backup {files.BackupPath} from " +
                    $"{Stamp(backupTime)} UTC was restored.{kept}");
                return db;
            }
            catch (SaveFileDamage backupDamage)
            {
                into.Clear();
                files.DiscardMain();
                Log(LogLevel.Error, $"the backup is damaged too ({backupDamage.Message})");
            }
        }

        files.CreateNew();
        SaveFiles.Read(files.MainPath, into, Warn);
        var fresh = SaveFiles.OpenForWriting(files.MainPath);
        notice($"Your saved progress was damaged ({reason}) and no usable backup was found; a new game begins.{kept}");
        return fresh;
    }

    /// <summary>After the save could not be opened at start: loads the save (or, when it is damaged or missing, its
    /// backup) without writing anything, so play goes on from it until saving works. Returns the notice to freeze
    /// the run with when the save cannot be read at all, so that it is never replaced by a game that did not start
    /// from it; null otherwise.</summary>
    public string? ReadWithoutWriting(Dictionary<string, StoredValue> values)
    {
        var damage = files.MainDamage;
        if (damage is null && files.MainExists)
        {
            try
            {
                SaveFiles.Read(files.MainPath, values, Warn);
                return null;
            }
            catch (SaveFileDamage d)
            {
                damage = d.Message;
            }
            catch (Exception e) when (StorageFailure.Is(e))
            {
                values.Clear();
                var advice = StorageFailure.IsTheDisks(e)
                    ? "start the game again once the disk works"
                    : "this is a fault of the game, not of the disk: please report it with the log file delvora.log";
                return $"Your save could not be read ({Describe(e)}). This session will not be saved and the save " +
                    $"{files.MainPath} is left as it is; {advice}.";
            }
        }
        else if (damage is null && (files.HasOrphanLog || files.BackupExists))
        {
            damage = "the save file is missing";
        }

        if (damage is null)
        {
            return null;
        }

        values.Clear();
        if (files.BackupExists)
        {
            try
            {
                SaveFiles.Read(files.BackupPath, values, Warn);
                notice($"Your saved progress was damaged ({damage}). Play goes on from the backup " +
                    $"{files.BackupPath} of {Stamp(files.BackupTimeUtc)} UTC; it is restored once saving works.");
                return null;
            }
            catch (Exception e) when (e is not SaveFromNewerVersionException)
            {
                values.Clear();
                Log(LogLevel.Error, $"the backup cannot be read either ({Describe(e)})");
            }
        }

        notice($"Your saved progress was damaged ({damage}) and no usable backup was found; a new game begins " +
            "and the damaged file is set aside once saving works.");
        return null;
    }

    /// <summary>Lets go of the data folder.</summary>
    public void ReleaseLock()
    {
        _folderLock?.Dispose();
        _folderLock = null;
    }

    private void TryBackup(SqliteConnection db)
    {
        try
        {
            files.MakeBackup(db);
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Log(LogLevel.Warning, $"could not back up the save: {e.Message}");
        }
    }

    /// <summary>Rewrites a save made with large pages in small ones, which costs less to write; a failure leaves the
    /// save as it was.</summary>
    private SqliteConnection TryRepage(SqliteConnection db)
    {
        try
        {
            return files.Repage(db);
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Log(LogLevel.Warning, $"could not rewrite the save in small pages: {Describe(e)}");
            return db.State == System.Data.ConnectionState.Open ? db : SaveFiles.OpenForWriting(files.MainPath);
        }
    }

    internal static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private string Describe(Exception e) => StorageFailure.Describe(e, options.DataFolder);

    private void Warn(string message) => Log(LogLevel.Warning, message);

    private void Log(LogLevel level, string message) => options.Log?.Write(level, SqliteKeyValueStore.LOG_CATEGORY, message);
}
