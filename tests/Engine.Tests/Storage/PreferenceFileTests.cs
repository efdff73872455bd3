/*
 * Puts unusable files, or folders standing in the way, into a scratch folder and checks how
 * PreferenceStore opens and saves around them. Content that can be read but not understood is
 * moved aside under a dated name and the store starts empty; content that cannot be read at all
 * stays put and opening throws. A failed save leaves the old file on disk and the new values in
 * memory until a later write succeeds. Log lines are captured with LogCapture, and a fixed clock
 * makes the dated names predictable.
 */
using System.Text;

namespace SwoleSprint.Engine.Tests.Storage;

/// <summary>What the store does with a prefs.json it cannot use, and with a disk that refuses writes.</summary>
public sealed class PreferenceFileTests : IDisposable
{
    static readonly DateTimeOffset Now = new(2024, 3, 5, 7, 8, 9, TimeSpan.Zero);
    /// <summary>
    /// Built from Now: 2024-03-05 07:08:09 becomes 20240305-070809. Change both together.
    /// </summary>
    const string MovedName = "prefs.damaged-20240305-070809.json";

    readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    string PrefsPath => _folder.File(PreferenceStore.FileName);

    /// <summary>
    /// The array is well-formed JSON, yet counts as damaged because the top level has to be an
    /// object of keys. A file of zero bytes counts as damaged too.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80, 0x81, 0x7B] },
        { "truncated JSON", Encoding.UTF8.GetBytes("""{"TotalGold": {"int": 500}, "Level": {"in""") },
        { "invalid UTF-8 in a key", [.. "{\""u8, 0xC3, 0x28, .. "\": {\"int\": 1}}"u8] },
        { "array at the top", Encoding.UTF8.GetBytes("[1, 2]") },
        { "empty file", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsMovedAsideIntactAndTheStoreStartsEmpty(string what, byte[] bytes)
    {
        File.WriteAllBytes(PrefsPath, bytes);
        PreferenceStore store = null!;

        var lines = LogCapture.During(_folder.Path, () => store = PreferenceStore.Open(_folder.Path, new FixedClock(Now)));

        string moved = _folder.File(MovedName);
        string line = Assert.Single(lines);
        Assert.StartsWith("warning: ", line);
        Assert.Contains(moved, line);
        Assert.Empty(store.Keys);
        // Compared byte for byte, so the moved file must not be re-encoded or cut short.
        Assert.Equal(bytes, File.ReadAllBytes(moved));
        Assert.False(File.Exists(PrefsPath), what);

        // The store goes on normally and leaves the moved file alone.
        store.SetInt("Level", 1);
        Assert.Equal(bytes, File.ReadAllBytes(moved));
        // Reopening without a warning shows that the write above left a good file in place of the
        // damaged one.
        Assert.Empty(LogCapture.During(_folder.Path, () => store = PreferenceStore.Open(_folder.Path)));
        Assert.Equal(1, store.GetInt("Level"));
    }

    [Fact]
    public void SecondDamagedFileInTheSameSecondGetsAnotherName()
    {
        File.WriteAllText(PrefsPath, "first");
        PreferenceStore.Open(_folder.Path, new FixedClock(Now));
        File.WriteAllText(PrefsPath, "second");
        // The same fixed time gives the same dated name, which is taken by now, so the second file
        // gets "-2" instead of overwriting the first.
        PreferenceStore.Open(_folder.Path, new FixedClock(Now));

        Assert.Equal("first", File.ReadAllText(_folder.File(MovedName)));
        Assert.Equal("second", File.ReadAllText(_folder.File("prefs.damaged-20240305-070809-2.json")));
    }

    [Fact]
    public void ByteOrderMarkFromAHandEditIsAccepted()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"Level": {"int": 7}}""")]);
        Assert.Equal(7, PreferenceStore.Open(_folder.Path).GetInt("Level"));
    }

    [Fact]
    public void UnfinishedTemporaryFileIsDroppedAtOpen()
    {
        File.WriteAllText(PrefsPath, """{"Level": {"int": 1}}""");
        // Cut off in mid-value, as an interrupted save would leave it. The finished file with 1
        // must win, and the leftover must go without a log line.
        File.WriteAllText(_folder.File("prefs.json.tmp"), """{"Level": {"int": 2""");

        var lines = LogCapture.During(_folder.Path, () => Assert.Equal(1, PreferenceStore.Open(_folder.Path).GetInt("Level")));

        Assert.Empty(lines);
        Assert.Equal([PreferenceStore.FileName], _folder.Names());
    }

    [Fact]
    public void FileThatCannotBeReadIsLeftAloneAndOpeningFails()
    {
        // A folder under the file's name makes the read itself fail, which differs from reading
        // bad content: moving it aside or starting empty here could hide good data.
        Directory.CreateDirectory(PrefsPath);

        Assert.Throws<PreferenceReadException>(() => PreferenceStore.Open(_folder.Path));

        Assert.True(Directory.Exists(PrefsPath));
        Assert.Equal([PreferenceStore.FileName], _folder.Names());
    }

    [Fact]
    public void FailedSaveKeepsTheValueAndTheNextWriteSavesEverything()
    {
        var store = PreferenceStore.Open(_folder.Path);
        store.SetInt("Level", 1);
        // A folder where the temporary file goes makes every save fail.
        string temp = _folder.File("prefs.json.tmp");
        Directory.CreateDirectory(temp);

        var lines = LogCapture.During(_folder.Path, () =>
        {
            store.SetInt("Level", 2);
            store.SetInt("TotalGold", 500);
        });

        // Two saves failed but one error is logged, so repeated failures do not flood the log.
        Assert.StartsWith("error: ", Assert.Single(lines));
        Assert.Equal(2, store.GetInt("Level"));
        // A second store sees the disk, where the last good save still holds 1 while memory holds
        // 2.
        Assert.Equal(1, PreferenceStore.Open(_folder.Path).GetInt("Level"));

        Directory.Delete(temp);
        // Unchanged in memory, yet not on disk: it must not be skipped.
        store.SetInt("TotalGold", 500);
        var reopened = PreferenceStore.Open(_folder.Path);
        // Level was not set again after the failure, so its 2 can only come from a save that
        // writes the whole store.
        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.Equal(500, reopened.GetInt("TotalGold"));
    }
}
