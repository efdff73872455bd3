/*
 * Runs the preference store and the log against storage that fails on cue, and checks that values
 * stay in memory and the failure is reported. Most tests seed or break the in-memory `_disk`, open
 * a store over it through `Open`, then compare the store's values, its `SaveProblem` and the bytes
 * left on the disk. `Log` is static state shared with other tests, so the constructor points its
 * error output at `_stderr` and `Dispose` closes the log file and puts the flag back. Only the
 * log-folder test touches the real file system.
 */
using System.Text;

namespace SwoleSprint.Engine.Tests.Storage;

/// <summary>Full disks, stubborn saves, half-bad files and unreadable ones: progress is kept and the failure is told.</summary>
public sealed class StorageFaultTests : IDisposable
{
    const string Dir = "/data";
    const string PrefsPath = "/data/prefs.json";
    /// <summary>
    /// Fixes the stamp in the name of a set-aside copy: this instant gives
    /// `prefs.damaged-20240305-070809.json`.
    /// </summary>
    static readonly DateTimeOffset Now = new(2024, 3, 5, 7, 8, 9, TimeSpan.Zero);

    readonly StandInDisk _disk = new();
    readonly StringWriter _stderr = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the flag as it was before
    /// the constructor clears it.
    /// </summary>
    readonly bool _toStderr = Log.ToStandardError;

    public StorageFaultTests()
    {
        Log.StandardError = _stderr;
        Log.ToStandardError = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.StandardError = null!;
        Log.ToStandardError = _toStderr;
    }

    /// <summary>
    /// Each call builds a new store over the same `_disk`, so a value read through a second `Open`
    /// must have reached the disk and not just the first store's memory.
    /// </summary>
    PreferenceStore Open() => PreferenceStore.Open(Dir, new FixedClock(Now), _disk);

    [Fact]
    public void FullDiskUnderTheLogAndTheSaveNeverThrowsAndTheLogGoesQuietAfterOneLine()
    {
        var file = new FullDiskWriter();
        Log.OpenWriter(file, "/data/log.txt");
        var store = Open();
        // Set only after `Open`, so opening succeeds and the failures come from the two saves and
        // the log lines.
        _disk.Full = true;

        store.SetInt("Level", 2);
        store.SetInt("Level", 3);
        Log.Info("later line");

        Assert.Equal(2, file.Attempts);   // the failed line and the failed close; later lines never try the file
        // One line for the whole run: `ToStandardError` is off, so ordinary log lines are not
        // echoed here, and the log file's failure is told once.
        string told = Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the log file /data/log.txt cannot be written (No space left on device)", told);
        Assert.Null(Log.FilePath);
        // The second value is held in memory although neither save got through.
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal("No space left on device", store.SaveProblem);
    }

    [Fact]
    public void LogFileThatIsAFolderIsToldOnceAndLoggingGoesOn()
    {
        using var folder = new ScratchFolder();
        // A folder that already has the log's name makes opening it as a file fail on a real disk.
        Directory.CreateDirectory(folder.File("log.txt"));

        Assert.False(Log.OpenFile(folder.File("log.txt")));
        Log.Info("still logging");

        Assert.Contains("cannot be opened", Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void BatchWritesSeveralKeysInOneSaveOrNone()
    {
        var store = Open();
        store.SetInt("Level", 4);
        // Taken after the first save, so the later counts are relative: one more for the nested
        // batches, one more for the batch that throws, none for the batch that changes nothing.
        int before = store.SaveCount;

        store.Batch(() =>
        {
            store.SetInt("Level", 5);
            // The inner batch ends while the outer one is still open, and that must not trigger a
            // save; the next line still finds 4 on the disk.
            store.Batch(() => store.SetInt("TotalLevel", 5));
            Assert.Contains("\"int\": 4", _disk.Text(PrefsPath));   // nothing reaches the disk until the batch ends
        });

        Assert.Equal(before + 1, store.SaveCount);
        var reopened = Open();
        Assert.Equal((5, 5), (reopened.GetInt("Level"), reopened.GetInt("TotalLevel")));

        // What was written before a throw is saved all the same.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("Level", 6);
            throw new InvalidOperationException();
        }));
        Assert.Equal(6, Open().GetInt("Level"));
        // A batch that changes nothing writes nothing.
        store.Batch(() => store.SetInt("Level", 6));
        Assert.Equal(before + 2, store.SaveCount);
    }

    [Fact]
    public void SaveThatKeepsFailingIsReportedUntilOneSucceeds()
    {
        var store = Open();
        _disk.Full = true;
        store.SetInt("Level", 2);
        Assert.False(store.TrySaveNow());
        Assert.NotNull(store.SaveProblem);

        _disk.Full = false;
        // Nothing is set again between the two tries, so the store must still hold the unsaved 2
        // and write it now.
        Assert.True(store.TrySaveNow());
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, Open().GetInt("Level"));
    }

    /// <summary>
    /// Each row pairs a one-key file with the reason expected in the log. A slot is refused when
    /// its name is unknown, when a number is quoted, when an int has a fraction, or when a float
    /// overflows: 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadKeys => new()
    {
        { """{"Level":{"int":7,"note":1}}""", "\"Level\" (bad \"note\" slot: 1)" },
        { """{"Level":{"int":"7"}}""", "\"Level\" (bad \"int\" slot: \"7\")" },
        { """{"Level":{"int":2.5}}""", "\"Level\" (bad \"int\" slot: 2.5)" },
        { """{"Level":{"float":1e39}}""", "\"Level\" (bad \"float\" slot: 1e39)" },
        { """{"Level":7}""", "\"Level\" (holds Number, not an object of slots)" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void KeyThatDoesNotReadCleanlyIsDroppedAndTheRestIsKept(string badKey, string told)
    {
        // Cuts the closing brace and appends two good keys, so `{"Level":7}` becomes
        // `{"Level":7,"TotalGold":{"int":500},"TotalGem":{"float":12.5}}`.
        string original = badKey[..^1] + ""","TotalGold":{"int":500},"TotalGem":{"float":12.5}}""";
        _disk.Files[PrefsPath] = Encoding.UTF8.GetBytes(original);
        PreferenceStore store = null!;

        var lines = LogCapture.During(PrefsPath, () => store = Open());

        Assert.Equal(["TotalGem", "TotalGold"], store.Keys);
        Assert.Equal(500, store.GetInt("TotalGold"));
        // The copy must hold the whole original text, the dropped key included, since the main
        // file no longer has it.
        Assert.Equal(original, _disk.Text("/data/prefs.damaged-20240305-070809.json"));
        string line = Assert.Single(lines);
        Assert.Contains("dropped " + told, line);
        Assert.Contains("copied the file to /data/prefs.damaged-20240305-070809.json", line);
        // The file on disk is the clean store now, so the next start reads it without a word.
        Assert.DoesNotContain("Level", _disk.Text(PrefsPath));
        Assert.Empty(LogCapture.During(PrefsPath, () => Open()));
    }

    [Fact]
    public void HalfBadFileThatCannotBeCopiedAsideIsNeverOverwritten()
    {
        _disk.Files[PrefsPath] = Encoding.UTF8.GetBytes("""{"Level":{"int":7,"note":1},"TotalGold":{"int":500}}""");
        // Makes `CopyNew` throw, while plain writes still work; an overwrite of the damaged file
        // would therefore succeed and be caught below.
        _disk.CannotCopy = true;

        var store = Open();
        store.SetInt("TotalGold", 600);

        Assert.Equal(600, store.GetInt("TotalGold"));
        // With no file path the store lives in memory only, which is what keeps the later `SetInt`
        // away from the damaged file.
        Assert.Null(store.FilePath);
        Assert.Contains("\"note\"", _disk.Text(PrefsPath));
        // The session is not saved, and the exit must hear of it.
        Assert.False(store.TrySaveNow());
        Assert.Equal("the damaged save could not be set aside", store.SaveProblem);
    }

    [Fact]
    public void DamagedFileThatCannotBeMovedAsideIsKeptAndTheSessionIsReportedUnsaved()
    {
        _disk.Files[PrefsPath] = Encoding.UTF8.GetBytes("not a store");
        // Blocks moving as well as copying, because `MoveNew` on this disk copies first and
        // removes the source afterwards.
        _disk.CannotCopy = true;

        var store = Open();
        store.SetInt("Level", 2);

        Assert.Equal("not a store", _disk.Text(PrefsPath));
        Assert.False(store.TrySaveNow());
    }

    [Fact]
    public void FileTheSystemRefusesToReadIsNotTreatedAsDamaged()
    {
        _disk.Files[PrefsPath] = Encoding.UTF8.GetBytes("""{"Level":{"int":7}}""");
        _disk.DeniesReads = true;

        var e = Assert.Throws<PreferenceReadException>(Open);

        Assert.Equal("cannot read the saved progress in /data/prefs.json: Access to the path '/data/prefs.json' is denied.", e.Message);
        // Still the one file: a refused read must not create a set-aside copy or a fresh store,
        // since the contents may be perfectly good.
        Assert.Equal([PrefsPath], _disk.Files.Keys);
    }
}
