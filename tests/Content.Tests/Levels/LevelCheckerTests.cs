/*
 * Feeds small JSON levels to LevelChecker.CheckFile and compares the problems it returns, in
 * order, with the expected lines. A broken case is text built by Level, which Check writes to a
 * temporary folder and turns into "path: text" strings. Further tests run the checker over the
 * shipped levels and the file found by ExampleLevel, and confirm that LevelFileReader.Read throws
 * with the first of several problems as its message.
 */
using SwoleSprint.Content.Levels;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>The level checker: every problem of a file on its own, each with its JSON path.</summary>
public class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and the
    /// fixed name level.json cannot clash.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-check-" + Guid.NewGuid().ToString("N"));

    public LevelCheckerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One section of 60, which is where "(0 to 60)" in the expected messages comes from.
    /// </summary>
    const string Road = """[{ "type": "straight", "length": 60 }]""";
    const string End = """{ "boss": { "level": 20 } }""";

    /// <summary>
    /// track and end are whole JSON values, but items is the bare list of entries, since the
    /// template adds its brackets.
    /// </summary>
    static string Level(string track = Road, string items = "", string end = End) =>
        $$"""{ "format": 1, "track": {{track}}, "items": [{{items}}], "end": {{end}} }""";

    IReadOnlyList<string> Check(string json)
    {
        string path = Path.Combine(_dir, "level.json");
        File.WriteAllText(path, json);
        return LevelChecker.CheckFile(path).Select(p => $"{p.Path}: {p.Text}").ToList();
    }

    /// <summary>
    /// The third value holds the start of each expected line, in the checker's order. Seven enemies
    /// at z 20 to 23 exceed the limit of 6, so the seventh, items[6], is named; two rows of 40 gems
    /// between z 20 and 25 make 80, and there the first row is named. The last case's track sums to
    /// 30 + 8 + 10 + 40 = 88, the road end in its z message.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        { "an item past the end", Level(items: """{ "type": "Gem", "z": 530 }"""), ["$.items[0].z: 530 is past the end of the road (0 to 60)"] },
        { "a misspelt field", Level(items: """{ "type": "enemy", "z": 20, "level": 1, "runFoward": true }"""), ["$.items[0].runFoward: unknown field \"runFoward\""] },
        { "no end", """{ "format": 1, "track": [{ "type": "straight", "length": 60 }] }""", ["$.end: missing field \"end\""] },
        { "a track that ends on a gap", Level(track: """[{ "type": "straight", "length": 30 }, { "type": "gap", "length": 8 }]"""), ["$.track[1]: the track ends with a straight section"] },
        { "two gaps in a row", Level(track: """[{ "type": "straight", "length": 30 }, { "type": "gap", "length": 8 }, { "type": "gap", "length": 8 }, { "type": "straight", "length": 30 }]"""), ["$.track[2]: a gap or a pole needs road before it and after it"] },
        { "items stacked at one spot", Level(items: """{ "type": "Gem", "z": 20, "count": 40, "dz": 0.1 }, { "type": "Gem", "z": 21, "count": 40, "dz": 0.1 }"""), ["$.items[0]: more than 50 items (each of a row counts) within 10 of road"] },
        { "enemies stacked at one spot", Level(items: string.Join(",", Enumerable.Range(0, 7).Select(i => $$"""{ "type": "enemy", "z": {{20 + i * 0.5}}, "level": 0 }"""))), ["$.items[6]: more than 6 enemies within 10 of road"] },
        { "a wall of stronger enemies", Level(items: string.Join(",", new[] { -2.4, -0.8, 0.8, 2.4 }.Select(x => $$"""{ "type": "enemy", "z": 30, "x": {{x}}, "level": 50 }"""))), ["$: the level cannot be finished"] },
        { "a landing over the gap", Level(track: """[{ "type": "straight", "length": 30 }, { "type": "gap", "length": 12 }, { "type": "straight", "length": 30 }]""", items: """{ "type": "ramp", "z": 28, "land": 36 }"""), ["$.items[0].land: the landing at z 36 is over the track[1] (gap)"] },
        { "a gold mark named twice", Level(end: """{ "boss": { "level": 20 }, "road": { "gold": [3, 3] } }"""), ["$.end.road.gold[1]: gold[1]: mark 3 is named twice"] },
        { "broken JSON", "{ \"format\": 1,\n  \"track\": [", ["line 2: not valid JSON"] },
        {
            "five faults at once",
            """
            { "format": 1,
              "track": [{ "type": "straight", "length": 30 }, { "type": "gap", "length": 8 }, { "type": "pole", "length": 10 }, { "type": "straight", "length": 40 }],
              "items": [
                { "type": "enemy", "z": 22, "x": 1.9, "level": 2, "runFoward": true },
                { "type": "Gem", "z": 530 },
                { "type": "GreenPoint", "z": 12, "count": 40, "dz": 0.1 },
                { "type": "GreenPoint", "z": 14, "count": 40, "dz": 0.1 }
              ] }
            """,
            [
                "$.track[2]: a gap or a pole needs road before it and after it",
                "$.items[0].runFoward: unknown field",
                "$.items[1].z: 530 is past the end of the road (0 to 88)",
                "$.items[2]: more than 50 items",
                "$.end: missing field \"end\"",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gets_a_line_per_problem_with_its_json_path(string what, string json, string[] expected)
    {
        var lines = Check(json);
        // Comparing the counts first makes an extra or missing problem fail with the whole list
        // shown, and keeps lines[i] in range below.
        Assert.True(lines.Count == expected.Length, $"{what}: {string.Join(" | ", lines)}");
        for (int i = 0; i < expected.Length; i++)
            Assert.True(lines[i].StartsWith(expected[i], StringComparison.Ordinal), $"{what}: line {i} is \"{lines[i]}\", expected \"{expected[i]}…\"");
    }

    [Fact]
    public void The_shipped_levels_and_the_example_pass()
    {
        // Range takes a start and a count, so LastLevel as the count fits a numbering that starts
        // at 1.
        var files = Enumerable.Range(LevelLibrary.FirstLevel, LevelLibrary.LastLevel).Select(LevelLibrary.Shipped.PathOf).Append(ExampleLevel.Path);
        foreach (string file in files) Assert.True(LevelChecker.CheckFile(file).Count == 0, $"{file}: {string.Join("; ", LevelChecker.CheckFile(file))}");
    }

    [Fact]
    public void The_game_shows_the_first_problem_of_the_same_list()
    {
        // Both gems lie outside 0 to 60: All must carry two problems, while the message gives the
        // first and names its entry, not its JSON path.
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(Level(items: """{ "type": "Gem", "z": 530 }, { "type": "Gem", "z": -1 }"""), "level.json"));
        Assert.Equal("level.json: items[0] (Gem): 530 is past the end of the road (0 to 60)", e.Message);
        Assert.Equal(["$.items[0].z", "$.items[1].z"], e.All.Select(p => p.Path));
    }
}

/// <summary>The example level of docs/levels.md, found from the test's folder up.</summary>
static class ExampleLevel
{
    /// <summary>
    /// Found once, in the type's static initialisation, so a failure in Find reaches the caller
    /// inside a TypeInitializationException.
    /// </summary>
    public static string Path { get; } = Find();

    static string Find()
    {
        // Parent is null at the root, which ends the climb; the nearest folder holding the file
        // wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "docs", "example-level.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("docs/example-level.json is not above the test folder");
    }
}
