/*
 * Checks what PreferenceStore keeps and how it writes it: values are set, then read back from the
 * same store, from a second one opened on the same folder, or as JSON text. A key holds a separate
 * slot per type, so an int and a float under one name live side by side. Stores opened on a folder
 * save with each set call, while in-memory ones serve the tests that need no file.
 */
using System.Text.Json;

namespace SwoleSprint.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    static readonly int[] Ints = [0, -1, 500, int.MinValue, int.MaxValue];

    /// <summary>
    /// Includes values that a plain number format loses or cannot hold: negative zero, the smallest
    /// subnormal, NaN and the infinities.
    /// </summary>
    static readonly float[] Floats =
    [
        0.1f, 1f / 3f, 12.5f, 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    static readonly string[] Strings =
    [
        "", "plain", "quote \" backslash \\ newline \n tab \t", "<script>&'", "Ünïcødé 🏃‍♂️ 力", "nul \0 inside",
    ];

    [Fact]
    public void EveryTypeSurvivesReopeningBitForBit()
    {
        var store = PreferenceStore.Open(_folder.Path);
        for (int i = 0; i < Ints.Length; i++) store.SetInt($"int{i}", Ints[i]);
        for (int i = 0; i < Floats.Length; i++) store.SetFloat($"float{i}", Floats[i]);
        for (int i = 0; i < Strings.Length; i++) store.SetString($"string{i}", Strings[i]);
        store.SetInt("overwritten", 1);
        store.SetInt("overwritten", 2);

        // No close or save call: each write must already be on disk.
        var reopened = PreferenceStore.Open(_folder.Path);

        // The default 42 is not among the test values, so a lost key shows up as a mismatch.
        for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], reopened.GetInt($"int{i}", 42));
        // Raw bits are compared because 0f and -0f count as equal, which would hide a lost sign.
        for (int i = 0; i < Floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"float{i}", 42f)));
        for (int i = 0; i < Strings.Length; i++) Assert.Equal(Strings[i], reopened.GetString($"string{i}", "missing"));
        Assert.Equal(2, reopened.GetInt("overwritten"));
        Assert.Equal(store.Keys, reopened.Keys);
        Assert.Equal(store.ToJson(indented: false), reopened.ToJson(indented: false));
        // No temporary file may remain next to the finished one.
        Assert.Equal([PreferenceStore.FileName], _folder.Names());
    }

    public static TheoryData<bool> OnDisk => [false, true];

    [Theory]
    [MemberData(nameof(OnDisk))]
    public void IntAndFloatUnderOneKeyEachReadBackWhatTheyWrote(bool onDisk)
    {
        var store = onDisk ? PreferenceStore.Open(_folder.Path) : PreferenceStore.InMemory();
        store.SetFloat("availableInjector", 3f);
        store.SetInt("availableInjector", 2);
        store.SetFloat("onlyFloat", 1.5f);
        // Reopening replaces the store, so the same checks below cover the slots after a trip
        // through the file.
        if (onDisk) store = PreferenceStore.Open(_folder.Path);

        Assert.Equal(3f, store.GetFloat("availableInjector"));
        Assert.Equal(2, store.GetInt("availableInjector"));
        // The key exists, but its string slot is empty, so the default is returned.
        Assert.Equal("none", store.GetString("availableInjector", "none"));
        Assert.True(store.HasKey("availableInjector"));
        // A float never answers for an int, not even by conversion.
        Assert.Equal(-7, store.GetInt("onlyFloat", -7));
        Assert.True(store.HasKey("onlyFloat"));
    }

    [Fact]
    public void MissingKeysGiveTheDefault()
    {
        var store = PreferenceStore.Open(_folder.Path);
        Assert.False(store.HasKey("TotalGold"));
        Assert.Equal(9, store.GetInt("TotalGold", 9));
        Assert.Equal(0.5f, store.GetFloat("TotalGold", 0.5f));
        Assert.Equal("dflt", store.GetString("TotalGold", "dflt"));
        Assert.Empty(store.Keys);
        // The file first appears with a write, so opening and reading must leave the folder as it
        // was.
        Assert.False(File.Exists(_folder.File(PreferenceStore.FileName)), "reading alone wrote a file");
    }

    [Fact]
    public void JsonHasOneObjectPerKeyWithItsSlotsSortedOrdinal()
    {
        var store = PreferenceStore.Open(_folder.Path);
        store.SetInt("TotalGold", 500);
        store.SetInt("Level", 3);
        store.SetFloat("TotalGem", 12.5f);
        store.SetFloat("availableInjector", 3f);
        store.SetInt("availableInjector", 2);
        store.SetString("name", "Bo");

        Assert.Equal(
            """{"Level":{"int":3},"TotalGem":{"float":12.5},"TotalGold":{"int":500},"availableInjector":{"int":2,"float":3},"name":{"string":"Bo"}}""",
            store.ToJson(indented: false));
        // Ordinal order compares character codes, so capitals come first: "TotalGold" precedes
        // "availableInjector". Within a key the int slot comes before the float, though the float
        // was set first here.
        Assert.Equal(["Level", "TotalGem", "TotalGold", "availableInjector", "name"], store.Keys);

        string file = File.ReadAllText(_folder.File(PreferenceStore.FileName));
        Assert.Equal(store.ToJson(indented: true), file);
        using var parsed = JsonDocument.Parse(file);
        Assert.Equal(500, parsed.RootElement.GetProperty("TotalGold").GetProperty("int").GetInt32());
    }

    [Fact]
    public void FloatsAreWrittenInTheirShortestExactForm()
    {
        // 1f / 3f needs eight digits, 0.33333334, to read back as the same float. JSON has no
        // number for NaN or infinity, so those are written as strings.
        var store = PreferenceStore.InMemory();
        store.SetFloat("a", 0.1f);
        store.SetFloat("b", 1f / 3f);
        store.SetFloat("c", float.NaN);
        store.SetFloat("d", float.NegativeInfinity);
        Assert.Equal("""{"a":{"float":0.1},"b":{"float":0.33333334},"c":{"float":"NaN"},"d":{"float":"-Infinity"}}""", store.ToJson(indented: false));
    }
}
