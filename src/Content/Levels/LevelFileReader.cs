/*
 * Turns the bytes of a level file into a checked LevelFile, or throws a LevelFileException that
 * carries the problems found. ReadFile loads the bytes and Read tests size, UTF-8 and JSON syntax
 * in that order; a failure there ends the reading at once. Parser then walks the track, the items
 * and the end, and notes problems in one shared list instead of stopping at the first. Order
 * matters: the track is measured before the items, because their places are checked against it.
 * Entry wraps one JSON object and remembers which fields were asked for, so Done has to come after
 * the last read of that object.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// A level file that cannot be played: which file, which entry in it (and where in the JSON), and what is wrong.
/// <see cref="All"/> lists every problem the reader found, this one first.
/// </summary>
public sealed class LevelFileException(string file, string entry, string problem, string? path = null)
    : Exception($"{file}: {entry}: {problem}")
{
    public string File { get; } = file;
    public string Entry { get; } = entry;
    public string Problem { get; } = problem;

    /// <summary>The place in the file as a JSON path (<c>$.items[3].z</c>), or the line or "file" when the JSON itself is broken.</summary>
    public string Path { get; } = path ?? entry;

    /// <summary>
    /// Stays null except on the exception that Read throws, which gets the parser's whole list.
    /// </summary>
    IReadOnlyList<LevelFileException>? _all;

    public IReadOnlyList<LevelFileException> All
    {
        // An exception that was given no list answers with a list of just itself, so a caller can
        // loop over All without a null check.
        get => _all ?? [this];
        internal set => _all = value;
    }
}

/// <summary>
/// Reads a level file and checks every entry against what the builder can make. Level files are outside
/// input: nothing in them names a type or a path, every field is known and in range, and anything else is
/// refused with the file, the entry and the problem.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Level files are small; anything bigger is not one.</summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>
    /// Compared with the running end of the track after a section is added, so a track of exactly
    /// this length passes.
    /// </summary>
    public const float MaxTrackLength = 2000f;

    // What one level may hold and stay playable: the shipped ones use at most 22 enemies (3 within 10 of road)
    // and 83 items (8 within 10); each item of a row counts.
    public const float Stretch = 10f;
    /// <summary>
    /// The four limits are inclusive: 60 enemies pass and the 61st is reported.
    /// </summary>
    public const int MaxEnemies = 60;
    public const int MaxEnemiesPerStretch = 6;
    public const int MaxItems = 400;
    public const int MaxItemsPerStretch = 50;

    /// <summary>
    /// Comments and trailing commas are let through for people who edit by hand. Nesting deeper
    /// than 16 makes the parse itself throw, so it is reported as invalid JSON.
    /// </summary>
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// Ordinal keys make the spelling case-sensitive: "Gap" is refused. The keys are also printed
    /// as the list of known types in the error for an unknown one.
    /// </summary>
    static readonly Dictionary<string, SectionKind> SectionTypes = new(StringComparer.Ordinal)
    {
        ["straight"] = SectionKind.Straight,
        ["gap"] = SectionKind.Gap,
        ["edges"] = SectionKind.Edges,
        ["ice"] = SectionKind.Ice,
        ["walls"] = SectionKind.Walls,
        ["pole"] = SectionKind.Pole,
    };

    // Pickups and blocks are spelled as the tags they carry.
    static readonly Dictionary<string, ItemKind> ItemTypes = new(StringComparer.Ordinal)
    {
        [GameTags.GreenPoint] = ItemKind.GreenPoint,
        [GameTags.GreenPointBig] = ItemKind.GreenPointBig,
        [GameTags.Gem] = ItemKind.Gem,
        [GameTags.GemBig] = ItemKind.GemBig,
        [GameTags.Chicken] = ItemKind.Chicken,
        [GameTags.Block] = ItemKind.Block,
        ["enemy"] = ItemKind.Enemy,
        ["box"] = ItemKind.Box,
        ["ramp"] = ItemKind.Ramp,
        ["fan"] = ItemKind.Fan,
        ["rope"] = ItemKind.Rope,
    };

    /// <summary>
    /// Item turns "purple" into EnemyLook.Purple and whatever else passes this list into Red, so a
    /// new look needs an entry here and a case there.
    /// </summary>
    static readonly string[] Looks = ["red", "purple"];

    /// <summary>Reads the file at <paramref name="path"/>; errors name it by its file name.</summary>
    public static LevelFile ReadFile(string path)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            // The length is taken from the directory entry first, so an oversized file is refused
            // without being loaded into memory.
            var info = new FileInfo(path);
            if (!info.Exists) throw new LevelFileException(name, "file", "the level file is missing");
            if (info.Length > MaxBytes) throw new LevelFileException(name, "file", $"the file is {info.Length} bytes; a level file is at most {MaxBytes}");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // LevelFileException is neither an IOException nor an UnauthorizedAccessException, so
            // the two thrown inside the try pass this handler unchanged and keep their own
            // wording.
            throw new LevelFileException(name, "file", "the file cannot be read: " + e.Message);
        }
        return Read(bytes, name);
    }

    /// <summary>A fault the reader should have named itself but did not; such a file still ends as a problem, not a crash.</summary>
    public static bool Unforeseen(Exception e) =>
        e is InvalidOperationException or ArgumentException or FormatException or OverflowException or JsonException;

    /// <summary>The problem an <see cref="Unforeseen"/> fault in reading <paramref name="name"/> stands as.</summary>
    public static LevelFileException Unreadable(string name, Exception e) =>
        new(name, "file", $"the file cannot be read ({e.GetType().Name}: {e.Message})");

    /// <summary>
    /// The size limit counts the encoded bytes, not the characters of the string: a letter such as
    /// "é" counts as two.
    /// </summary>
    public static LevelFile Read(string json, string name) => Read(Encoding.UTF8.GetBytes(json), name);

    public static LevelFile Read(ReadOnlyMemory<byte> utf8, string name)
    {
        // Repeated from ReadFile because this overload can be called directly with bytes that
        // never came through there.
        if (utf8.Length > MaxBytes) throw new LevelFileException(name, "file", $"the file is {utf8.Length} bytes; a level file is at most {MaxBytes}");
        // Has to run before the parse: JsonDocument can accept bad bytes inside a string and throw
        // only when that string is read, which would surface as an InvalidOperationException far
        // from the cause.
        if (!Utf8.IsValid(utf8.Span)) throw NotUtf8(utf8.Span, name);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0 and editors count from 1, hence the + 1. Without a
            // line number the entry is given as "file".
            string where = e.LineNumber is long line ? $"line {line + 1}" : "file";
            throw new LevelFileException(name, where, "not valid JSON: " + FirstSentence(e.Message));
        }
        // The JsonElements die with the document, so nothing in the returned LevelFile may hold
        // one; the parser copies out strings and numbers.
        using (doc)
        {
            var parser = new Parser(name);
            var level = parser.Level(doc.RootElement);
            // Wherever Level returns null it has noted a problem before, so Problems[0] below
            // exists. Keep that true when adding a new early return.
            if (parser.Problems.Count == 0 && level != null) return level;
            var first = parser.Problems[0];
            first.All = parser.Problems;
            throw first;
        }
    }

    /// <summary>Names the line and the byte where the text stops being UTF-8.</summary>
    static LevelFileException NotUtf8(ReadOnlySpan<byte> bytes, string name)
    {
        int at = 0, line = 1;
        while (at < bytes.Length && Rune.DecodeFromUtf8(bytes[at..], out var rune, out int used) == System.Buffers.OperationStatus.Done)
        {
            if (rune.Value == '\n') line++;
            at += used;
        }
        return new LevelFileException(name, $"line {line}", $"the file is not UTF-8 text: byte 0x{bytes[at]:X2} (at offset {at}) is not part of a character");
    }

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Reads the whole file and notes every problem it can tell apart: an entry with a problem is left out and the
    /// rest is still checked, so a file with five faults shows five. Items are checked against the road only
    /// when every section of it could be read.
    /// </summary>
    sealed class Parser(string file)
    {
        /// <summary>
        /// Kept in the order found; the first one becomes the exception that is thrown.
        /// </summary>
        public readonly List<LevelFileException> Problems = new();

        void Report(LevelFileException e) => Problems.Add(e);

        /// <summary>Runs one part of the check; a problem in it is noted and the rest goes on.</summary>
        T? Try<T>(Func<T> read) where T : class
        {
            // Only LevelFileException is turned into a noted problem. Other exceptions go through
            // to the caller of Read, which can sort them with Unforeseen.
            try
            {
                return read();
            }
            catch (LevelFileException e)
            {
                Report(e);
                return null;
            }
        }

        /// <summary>
        /// The generic Try needs a result of a class type, so the action is wrapped to return a
        /// dummy string. An assignment to an int, as for the format, cannot meet that constraint
        /// and therefore lands on this overload.
        /// </summary>
        void Try(Action check) => Try(() => { check(); return ""; });

        public LevelFile? Level(JsonElement root)
        {
            if (Try(() => new Entry(file, "level", root)) is not { } top) return null;
            // Starts as the current format, so when the field is missing or malformed that problem
            // is noted and the rest of the file is still checked as if it were current.
            int format = LevelFile.CurrentFormat;
            Try(() => format = top.Integer("format", null, 1, 1000));
            if (format != LevelFile.CurrentFormat)
            {
                // Another format's fields mean other things: nothing further can be told.
                Report(top.Fail("format", $"format {format} is not known; this game reads format {LevelFile.CurrentFormat}"));
                return null;
            }
            // The file name without its extension stands in when no name is given. A name that is
            // refused becomes empty here, but the noted problem keeps the level from being
            // returned.
            string name = Try(() => top.Text("name", Path.GetFileNameWithoutExtension(file))) ?? "";
            // Asking is enough: it marks the field as read, and without that Done would refuse the
            // file for an unknown field.
            top.Has("$schema");     // where an editor finds levels.schema.json; the game has no use for it
            var sections = Try(() => top.Array("track", required: true));
            var track = sections != null ? Sections(sections) : null;
            // Items are placed against the road only when every section of it could be measured.
            bool roadKnown = track is { Count: > 0 } && track.Count == sections!.Count;
            // When a section was left out, this is shorter than the real road, so it serves as an
            // upper limit only while roadKnown is true.
            float length = track is { Count: > 0 } ? track[^1].End : 0f;
            var items = new List<LevelItem>();
            // A missing "items" is an empty level and no problem. An "items" that is not a list is
            // noted, and the loop below then has nothing to do.
            var list = Try(() => top.Array("items", required: false)) ?? [];
            for (int i = 0; i < list.Count; i++)
            {
                var e = Try(() => new Entry(file, $"items[{i}]", list[i]));
                // The track can be null here, but roadKnown is then false, and Item touches the
                // track only when roadKnown is true.
                if (e != null && Try(() => Item(e, track!, length, roadKnown)) is { } item) items.Add(item);
            }
            CheckCrowding(items);
            var end = Try(() => End(top.Object("end")));
            // Comes after the last top-level read, as a field not yet asked for would be reported
            // as unknown.
            Try(top.Done);
            if (Problems.Count > 0 || track == null || end == null) return null;
            return new LevelFile { Source = file, Name = name, Track = track, Items = items, End = end };
        }

        /// <summary>Hundreds of things at one spot are accepted by every other check and then stall the game.</summary>
        void CheckCrowding(List<LevelItem> items)
        {
            // An enemy goes into both lists, so it counts towards the enemy limits and the item
            // limits alike. Rows are unrolled: a row of 40 gems takes 40 of the 400 items.
            var all = new List<(float Z, LevelItem Item)>();
            var enemies = new List<(float Z, LevelItem Item)>();
            foreach (var item in items)
            {
                for (int i = 0; i < Math.Max(1, item.Count); i++) all.Add((item.Placement(i).Z, item));
                if (item.Kind == ItemKind.Enemy) enemies.Add((item.Z, item));
            }
            // Crowding sorts a copy, so both lists are still in file order below, and the index
            // MaxEnemies or MaxItems picks the first entry in the file that goes over the total.
            Crowding(enemies, MaxEnemiesPerStretch, "enemies");
            Crowding(all, MaxItemsPerStretch, "items (each of a row counts)");
            if (enemies.Count > MaxEnemies)
                Report(new LevelFileException(file, enemies[MaxEnemies].Item.Entry, $"the level holds more than {MaxEnemies} enemies", enemies[MaxEnemies].Item.Path));
            if (all.Count > MaxItems)
                Report(new LevelFileException(file, all[MaxItems].Item.Entry, $"the level holds more than {MaxItems} items (each of a row counts)", all[MaxItems].Item.Path));
        }

        void Crowding(List<(float Z, LevelItem Item)> placed, int max, string what)
        {
            // By z, and in file order at one z, so the entry named is the first one over the limit.
            placed = placed.OrderBy(p => p.Z).ToList();
            // A sliding window over the sorted places: last moves on by one, and first catches up
            // until both are at most Stretch apart. With a maximum of 6, enemies at 0, 2, 4, 6, 8,
            // 10 and 10 are reported, as all seven fit in 10. With the last one at 11, the window
            // drops the enemy at 0 and holds six, which passes.
            for (int first = 0, last = 0; last < placed.Count; last++)
            {
                while (placed[last].Z - placed[first].Z > Stretch) first++;
                if (last - first + 1 > max)
                {
                    // The first crowded stretch is enough to say; the ones after it are the same crowd.
                    Report(new LevelFileException(file, placed[last].Item.Entry,
                        $"more than {max} {what} within {Show(Stretch)} of road (z {Show(placed[first].Z)} to {Show(placed[last].Z)}); the game would slow to a halt",
                        placed[last].Item.Path));
                    return;
                }
            }
        }

        List<TrackSection> Sections(IReadOnlyList<JsonElement> list)
        {
            // An empty track is noted and comes back as an empty list, which leaves roadKnown
            // false in Level.
            var sections = new List<TrackSection>(list.Count);
            if (list.Count == 0)
            {
                Report(new LevelFileException(file, "track", "the track has no sections", "$.track"));
                return sections;
            }
            // Where the next section begins. The file gives lengths only, so place and height are
            // carried along from section to section.
            float z = 0f, floor = 0f;
            for (int i = 0; i < list.Count; i++)
            {
                int at = i;
                // A section that is refused moves neither z nor floor, so later ones get too early
                // a place. The list then ends up shorter than the file's, which makes roadKnown
                // false and turns off the item checks that depend on places.
                if (Try(() => Section(new Entry(file, $"track[{at}]", list[at]), at, list.Count, z, floor)) is not { } s) continue;
                sections.Add(s);
                z = s.End;
                floor = s.EndFloorY;
                // The section that crosses the limit stays in the list, but reading stops here, so
                // faults in the sections after it are not reported in this pass.
                if (z > MaxTrackLength)
                {
                    Report(new LevelFileException(file, s.Entry, $"the track is longer than {MaxTrackLength:0}", s.Path));
                    break;
                }
                // Height adds up over ice slopes and gaps, each of which is within its own range,
                // so the sum needs a limit too.
                if (MathF.Abs(floor) > 60f)
                {
                    Report(new LevelFileException(file, s.Entry, "the road has climbed or dropped more than 60", s.Path));
                    break;
                }
            }
            for (int i = 0; i + 1 < sections.Count; i++)
            {
                var s = sections[i];
                var next = sections[i + 1];
                // The second test matters because a section may be as short as 2. After a pole
                // with the default pose end of 1.5, a road of 2 is refused and one of 2.5 passes.
                if (s.Kind is SectionKind.Gap or SectionKind.Pole && next.Kind is SectionKind.Gap or SectionKind.Pole)
                    Report(new LevelFileException(file, next.Entry, "a gap or a pole needs road before it and after it", next.Path));
                else if (s.Kind == SectionKind.Pole && next.Length < s.PoseEnd + 1f)
                    Report(new LevelFileException(file, next.Entry, $"the road after the pole is shorter than its pose end ({s.PoseEnd:0.##}) and a step", next.Path));
            }
            return sections;
        }

        TrackSection Section(Entry e, int i, int count, float z, float floor)
        {
            var kind = e.Choice("type", SectionTypes, "section");
            // From here on, messages read like "track[3] (gap)". The JSON path was fixed when the
            // entry was made and does not change with the name.
            e.Name = $"track[{i}] ({e.TypeName})";
            // The range for all kinds; gaps and poles are held to a tighter maximum by MaxLength
            // below.
            float length = e.Number("length", null, 2f, 400f);
            // Each kind asks only for its own fields, and that is what lets Done refuse a stray
            // one, such as "rise" on an ice section. A new field has to be read in the arm of its
            // kind.
            var s = kind switch
            {
                SectionKind.Gap => new TrackSection { Kind = kind, Entry = e.Name, Z = z, Length = MaxLength(e, length, 30f), FloorY = floor, Rise = e.Number("rise", 0f, -4f, 4f) },
                SectionKind.Edges => Edges(e, z, length, floor),
                SectionKind.Ice => new TrackSection { Kind = kind, Entry = e.Name, Z = z, Length = length, FloorY = floor, Drop = Drop(e, length) },
                SectionKind.Walls => new TrackSection { Kind = kind, Entry = e.Name, Z = z, Length = length, FloorY = floor, Dividers = Dividers(e) },
                SectionKind.Pole => new TrackSection
                {
                    Kind = kind, Entry = e.Name, Z = z, Length = MaxLength(e, length, 40f), FloorY = floor,
                    X = e.Number("x", 0f, -TrackTuning.SideBound, TrackTuning.SideBound),
                    PoseEnd = e.Number("poseEnd", 1.5f, 0.5f, 6f),
                },
                _ => new TrackSection { Kind = kind, Entry = e.Name, Z = z, Length = length, FloorY = floor },
            };
            e.Done();
            s.Path = e.JsonPath;
            // The section is still road to measure the rest by; the rule it breaks is noted.
            if (i == 0 && (kind != SectionKind.Straight || length < 8f))
                Report(e.Fail("the track starts with a straight section of 8 or more, so the runner starts on a road between rails"));
            // A track of one section is both first and last, so both rules apply and it must be a
            // straight of 8 or more.
            if (i == count - 1 && (kind != SectionKind.Straight || length < 6f))
                Report(e.Fail("the track ends with a straight section of 6 or more, where the finish stands"));
            return s;
        }

        static float MaxLength(Entry e, float length, float max)
        {
            if (length > max) throw e.Fail("length", $"\"length\" is {Show(length)}; a {e.TypeName} is at most {Show(max)} long");
            return length;
        }

        TrackSection Edges(Entry e, float z, float length, float floor)
        {
            // Caps each cut alone and also their sum. On a track 8 wide the cap would be 6: cuts
            // of 4 and 3 pass one by one, but together leave only 1 of road and are refused.
            const float maxCut = TrackTuning.TrackWidth - 2f;
            float left = e.Number("left", 0f, 0f, maxCut);
            float right = e.Number("right", 0f, 0f, maxCut);
            if (left <= 0f && right <= 0f) throw e.Fail("an edges section cuts \"left\" or \"right\" (or both) away");
            if (left + right > maxCut) throw e.Fail($"the cuts leave less than 2 of road (left {Show(left)} + right {Show(right)})");
            return new TrackSection { Kind = SectionKind.Edges, Entry = e.Name, Z = z, Length = length, FloorY = floor, Left = left, Right = right };
        }

        static float Drop(Entry e, float length)
        {
            // At most half the length either way: a slope of 10 may drop by up to 5, or climb by 5
            // with a drop of -5, since the end height is the start height minus the drop.
            float drop = e.Number("drop", null, -length * 0.5f, length * 0.5f);
            if (MathF.Abs(drop) < 0.25f) throw e.Fail("drop", "an ice slope drops (or climbs) by 0.25 or more");
            return drop;
        }

        static IReadOnlyList<float> Dividers(Entry e)
        {
            // Without the field there is one wall at x 0. An empty list is not replaced by that
            // default but refused below.
            var list = e.Numbers("dividers", [0f], -TrackTuning.SideBound + 0.5f, TrackTuning.SideBound - 0.5f);
            if (list.Count == 0 || list.Count > 4) throw e.Fail("dividers", "a walls section has 1 to 4 \"dividers\"");
            // A list out of order gives a negative difference, so this one test checks both the
            // order and the spacing: -1 followed by 0.5 is only 1.5 apart and is refused.
            for (int i = 1; i < list.Count; i++)
                if (list[i] - list[i - 1] < 1.6f) throw e.Fail("dividers", "\"dividers\" go from left to right, at least 1.6 apart, so a lane fits the runner");
            return list;
        }

        /// <summary>
        /// Throws at the first fault, so an item adds at most one problem to the list.
        /// </summary>
        LevelItem Item(Entry e, List<TrackSection> track, float length, bool roadKnown)
        {
            var kind = e.Choice("type", ItemTypes, "item");
            e.Name = $"{e.Name} ({e.TypeName})";
            float z = OnRoad(e, "z", length, roadKnown);
            float bound = TrackTuning.SideBound;
            LevelItem item;
            switch (kind)
            {
                case ItemKind.Enemy:
                    item = new LevelItem
                    {
                        Kind = kind, Entry = e.Name, Z = z,
                        X = e.Number("x", 0f, -bound, bound),
                        Level = e.Number("level", null, 0f, 100000f),
                        RunForward = e.Flag("runForward", false),
                        Idle = e.Integer("idle", 0, 0, 3),
                        Look = e.Choice("look", "red", Looks) == "purple" ? EnemyLook.Purple : EnemyLook.Red,
                    };
                    if (roadKnown) RoadAt(e, track, z, "enemy", "z");
                    break;
                case ItemKind.Ramp:
                case ItemKind.Fan:
                case ItemKind.Rope:
                    // "x" is read for a rope only, and "height" and "wall" for a fan only, as the
                    // conditions skip the read otherwise. Giving one of them to another jump piece
                    // is thus an unknown field to Done.
                    item = new LevelItem
                    {
                        Kind = kind, Entry = e.Name, Z = z,
                        X = kind == ItemKind.Rope ? e.Number("x", 0f, -bound, bound) : 0f,
                        Land = OnRoad(e, "land", length, roadKnown),
                        Height = kind == ItemKind.Fan ? e.Number("height", 6f, 2f, 20f) : 0f,
                        Wall = kind == ItemKind.Fan && e.Flag("wall", false),
                    };
                    // Also catches a landing behind the take-off, where the flight is negative.
                    float flight = item.Land - z;
                    if (flight < 6f || flight > 40f) throw e.Fail("land", $"\"land\" ({Show(item.Land)}) lies 6 to 40 past \"z\" ({Show(z)})");
                    // The checks below look up sections and heights, which needs the whole track.
                    // Leaving the switch here still runs Done.
                    if (!roadKnown) break;
                    RoadAt(e, track, z, "take-off", "z");
                    RoadAt(e, track, item.Land, "landing", "land");
                    float floor = TrackSection.FloorAt(track, z);
                    // The swing pulls the character to height 0 first; a fan lands at its take-off height.
                    if (kind == ItemKind.Rope && MathF.Abs(floor) > 0.01f)
                        throw e.Fail("z", $"a rope swing starts where the road is at height 0; here it is at {Show(floor)}");
                    // FloorAt follows ice slopes as well, so a fan may start or land on one if
                    // both heights agree. The 0.01 absorbs rounding in the added-up heights.
                    if (kind == ItemKind.Fan && MathF.Abs(TrackSection.FloorAt(track, item.Land) - floor) > 0.01f)
                        throw e.Fail("land", "a fan jump lands at its take-off height, but the road there is higher or lower");
                    break;
                default:
                    // Read ahead of the other fields because the default spacing depends on it:
                    // 1.5 for a row, 0 for a single item.
                    int count = e.Integer("count", 1, 1, 40);
                    item = new LevelItem
                    {
                        Kind = kind, Entry = e.Name, Z = z,
                        X = e.Number("x", 0f, -bound, bound),
                        Count = count,
                        Dz = e.Number("dz", count > 1 ? 1.5f : 0f, -20f, 20f),
                        Dx = e.Number("dx", 0f, -3f, 3f),
                        Width = kind == ItemKind.Block ? e.Number("width", 2.4f, 0.5f, TrackTuning.TrackWidth - 1f) : 0f,
                    };
                    // Starts at 1, as the first place was checked when "x" and "z" were read. A
                    // row from z 10 with dz -3 and count 5 puts its last item at z -2 and is
                    // refused. The sideways test holds even when the road is not known; the small
                    // margin is for float rounding.
                    for (int i = 1; i < count; i++)
                    {
                        var (x, zi) = item.Placement(i);
                        if (MathF.Abs(x) > bound + 1e-3f || roadKnown && (zi < 0f || zi > length))
                            throw e.Fail($"the row's item {i + 1} of {count} lands at x {Show(x)}, z {Show(zi)}, off the road (x within ±{Show(bound)}, z 0 to {Show(length)})");
                    }
                    // Tests every place of the row, since it may start on road and run out over a
                    // gap. Pickups are not tested and may hang over one.
                    if (roadKnown && kind is ItemKind.Block or ItemKind.Box)
                        for (int i = 0; i < count; i++) RoadAt(e, track, item.Placement(i).Z, kind == ItemKind.Block ? "block" : "box", "z");
                    break;
            }
            e.Done();
            item.Path = e.JsonPath;
            return item;
        }

        /// <summary>A place along the road: from its start to the finish at its end.</summary>
        static float OnRoad(Entry e, string field, float length, bool roadKnown)
        {
            // Asks for the full float range so that the messages below, which name the road, are
            // given instead of the general one. A value too big for a float becomes infinite and
            // still fails in Number.
            float z = e.Number(field, null, float.MinValue, float.MaxValue);
            if (z < 0f) throw e.Fail(field, $"{Show(z)} is before the start of the road (0 to {Show(length)})");
            if (roadKnown && z > length) throw e.Fail(field, $"{Show(z)} is past the end of the road (0 to {Show(length)})");
            return z;
        }

        static void RoadAt(Entry e, List<TrackSection> track, float z, string what, string field)
        {
            // At a joint the later section wins, as in TrackSection.At. With road from 0 to 10 and
            // a gap from 10 to 20, z 10 counts as the gap and is refused, while z 20 counts as the
            // road that follows.
            TrackSection? s = null;
            foreach (var t in track)
                if (z >= t.Z && z <= t.End) { s = t; if (z < t.End) break; }
            if (s is { Kind: SectionKind.Gap or SectionKind.Pole })
                throw e.Fail(field, $"the {what} at z {Show(z)} is over the {s.Entry}; it needs road under it");
        }

        static BrickWall Brick(Entry b, HashSet<int> used)
        {
            int mark = b.Integer("mark", null, 1, FinishTuning.RoadEndMarks - 1);
            float rate = b.Number("rate", null, 0.1f, 100f);
            bool gold = b.Flag("gold", false);
            b.Done();
            // The mark is claimed last, so an entry refused for another fault does not make a
            // later one with the same mark look like a duplicate.
            if (!used.Add(mark)) throw b.Fail("mark", $"mark {mark} already has a brick wall");
            return new BrickWall(mark, rate, gold);
        }

        /// <summary>
        /// A fault in the boss, the spacing or the road ends this method, whereas faults in single
        /// bricks are noted one by one and the loop goes on.
        /// </summary>
        TrackEnd End(Entry e)
        {
            var boss = e.Object("boss");
            float level = boss.Number("level", null, 0f, 100000f);
            float distance = boss.Number("distance", FinishTuning.DefaultBossDistance, 4f, 40f);
            boss.Done();
            float spacing = e.Number("markSpacing", FinishTuning.DefaultMarkSpacing, 1f, 6f);
            var bricks = new List<BrickWall>();
            var list = e.Array("bricks", required: false);
            var used = new HashSet<int>();
            for (int i = 0; i < list.Count; i++)
            {
                int at = i;
                if (Try(() => Brick(new Entry(file, $"end.bricks[{at}]", list[at]), used)) is { } brick) bricks.Add(brick);
            }
            if (e.Has("road"))
            {
                // Counts the entries given rather than the bricks accepted, so refused bricks
                // still clash with a road, and an empty "bricks" list does not.
                if (list.Count > 0) throw e.Fail("road", "give \"bricks\" or \"road\", not both");
                var r = e.Object("road");
                float start = r.Number("start", RoadStart, 0.1f, 100f);
                float step = r.Number("step", RoadStep, 0f, 10f);
                var gold = new HashSet<int>();
                var marks = r.Array("gold", required: false);
                for (int i = 0; i < marks.Count; i++)
                {
                    // List elements are not fields, so the kind and range checks are done by hand
                    // here. The index in the field name leads to a path like $.end.road.gold[2].
                    if (marks[i].ValueKind != JsonValueKind.Number || !marks[i].TryGetInt32(out int m) || m < 1 || m >= FinishTuning.RoadEndMarks)
                        throw r.Fail($"gold[{i}]", $"gold[{i}]: expected a mark from 1 to {FinishTuning.RoadEndMarks - 1}");
                    if (!gold.Add(m)) throw r.Fail($"gold[{i}]", $"gold[{i}]: mark {m} is named twice");
                }
                r.Done();
                bricks.AddRange(Road(start, step, gold));
            }
            e.Done();
            // Reached with neither bricks nor a road, and also when all the bricks were refused;
            // in that case the noted problems keep the level from being returned.
            if (bricks.Count == 0) bricks.AddRange(DefaultBricks);
            // Bricks may be listed in any order in the file. Marks are unique by now, so no two
            // compare as equal.
            bricks.Sort((a, b) => a.Mark.CompareTo(b.Mark));
            return new TrackEnd { BossLevel = level, BossDistance = distance, MarkSpacing = spacing, Bricks = bricks };
        }
    }

    /// <summary>The road of bricks: the multiplier at mark m is start + step × m, rounded to hundredths.</summary>
    public const float RoadStart = 1f, RoadStep = 0.25f;

    /// <summary>
    /// Marks of the gold walls on a road that names none: every wall where the throws of the first levels land, then
    /// two walls in three, so a landing, which breaks the wall at its mark and its neighbours, pays on every win.
    /// </summary>
    public static readonly IReadOnlyList<int> DefaultGold =
        Enumerable.Range(1, FinishTuning.RoadEndMarks - 1).Where(m => m <= 15 || m % 3 != 0).ToArray();

    /// <summary>A brick wall on every mark from 1 to 61, so wherever a throw lands it breaks one.</summary>
    public static IReadOnlyList<BrickWall> Road(float start, float step, IReadOnlySet<int> gold)
    {
        // Mark 0 gets no wall. With start 1 and step 0.25, mark 1 pays 1.25 and mark 4 pays 2.
        // DefaultBricks calls this during static initialisation and must stay below DefaultGold in
        // the class, because static fields are set in the order they are written.
        var road = new List<BrickWall>(FinishTuning.RoadEndMarks - 1);
        for (int m = 1; m < FinishTuning.RoadEndMarks; m++)
            road.Add(new BrickWall(m, MathF.Round(start + step * m, 2), gold.Contains(m)));
        return road;
    }

    /// <summary>The brick walls of a level that names none: the standard road.</summary>
    public static readonly IReadOnlyList<BrickWall> DefaultBricks = Road(RoadStart, RoadStep, DefaultGold.ToHashSet());

    /// <summary>
    /// Invariant, so messages have a decimal point on every system. Two decimals can hide a small
    /// excess: 30.001 is shown as 30.
    /// </summary>
    internal static string Show(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>One object of the file: reads its fields by name and notices any it was not asked for.</summary>
    sealed class Entry
    {
        readonly string _file;
        readonly JsonElement _element;
        /// <summary>
        /// Names asked for so far, whether or not the object holds them; Done compares the object's
        /// fields with it.
        /// </summary>
        readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public Entry(string file, string name, JsonElement element, string? path = null)
        {
            _file = file;
            Name = name;
            // The name "level" stands for the root of the file. Other names are taken as the path
            // below it: items[3] becomes $.items[3].
            JsonPath = path ?? (name == "level" ? "$" : "$." + name);
            _element = element;
            // Thrown from the constructor, so an entry has to be created inside Try for the
            // problem to be noted and the rest to go on.
            if (element.ValueKind != JsonValueKind.Object) throw Fail($"expected an object, found {Describe(element)}");
            // JsonDocument accepts a repeated name and a lookup returns the last one, so without
            // this the earlier value would be dropped without a word. Nested objects are checked
            // when their own Entry is made.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in element.EnumerateObject())
                if (!seen.Add(p.Name)) throw Fail(p.Name, $"field \"{p.Name}\" is given twice");
        }

        public string Name { get; set; }

        /// <summary>Where the entry is in the file: <c>$</c>, <c>$.items[3]</c>, <c>$.end.boss</c>.</summary>
        public string JsonPath { get; }
        public string TypeName { get; private set; } = "";

        /// <summary>
        /// Builds the exception without throwing it: the caller either throws it, which drops the
        /// entry, or passes it to Report and carries on.
        /// </summary>
        public LevelFileException Fail(string problem) => new(_file, Name, problem, JsonPath);

        /// <summary>A problem with one field (or list element) of the entry.</summary>
        public LevelFileException Fail(string field, string problem) =>
            new(_file, Name, problem, field.StartsWith('[') ? JsonPath + field : JsonPath + "." + field);

        public bool Has(string field) => TryGet(field, out _);

        bool TryGet(string field, out JsonElement value)
        {
            // Marked before the lookup, so an absent or faulty field also counts as known. A JSON
            // null is treated the same as a missing field.
            _read.Add(field);
            return _element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;
        }

        JsonElement Required(string field)
        {
            if (!TryGet(field, out var value)) throw Fail(field, $"missing field \"{field}\"");
            return value;
        }

        /// <summary>
        /// A null fallback makes the field required. The fallback itself is returned without a
        /// range check, so it has to be a valid value; both ends of the range are allowed.
        /// </summary>
        public float Number(string field, float? fallback, float min, float max)
        {
            if (!TryGet(field, out var v))
                return fallback ?? throw Fail(field, $"missing field \"{field}\"");
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
                throw Fail(field, $"\"{field}\" is a number, not {Describe(v)}");
            // The range is tested after narrowing: 1e40 is finite as a double but infinite as a
            // float, and so fails the test against max.
            float f = (float)d;
            if (f < min || f > max) throw Fail(field, $"\"{field}\" is {Show(f)}; it lies between {Show(min)} and {Show(max)}");
            return f;
        }

        public int Integer(string field, int? fallback, int min, int max)
        {
            if (!TryGet(field, out var v))
                return fallback ?? throw Fail(field, $"missing field \"{field}\"");
            // A fraction such as 1.5 or a number beyond the int range fails the conversion and
            // gets this message rather than the one about the range.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                throw Fail(field, $"\"{field}\" is a whole number, not {Describe(v)}");
            if (i < min || i > max) throw Fail(field, $"\"{field}\" is {i}; it lies between {min} and {max}");
            return i;
        }

        public bool Flag(string field, bool fallback)
        {
            if (!TryGet(field, out var v)) return fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(field, $"\"{field}\" is true or false, not {Describe(v)}"),
            };
        }

        public string Text(string field, string fallback)
        {
            if (!TryGet(field, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, $"\"{field}\" is a text, not {Describe(v)}");
            string s = v.GetString()!;
            // Applies to texts from the file; a fallback, such as the file name, was returned
            // above without it.
            if (s.Length > 60) throw Fail(field, $"\"{field}\" is longer than 60 characters");
            return s;
        }

        public string Choice(string field, string fallback, string[] options)
        {
            string s = Text(field, fallback);
            // Written with its namespace because Array alone is a method of this class. The
            // fallback is looked up too, so it must be one of the options.
            if (System.Array.IndexOf(options, s) < 0)
                throw Fail(field, $"\"{field}\" is \"{s}\"; it is one of {string.Join(", ", options.Select(o => $"\"{o}\""))}");
            return s;
        }

        /// <summary>The "type" field: one of the known names, nothing else (no type name from a file is ever looked up elsewhere).</summary>
        public T Choice<T>(string field, Dictionary<string, T> options, string what)
        {
            var v = Required(field);
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, $"\"{field}\" is a text, not {Describe(v)}");
            string s = v.GetString()!;
            if (!options.TryGetValue(s, out var kind))
            {
                // Keeps a very long type text from flooding the message.
                string shown = s.Length > 40 ? s[..40] + "…" : s;
                throw Fail($"unknown {what} type \"{shown}\"; the {what} types are {string.Join(", ", options.Keys)}");
            }
            // Set only for a known type. Done and MaxLength put it into their messages, so the
            // type is read before the other fields.
            TypeName = s;
            return kind;
        }

        public IReadOnlyList<float> Numbers(string field, float[] fallback, float min, float max)
        {
            // The default replaces a missing field only; an empty list is returned as it is, and
            // the caller has to check the count.
            if (!TryGet(field, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Array) throw Fail(field, $"\"{field}\" is a list of numbers, not {Describe(v)}");
            var list = new List<float>();
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetDouble(out double d) || !double.IsFinite(d))
                    throw Fail(field, $"\"{field}\" holds numbers only, not {Describe(x)}");
                float f = (float)d;
                if (f < min || f > max) throw Fail(field, $"\"{field}\" holds {Show(f)}; each lies between {Show(min)} and {Show(max)}");
                list.Add(f);
            }
            return list;
        }

        public IReadOnlyList<JsonElement> Array(string field, bool required)
        {
            if (!TryGet(field, out var v))
                return required ? throw Fail(field, $"missing field \"{field}\"") : [];
            if (v.ValueKind != JsonValueKind.Array) throw Fail(field, $"\"{field}\" is a list, not {Describe(v)}");
            // Copied to a list so callers can index and count. The elements stay usable only while
            // Read holds the document open.
            return v.EnumerateArray().ToList();
        }

        /// <summary>
        /// Inside the root the prefix is left out, which gives "end" and then "end.boss". The child
        /// tracks its own fields and needs its own Done; the parent's does not look inside it.
        /// </summary>
        public Entry Object(string field) => new(_file, Name == "level" ? field : $"{Name}.{field}", Required(field), JsonPath + "." + field);

        /// <summary>Every field must be one this entry knows: a misspelt field is an error, not a silent default.</summary>
        public void Done()
        {
            // Stops at the first unknown field, so a second misspelling in the same object shows
            // up once the first is corrected.
            foreach (var p in _element.EnumerateObject())
                if (!_read.Contains(p.Name))
                    throw Fail(p.Name, TypeName.Length > 0
                        ? $"unknown field \"{p.Name}\" for type \"{TypeName}\""
                        : $"unknown field \"{p.Name}\"");
        }

        /// <summary>
        /// "nothing" covers a JSON null, which gets here as a list element or the root, because a
        /// null field already counts as missing.
        /// </summary>
        static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => "nothing",
        };
    }
}
