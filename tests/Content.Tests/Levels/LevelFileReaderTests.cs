/*
 * Checks what LevelFileReader.Read accepts, refuses and fills in. Level builds a small valid file
 * from replaceable pieces, and each entry of BadFiles spoils one of them and names the entry and
 * problem that the LevelFileException must report. Separate tests cover bytes that are not UTF-8,
 * files loaded from disk through LevelLibrary, and the defaults of a sparse but valid file.
 */
using SwoleSprint.Content.Levels;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Levels;

public class LevelFileReaderTests
{
    /// <summary>
    /// Only a label for Read, which gets its content as an argument; the level's name and the error
    /// messages derive from it. The constant hides System.IO.File in this class, so disk calls need
    /// the full name.
    /// </summary>
    const string File = "Level07.json";

    /// <summary>A small good level; each bad case swaps one piece of it.</summary>
    static string Level(string track = """{ "type": "straight", "length": 40 }, { "type": "gap", "length": 8 }, { "type": "straight", "length": 30 }""",
        string items = """{ "type": "ramp", "z": 37, "land": 54 }, { "type": "enemy", "z": 20, "level": 3 }""",
        string end = """{ "boss": { "level": 20 } }""",
        string extra = "") => $$"""
        {
          "format": 1,{{extra}}
          "track": [ {{track}} ],
          "items": [ {{items}} ],
          "end": {{end}}
        }
        """;

    /// <summary>
    /// A road of 600 leaves room to pass the total limits without crowding. The 61 enemies stand 3
    /// apart, at most 4 within 10 of road, so only the limit of 60 trips; eleven rows of 40 gems
    /// make 440, and the eleventh, items[10], goes beyond 400.
    /// </summary>
    const string Long = """{ "type": "straight", "length": 400 }, { "type": "straight", "length": 200 }""";

    /// <summary>
    /// The default track is road from 0 to 40, a gap to 48 and road to 78, so an enemy at z 42 or a
    /// landing at z 44 is over track[1]. Cases that change the track often empty items too, because
    /// the default ramp and enemy are placed for the default track. In the row case the fourth item
    /// lies at x 2 + 3 * 0.5 = 3.5, beyond 3.05. The format cases use Replace, which changes
    /// nothing unless its text matches the template exactly, spaces included.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles() => new()
    {
        // what is wrong, the file, the entry the message names, a piece of the problem it states
        { "unknown item type", Level(items: """{ "type": "enemy", "z": 20, "level": 3 }, { "type": "Spinner", "z": 30 }"""), "items[1]", "unknown item type \"Spinner\"" },
        { "unknown section type", Level(track: """{ "type": "straight", "length": 40 }, { "type": "loop", "length": 8 }, { "type": "straight", "length": 30 }""", items: ""), "track[1]", "unknown section type \"loop\"" },
        { "enemy without a level", Level(items: """{ "type": "enemy", "z": 20 }"""), "items[0] (enemy)", "missing field \"level\"" },
        { "ramp without a landing", Level(items: """{ "type": "ramp", "z": 37 }"""), "items[0] (ramp)", "missing field \"land\"" },
        { "boss without a level", Level(end: """{ "boss": { "distance": 12 } }"""), "end.boss", "missing field \"level\"" },
        { "no track", """{ "format": 1, "end": { "boss": { "level": 1 } } }""", "level", "missing field \"track\"" },
        { "no format", Level().Replace("\"format\": 1,", ""), "level", "missing field \"format\"" },
        { "a text for a number", Level(items: """{ "type": "enemy", "z": 20, "level": "five" }"""), "items[0] (enemy)", "\"level\" is a number, not a text" },
        { "out of range", Level(items: """{ "type": "Gem", "z": 20, "x": 9 }"""), "items[0] (Gem)", "\"x\" is 9; it lies between -3.05 and 3.05" },
        { "misspelt field", Level(items: """{ "type": "enemy", "z": 20, "level": 3, "runFoward": true }"""), "items[0] (enemy)", "unknown field \"runFoward\" for type \"enemy\"" },
        { "field of another type", Level(items: """{ "type": "Gem", "z": 20, "level": 3 }"""), "items[0] (Gem)", "unknown field \"level\" for type \"Gem\"" },
        { "field given twice", Level(items: """{ "type": "Gem", "z": 20, "z": 21 }"""), "items[0]", "field \"z\" is given twice" },
        { "not JSON", "{ \"format\": 1,\n  \"track\": [ { \"type\": \"straight\" \"length\": 40 } ] }", "line 2", "not valid JSON" },
        { "starts off the road", Level(track: """{ "type": "gap", "length": 8 }, { "type": "straight", "length": 30 }""", items: ""), "track[0] (gap)", "starts with a straight section" },
        { "lands over a gap", Level(items: """{ "type": "ramp", "z": 30, "land": 44 }"""), "items[0] (ramp)", "landing at z 44 is over the track[1] (gap)" },
        { "enemy over a gap", Level(items: """{ "type": "enemy", "z": 42, "level": 1 }"""), "items[0] (enemy)", "is over the track[1] (gap)" },
        { "rope off height 0", Level(track: """{ "type": "straight", "length": 20 }, { "type": "ice", "length": 20, "drop": 3 }, { "type": "straight", "length": 10 }, { "type": "gap", "length": 8 }, { "type": "straight", "length": 30 }""", items: """{ "type": "rope", "z": 48, "land": 63 }"""), "items[0] (rope)", "height 0; here it is at -3" },
        { "fan landing higher", Level(track: """{ "type": "straight", "length": 40 }, { "type": "gap", "length": 8, "rise": 2 }, { "type": "straight", "length": 30 }""", items: """{ "type": "fan", "z": 37, "land": 54 }"""), "items[0] (fan)", "lands at its take-off height" },
        { "row runs off the road", Level(items: """{ "type": "GreenPoint", "z": 10, "x": 2, "count": 4, "dx": 0.5 }"""), "items[0] (GreenPoint)", "item 4 of 4 lands at x 3.5" },
        { "two bricks on a mark", Level(end: """{ "boss": { "level": 20 }, "bricks": [ { "mark": 3, "rate": 2 }, { "mark": 3, "rate": 4 } ] }"""), "end.bricks[1]", "mark 3 already has a brick wall" },
        { "unknown format", Level().Replace("\"format\": 1", "\"format\": 2"), "level", "format 2 is not known" },
        { "unknown top field", Level(extra: " \"seed\": 4,"), "level", "unknown field \"seed\"" },
        // Each check alone passes hundreds of things at one spot, which then stall the game.
        { "enemies stacked at one spot", Level(items: string.Join(", ", Enumerable.Repeat("""{ "type": "enemy", "z": 20, "level": 1 }""", 201))), "items[6] (enemy)", "more than 6 enemies within 10 of road (z 20 to 20)" },
        { "too many enemies", Level(track: Long, items: string.Join(", ", Enumerable.Range(0, 61).Select(i => $$"""{ "type": "enemy", "z": {{10 + 3 * i}}, "level": 1 }"""))), "items[60] (enemy)", "more than 60 enemies" },
        { "rows piled up", Level(items: """{ "type": "Gem", "z": 10, "count": 40, "dz": 0.25 }, { "type": "Gem", "z": 12, "x": 1, "count": 40, "dz": 0.25 }"""), "items[0] (Gem)", "more than 50 items (each of a row counts) within 10" },
        { "too many items", Level(track: Long, items: string.Join(", ", Enumerable.Range(0, 11).Select(i => $$"""{ "type": "Gem", "z": {{10 + 40 * i}}, "count": 40, "dz": 0.5 }"""))), "items[10] (Gem)", "more than 400 items" },
        { "lanes too narrow", Level(track: """{ "type": "straight", "length": 40 }, { "type": "walls", "length": 20, "dividers": [-0.5, 0.5] }, { "type": "straight", "length": 30 }""", items: ""), "track[1] (walls)", "at least 1.6 apart" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_the_file_the_entry_and_the_problem(string what, string json, string entry, string problem)
    {
        // Throws accepts this exact exception type only, so a parser exception that escapes the
        // reader fails the case.
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(json, File));
        Assert.Equal(File, e.File);
        // The entry needs only the right start, as the reader may add the type, and the problem
        // only has to contain its piece; the message, though, must be exactly file, entry and
        // problem joined by colons.
        Assert.True(e.Entry.StartsWith(entry, StringComparison.Ordinal), $"{what}: the entry is \"{e.Entry}\"");
        Assert.True(e.Problem.Contains(problem, StringComparison.Ordinal), $"{what}: the problem is \"{e.Problem}\"");
        Assert.Equal($"{e.File}: {e.Entry}: {e.Problem}", e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_refused_with_their_line()
    {
        // 0xC3 opens a two-byte character, but 0x28 cannot continue one. The first line takes 15
        // bytes with its line break and the text up to "Caf" another 14, so the bad byte is at
        // offset 29. The test passes bytes because a string could not hold this sequence.
        byte[] bytes = [.. "{ \"format\": 1,\n  \"name\": \"Caf"u8, 0xC3, 0x28, .. "\",\n  \"track\": [] }"u8];
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(bytes, File));
        Assert.Equal("line 2", e.Entry);
        Assert.Equal("the file is not UTF-8 text: byte 0xC3 (at offset 29) is not part of a character", e.Problem);
    }

    [Fact]
    public void Missing_and_oversized_files_name_the_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "swole-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var library = new LevelLibrary(dir);
            // The folder is still empty here, so level 3 has no file to load.
            var missing = Assert.Throws<LevelFileException>(() => library.Load(3));
            Assert.Equal("Level03.json", missing.File);
            Assert.Contains("missing", missing.Problem);

            // A space is one byte in UTF-8, so the file is exactly one byte over the limit; the
            // problem must speak of the size, not of bad JSON.
            System.IO.File.WriteAllText(library.PathOf(4), new string(' ', LevelFileReader.MaxBytes + 1));
            var big = Assert.Throws<LevelFileException>(() => library.Load(4));
            Assert.Equal("Level04.json", big.File);
            Assert.Contains("at most", big.Problem);
            // A level number out of range is the caller's mistake, not a bad file, hence the
            // different exception type.
            Assert.Throws<ArgumentOutOfRangeException>(() => library.PathOf(25));
        }
        finally
        {
            // In finally, so the folder goes even when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_good_file_reads_with_readable_defaults_filled_in()
    {
        var level = LevelFileReader.Read(Level(
            track: """{ "type": "straight", "length": 40 }, { "type": "ice", "length": 20, "drop": 2 }, { "type": "walls", "length": 20 }, { "type": "pole", "length": 10 }, { "type": "straight", "length": 30 }""",
            items: """
                // comments are allowed, and trailing commas
                { "type": "GreenPoint", "z": 10, "count": 3 },
                { "type": "enemy", "z": 20, "level": 3 },
                { "type": "Block", "z": 25 },
                { "type": "fan", "z": 30, "land": 38 },
                """), File);

        // The file gives no name, so the level takes the file name without its extension.
        Assert.Equal("Level07", level.Name);
        // The sections add up: 40 + 20 + 20 + 10 + 30 = 120.
        Assert.Equal(120f, level.Length);
        var ice = level.Track[1];
        // The ice starts where the first 40 of road end and falls from 0 to -2, so halfway along
        // it, at z 50, the floor is at -1.
        Assert.Equal((40f, 0f, -2f), (ice.Z, ice.FloorY, ice.EndFloorY));
        Assert.Equal(-1f, level.FloorAt(50f), 3);
        // Walls without dividers get a single one on the centre line, which makes two lanes.
        Assert.Equal([0f], level.Track[2].Dividers);
        Assert.Equal((0f, 1.5f), (level.Track[3].X, level.Track[3].PoseEnd));

        var row = level.Items[0];
        Assert.Equal((0f, 1.5f, 0f), (row.X, row.Dz, row.Dx));
        // Placement counts from 0: the third item lies at z 10 + 2 * 1.5 = 13, with 1.5 being the
        // default spacing.
        Assert.Equal((0f, 13f), row.Placement(2));
        var enemy = level.Items[1];
        Assert.Equal((false, 0, EnemyLook.Red), (enemy.RunForward, enemy.Idle, enemy.Look));
        Assert.Equal(2.4f, level.Items[2].Width);
        Assert.Equal((6f, false), (level.Items[3].Height, level.Items[3].Wall));

        // Only the boss level is given in end, so distance, mark spacing and bricks must all come
        // from the defaults.
        Assert.Equal((FinishTuning.DefaultBossDistance, FinishTuning.DefaultMarkSpacing), (level.End.BossDistance, level.End.MarkSpacing));
        Assert.Equal(LevelFileReader.DefaultBricks, level.End.Bricks);
    }
}
