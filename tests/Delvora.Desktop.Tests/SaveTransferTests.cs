/*
 * Carries saves through text codes and checks what arrives, what is refused and what is left on
 * disk. Some tests call SaveTransferCode and SaveTransfer directly on an in-memory store; others
 * start the game as a separate process with a data folder and read its exit code, output and
 * stored values. Each test works below its own temporary folder, which also receives the backups
 * made before an import. A refusal is checked from two sides: the reason given, and the store or
 * folder being as it was before.
 */
using System.Text.Json;
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Tests.Support;
using Delvora.Engine.Storage;
using Delvora.Engine.Tests.Storage;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Desktop.Tests;

/// <summary>The save as a text code: a played save carried to a fresh folder plays on the same, and a code that is not
/// exactly one we wrote never reaches the store.</summary>
public sealed class SaveTransferTests : IDisposable
{
    /// <summary>
    /// Holds values that are easy to lose in text: 2^64 - 1 as a string, NaN, quotes, a line break
    /// and a letter outside ASCII. STATS_WORLDS1 of 2 allows LEVEL1 from 1 to 3, so 3 sits on the
    /// upper limit; changing either number alone can make the imports here fail.
    /// </summary>
    private static readonly Dictionary<string, StoredValue> Fixture = new(StringComparer.Ordinal)
    {
        ["COINS1"] = StoredValue.From("18446744073709551615"),
        ["LEVEL1"] = StoredValue.From(3),
        ["STATS_WORLDS1"] = StoredValue.From(2),
        ["VOLUME1"] = StoredValue.From(float.NaN),
        ["PSEUDO1"] = StoredValue.From("Zoë \"the\" miner\n"),
    };

    /// <summary>
    /// Only the path is made here, not the folder: several tests assert that a refused import never
    /// creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-transfer-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void APlayedSaveExportedAndImportedIntoAFreshFolderPlaysOnTheSame()
    {
        var played = Path.Combine(_dir, "played");
        var fresh = Path.Combine(_dir, "fresh");
        var code = Path.Combine(_dir, "code.txt");
        // Each process ends before the next one starts, so the export and the import work on a
        // save that no running game is still changing.
        Ok(DesktopProcess.Run(["--headless", "--seconds", "40", "--autoplay", "--data-dir", played]));

        var export = Ok(DesktopProcess.Run(["--export-save", code, "--data-dir", played]));
        var import = Ok(DesktopProcess.Run(["--import-save", code, "--data-dir", fresh]));

        // Progress picks the values that may travel. The fresh folder must hold exactly those,
        // neither more nor fewer.
        Assert.Equal(InstallValues.Progress(Values(played)), Values(fresh));
        var summary = SaveTransferSummary.Of(Values(fresh)).ToString();
        Assert.Contains(summary, export.Stdout);
        Assert.Contains(summary, import.Stdout);
        Assert.True(SaveTransferSummary.Of(Values(fresh)).CoinsTotal > 0);
        // Summary plays each save for a second and may change it, so it comes after the
        // comparisons of stored values.
        Assert.Equal(Summary(played), Summary(fresh));
    }

    [Fact]
    public void EveryChangedCharacterAndEveryCutOfACodeIsRefused()
    {
        var code = SaveTransferCode.Encode(Fixture);
        // A line break after the code, as a text file or a paste may add, is accepted.
        Assert.Equal(Fixture, SaveTransferCode.Decode(code + "\r\n", out _));

        for (var i = 0; i < code.Length; i++)
        {
            // Flips each of the seven ASCII bits in turn. For instance 'A' (0x41) with 0x20
            // becomes 'a' (0x61), so a change of letter case alone must be refused as well.
            foreach (var bit in new[] { 0x01, 0x02, 0x04, 0x08, 0x10, 0x20, 0x40 })
            {
                var flipped = code[..i] + (char)(code[i] ^ bit) + code[(i + 1)..];
                Assert.True(SaveTransferCode.Decode(flipped, out var refusal) is null,
                    $"character {i} changed by {bit:x2} was accepted");
                Assert.NotEmpty(refusal);
            }

            // Takes the first i characters, from the empty text up to one character short; the
            // whole code is never among the cuts.
            Assert.Null(SaveTransferCode.Decode(code[..i], out _));
        }
    }

    /// <summary>
    /// Version 17 shows that the number is read whole, since its first digit alone would pass for
    /// version 1. Text without the header is Foreign, whereas a known header with version 0 or with
    /// nothing after the version is Damaged.
    /// </summary>
    [Theory]
    [InlineData("DELVORA-SAVE-2-AAAA", SaveTransferCode.Refusal.Newer, "newer version")]
    [InlineData("DELVORA-SAVE-17-AAAA", SaveTransferCode.Refusal.Newer, "newer version")]
    [InlineData("{\"COINS1\": \"5\"}", SaveTransferCode.Refusal.Foreign, "not a Delvora save")]
    [InlineData("", SaveTransferCode.Refusal.Foreign, "not a Delvora save")]
    [InlineData("DELVORA-SAVE-0-AAAA", SaveTransferCode.Refusal.Damaged, "version")]
    [InlineData("DELVORA-SAVE-1-", SaveTransferCode.Refusal.Damaged, "cut short")]
    public void ARefusedCodeSaysWhy(string code, SaveTransferCode.Refusal why, string reason)
    {
        Assert.Null(SaveTransferCode.Decode(code, out var kind, out var refusal));
        Assert.Equal(why, kind);
        Assert.Contains(reason, refusal);
    }

    [Fact]
    public void AnImportBacksTheSaveUpFirstAndReplacesEveryValue()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("COINS1", "7");
        store.SetInt("ONLY_HERE1", 1);
        // Taken before the import, which replaces the store's values; the backup is later compared
        // with this text.
        var before = SaveTransferCode.Encode(store.Values);

        var outcome = SaveTransfer.Import(SaveTransferCode.Encode(Fixture), store, _dir, DateTimeOffset.UnixEpoch);

        Assert.True(outcome.Done, outcome.Message);
        // Equality of the whole set also proves that ONLY_HERE1, which the code lacks, was
        // removed.
        Assert.Equal(Fixture, store.Values);
        var backup = Assert.Single(Directory.GetFiles(_dir));
        // The stamp comes from the time passed in, so the Unix epoch gives 19700101-000000.
        Assert.Equal(SaveTransferBackups.STEM + "19700101-000000.txt", Path.GetFileName(backup));
        Assert.Equal(before, File.ReadAllText(backup).Trim());
        Assert.Contains(backup, outcome.Message);
    }

    [Fact]
    public void ARefusedImportTouchesNothing()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("COINS1", "7");
        var code = SaveTransferCode.Encode(Fixture);

        // Replacing the last six characters keeps the header and the length intact, so the refusal
        // has to come from the content.
        var outcome = SaveTransfer.Import(code[..^6] + "AAAAAA", store, _dir, DateTimeOffset.UnixEpoch);

        Assert.False(outcome.Done);
        Assert.Equal(SaveTransferCode.DAMAGED_TEXT, outcome.Headline);
        Assert.Equal("7", store.GetString("COINS1"));
        Assert.Single(store.Values);
        // The folder for backups is absent too: the code is checked before any backup is written.
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void TheCommandLineRefusesABadCodeBeforeOpeningTheSave()
    {
        var data = Path.Combine(_dir, "data");
        var code = Path.Combine(_dir, "code.txt");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(code, "DELVORA-SAVE-9-AAAA");

        var r = DesktopProcess.Run(["--import-save", code, "--data-dir", data]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("newer version", r.Stderr);
        // The data folder was never made, which shows that the code was refused before a store was
        // opened there.
        Assert.False(Directory.Exists(data));
    }

    [Theory]
    [InlineData("DEVICE_KEY1")]
    [InlineData("TIMESTAMP1")]
    [InlineData("KESTREL_REVENUE1")]
    [InlineData("MMP_EVENT_10_level_reached1")]
    [InlineData("TIMEMINUTES1")]
    [InlineData("GDPR_ADS1")]
    public void TheInstallsOwnValuesNeitherLeaveWithACodeNorArriveWithOne(string key)
    {
        Directory.CreateDirectory(_dir);
        var source = new MemoryKeyValueStore();
        source.SetString("COINS1", "7");
        // The same key gets a different text in the source, in the code and in the destination, so
        // the final value tells where it came from.
        source.SetString(key, "source");
        var export = SaveTransfer.Export(source, _dir);
        Assert.True(export.Done, export.Message);
        Assert.False(SaveTransferCode.Decode(export.Code!, out _)!.ContainsKey(key));

        // An older code still carries them; the destination keeps its own, or has none.
        var code = SaveTransferCode.Encode(new Dictionary<string, StoredValue>(Fixture) { [key] = StoredValue.From("code") });
        var destination = new MemoryKeyValueStore();
        destination.SetString(key, "destination");
        var empty = new MemoryKeyValueStore();

        Assert.True(SaveTransfer.Import(code, destination, _dir, DateTimeOffset.UnixEpoch).Done);
        Assert.True(SaveTransfer.Import(code, empty, _dir, DateTimeOffset.UnixEpoch).Done);

        Assert.Equal("destination", destination.GetString(key));
        // LEVEL1 arriving as 3 shows that the rest of the code was imported and only the install's
        // own key was passed over.
        Assert.Equal(3, destination.GetInt("LEVEL1"));
        Assert.False(empty.HasKey(key));
    }

    [Fact]
    public void AnImportReachesTheStoreAsOneBatch()
    {
        var store = new BatchWatchingStore();
        store.SetString("COINS1", "7");
        store.SetInt("GONE1", 1);
        // The two writes above are part of the count, so the import is measured against this
        // number and not against zero.
        var before = store.WritesOutsideABatch;

        Assert.True(SaveTransfer.Import(SaveTransferCode.Encode(Fixture), store, _dir, DateTimeOffset.UnixEpoch).Done);

        Assert.Equal(Fixture, store.Values);
        Assert.Equal(before, store.WritesOutsideABatch);
        Assert.Equal(1, store.Batches);
    }

    [Fact]
    public void TheLastFiveBackupsAreKeptAndAnEmptySaveNeedsNone()
    {
        var store = new MemoryKeyValueStore();
        var codes = new List<string>();
        Assert.True(SaveTransfer.Import(SaveTransferCode.Encode(Fixture), store, _dir, DateTimeOffset.UnixEpoch).Done);
        // The store was empty before this import, so there was nothing to back up. The folder may
        // exist, but it must hold nothing.
        Assert.False(Directory.Exists(_dir) && Directory.EnumerateFileSystemEntries(_dir).Any());

        // A backup cut off by a kill in an earlier run left its temporary file.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SaveTransferBackups.STEM + "20260101-000000.txt.tmp"), "");
        // Each import puts the Fixture back, so LEVEL1 is set again to 10, 11 and on to 17 to give
        // eight different backups. They all carry the same time, so a name built from the time
        // alone would make them overwrite each other. With five kept, those of levels 13 to 17
        // remain.
        for (var i = 0; i < 8; i++)
        {
            store.SetInt("LEVEL1", 10 + i);
            codes.Add(SaveTransferCode.Encode(store.Values));
            var outcome = SaveTransfer.Import(SaveTransferCode.Encode(Fixture), store, _dir, DateTimeOffset.UnixEpoch);
            Assert.True(outcome.Done, outcome.Message);
        }

        // Reads every file in the folder, so the leftover temporary file would also break the
        // comparison. Both sides are sorted because the listing's order says nothing about age.
        var kept = Directory.GetFiles(_dir).Select(f => File.ReadAllText(f).Trim()).Order(StringComparer.Ordinal);
        Assert.Equal(codes.TakeLast(SaveTransferBackups.KEPT).Order(StringComparer.Ordinal), kept);
    }

    [MountFact]
    public void ABackupThatFailsOnAFullDiskLeavesNothingBehindAndImportsNothing()
    {
        // The using ends with the method, before Dispose deletes the folder this disk occupies.
        using var disk = new Tmpfs(_dir, 64);
        disk.Fill();
        var store = new MemoryKeyValueStore();
        store.SetString("COINS1", "7");

        var outcome = SaveTransfer.Import(SaveTransferCode.Encode(Fixture), store, _dir, DateTimeOffset.UnixEpoch);

        Assert.False(outcome.Done);
        Assert.Equal("7", store.GetString("COINS1"));
        // Only the filler remains, so neither a finished backup nor a partly written one is left.
        Assert.Equal(["filler"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [MountFact]
    public void AnImportThatCannotBeStoredSaysSoAndTheOldSaveStays()
    {
        var data = Path.Combine(_dir, "data");
        using var disk = new Tmpfs(data, 2048);
        // The block closes the store before the game's own process opens the same folder.
        using (var before = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch))
        {
            before.SetInt("LEVEL1", 4);
            before.SetString("COINS1", "123");
        }

        var saved = Values(data);
        // A world far larger than what is left of the disk; the backup of the small save still fits.
        var big = new Dictionary<string, StoredValue>(Fixture)
        {
            ["MAPSAVE1"] = StoredValue.From(string.Concat(Enumerable.Range(0, 40_000).Select(i => Guid.NewGuid().ToString("N")))),
        };
        // The code file lies beside the small disk, not on it, so writing it takes none of the
        // disk's room.
        var code = Path.Combine(_dir, "code.txt");
        File.WriteAllText(code, SaveTransferCode.Encode(big));
        var filler = disk.Fill();
        using (var trim = new FileStream(filler, FileMode.Open))
        {
            // Gives back 98,304 bytes after the disk was filled: room for the backup, but not for
            // the new world. Much more would let the import succeed, and much less would make the
            // backup fail first.
            trim.SetLength(trim.Length - 96 * 1024);
        }

        var r = DesktopProcess.Run(["--import-save", code, "--data-dir", data]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("could not be stored", r.Stderr);
        Assert.DoesNotContain("Save imported", r.Stdout);
        // Frees the disk before Values opens the store again, so that the check itself does not
        // run out of room.
        File.Delete(filler);
        Assert.Equal(saved, Values(data));
    }

    /// <summary>
    /// Each row gives a key, a value to put over the Fixture's, and a piece of the message
    /// expected. The limit of 3 in the first row follows from STATS_WORLDS1 being 2. The type
    /// counts as well as the number: LEVEL1 as the text "3" is refused although 3 is in range.
    /// </summary>
    public static TheoryData<string, StoredValue, string> ImpossibleValues => new()
    {
        { "LEVEL1", StoredValue.From(1_000_000_000), "world 1000000000 (its statistics allow 1 to 3)" },
        { "LEVEL1", StoredValue.From(-5), "world -5" },
        { "LEVEL1", StoredValue.From(0), "world 0" },
        { "LEVEL1", StoredValue.From("3"), "world 3" },
        { "COINS1", StoredValue.From("-100"), "the balance \"-100\"" },
        { "COINS1", StoredValue.From("NaN"), "the balance \"NaN\"" },
        { "COINSTOTAL1", StoredValue.From("10.5"), "the coins earned in all \"10.5\"" },
        { "COINSSHAPE1", StoredValue.From("12abc"), "the coins earned in this world" },
        { "COINSSHAPE1", StoredValue.From(1.5f), "the coins earned in this world" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void ACodeWithAValueTheGameCannotHaveMadeIsRefused(string key, StoredValue value, string named)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("COINS1", "7");
        var code = SaveTransferCode.Encode(new Dictionary<string, StoredValue>(Fixture) { [key] = value });

        var outcome = SaveTransfer.Import(code, store, _dir, DateTimeOffset.UnixEpoch);

        Assert.False(outcome.Done);
        Assert.Equal(SaveTransferCode.DAMAGED_TEXT, outcome.Headline);
        Assert.Contains(named, outcome.Message);
        // Checks two things at once: the old balance is still there, and no other value was added
        // beside it.
        Assert.Equal("7", Assert.Single(store.Values).Value.String);
    }

    /// <summary>A save older than the statistics exports its world with no counts beside it.</summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(SaveBounds.WORLD_WITHOUT_STATISTICS, true)]
    [InlineData(SaveBounds.WORLD_WITHOUT_STATISTICS + 1, false)]
    public void ACodeWithoutStatisticsKeepsAWorldWithinReach(int world, bool taken)
    {
        var store = new MemoryKeyValueStore();
        var values = new Dictionary<string, StoredValue>(Fixture) { ["LEVEL1"] = StoredValue.From(world) };
        // With the Fixture's count of 2 left in, world 8 would be beyond its limit of 3. Without
        // it the fixed limit WORLD_WITHOUT_STATISTICS applies, and that world itself is still
        // accepted.
        values.Remove("STATS_WORLDS1");

        var outcome = SaveTransfer.Import(SaveTransferCode.Encode(values), store, _dir, DateTimeOffset.UnixEpoch);

        Assert.Equal(taken, outcome.Done);
        // The store starts empty, so after a refusal LEVEL1 is missing and the default 0 comes
        // back.
        Assert.Equal(taken ? world : 0, store.GetInt("LEVEL1", 0));
    }

    [Fact]
    public void ASavedValueThatCannotBeReadIsSetAsideWithANotice()
    {
        var data = Path.Combine(_dir, "data");
        // Writes straight into the store, because an import would refuse such values before they
        // got there.
        using (var save = SqliteKeyValueStore.Open(data, () => DateTimeOffset.UnixEpoch))
        {
            save.SetInt("LEVEL1", -5);
            save.SetString("COINS1", "-100");
            save.SetString("COINSTOTAL1", "5000");
            // An amount past 2^64 is a save the game made, not damage.
            save.SetString("COINSSHAPE1", "2.5e40");
        }

        var r = Ok(DesktopProcess.Run(["--headless", "--seconds", "1", "--data-dir", data]));

        using var doc = JsonDocument.Parse(r.Stdout);
        var notices = doc.RootElement.GetProperty("notices").EnumerateArray().Select(n => n.GetString()!).ToList();
        Assert.Contains(notices, n => n.Contains("world number could not be read (\"-5\")", StringComparison.Ordinal));
        Assert.Contains(notices, n => n.Contains("balance could not be read (\"-100\")", StringComparison.Ordinal));
        // The game falls back to world 1 instead of failing to start.
        Assert.Equal(1, doc.RootElement.GetProperty("level").GetInt32());
        var kept = Values(data);
        // The unreadable text is kept under a prefixed key, so it is not lost when the game goes
        // on with another value. Readable neighbours stay under their own keys.
        Assert.Equal(StoredValue.From("-100"), kept["UNREADABLE_COINS1"]);
        Assert.Equal(StoredValue.From("-5"), kept["UNREADABLE_LEVEL1"]);
        Assert.Equal(StoredValue.From("5000"), kept["COINSTOTAL1"]);
        Assert.Equal(StoredValue.From("2.5e40"), kept["COINSSHAPE1"]);
        Assert.DoesNotContain(notices, n => n.Contains("coins earned in this world", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text is both the file's name and the case in the switch below. "missing" has no
    /// case there, so nothing is created at its path.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "pipe", "not a regular file" },
        { "folder", "not a regular file" },
        { "huge", "larger than 16 MB" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void ACodeIsReadOnlyFromARegularFileOfAFewMegabytes(string kind, string reason)
    {
        var data = Path.Combine(_dir, "data");
        var path = Path.Combine(_dir, kind);
        Directory.CreateDirectory(_dir);
        switch (kind)
        {
            case "pipe":
                // An ordinary open of a pipe waits for a writer, and none comes here. The kind of
                // file therefore has to be checked before reading, or the test would hang.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "huge":
                // Sparse: 3 GB that take no room, and a valid code's header so that only the size refuses it.
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    file.Write(System.Text.Encoding.ASCII.GetBytes(SaveTransferCode.HEADER + "1-"));
                    file.SetLength(3L * 1024 * 1024 * 1024);
                }

                break;
        }

        // The reader is tried directly first and then through the command line, which must pass on
        // the same reason and create no data folder.
        Assert.Null(SaveCodeFile.Read(path, out var problem));
        Assert.Contains(reason, problem);

        var r = DesktopProcess.Run(["--import-save", path, "--data-dir", data], timeoutMs: 60_000);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(reason, r.Stderr);
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Shows the process's error output when it fails, and returns the result so that a call can be
    /// wrapped in place.
    /// </summary>
    private static DesktopProcess.Result Ok(DesktopProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, r.Stderr);
        return r;
    }

    private static Dictionary<string, StoredValue> Values(string folder)
    {
        using var store = SqliteKeyValueStore.Open(folder, () => DateTimeOffset.UnixEpoch);
        // Copies the values because the store is closed on return; the copy is a snapshot that
        // later runs on the folder do not alter.
        return new Dictionary<string, StoredValue>(store.Values, StringComparer.Ordinal);
    }

    /// <summary>What a short headless run on the save reports, without its timings.</summary>
    private static string Summary(string folder)
    {
        var r = Ok(DesktopProcess.Run(["--headless", "--seconds", "1", "--data-dir", folder]));
        using var doc = JsonDocument.Parse(r.Stdout);
        var root = doc.RootElement;
        // Compares the raw JSON text of four values, so even a different spelling of the same
        // number counts as a difference. A missing property throws.
        return string.Join(" ", new[] { "coins", "level", "columnsLeft", "workers" }
            .Select(p => root.GetProperty(p).GetRawText()));
    }
}
