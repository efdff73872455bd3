using System.Diagnostics;
using System.Text;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>
/// Damages the shipped level files in the ways hand edits, bad copies and hostile files do, and runs each
/// through the level scene as the game loads it: it must end on the "cannot be played" card or as a level
/// that builds and runs. File n of a seed is always the same file, so a short run is the start of a long one.
/// </summary>
public sealed class LevelFileFuzzer : IDisposable
{
    /// <summary>The seed of the test and of the benchmark.</summary>
    public const int FixedSeed = 19;

    /// <summary>What became of one file; for a rejected one, <paramref name="Problem"/> is what its card says.</summary>
    public sealed record Outcome(int Index, string Mutation, string Result, double Milliseconds, string Problem = "");

    static readonly string[] Tokens = ["null", "[]", "{}", "\"\"", "true", "-1", "0", "1e39", "-1e39", "1e-45", "2147483648", "NaN", "\"enemy\"", "\"gap\"", "{\"type\":\"enemy\"}", ",", ":", "\"\\u0000\"", "/*", "\uFEFF"];
    static readonly string[] Numbers = ["0", "-0", "-1", "1", "0.0001", "1e9", "-1e9", "3.4e38", "1e400", "2147483647", "-2147483648", "4.5", "401", "2000", "61", "62"];
    static readonly string[] Words = ["straight", "gap", "edges", "ice", "walls", "pole", "GreenPoint", "GreenPointBig", "Gem", "GemBig", "Chicken", "Block", "enemy", "box", "ramp", "fan", "rope", "red", "purple", "land", "count", "dz", "rise", "x"];

    readonly string _dir = Path.Combine(Path.GetTempPath(), "swole-fuzz-" + Guid.NewGuid().ToString("N"));
    readonly byte[][] _shipped;
    readonly HeadlessHost _host;
    readonly bool _logToStderr = Log.ToStandardError;

    public LevelFileFuzzer(int seed)
    {
        Seed = seed;
        Directory.CreateDirectory(_dir);
        _shipped = Enumerable.Range(LevelLibrary.FirstLevel, LevelLibrary.LastLevel)
            .Select(i => System.IO.File.ReadAllBytes(LevelLibrary.Shipped.PathOf(i))).ToArray();
        Log.ToStandardError = false;
        _host = new HeadlessHost(seed);
        GameScenes.RegisterAll(_host.World.Scenes, new LevelLibrary(_dir));
    }

    public int Seed { get; }

    /// <summary>The <paramref name="n"/>th damaged file of this seed: which level it came from, what was done, the bytes.</summary>
    public (int Level, string Mutation, byte[] Bytes) File(int n)
    {
        // Not HashCode.Combine: that one is seeded anew in every process.
        var random = new Random(unchecked(Seed * 1_000_003 + n));
        int level = LevelLibrary.FirstLevel + random.Next(_shipped.Length);
        var bytes = new List<byte>(_shipped[level - 1]);
        var done = new List<string>();
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++) done.Add(Mutate(bytes, random));
        return (level, string.Join(" + ", done), bytes.ToArray());
    }

    /// <summary>Loads the file as its level's scene and runs a few frames; the result is "rejected", "playable" or what went wrong.</summary>
    public Outcome Run(int n, int frames = 3)
    {
        var (level, mutation, bytes) = File(n);
        System.IO.File.WriteAllBytes(Path.Combine(_dir, LevelLibrary.FileName(level)), bytes);
        long start = Stopwatch.GetTimestamp();
        string result, problem = "";
        try
        {
            _host.World.Scenes.LoadNow(level);
            if (_host.World.FindObject("Level Error") is { } card)
            {
                result = "rejected";
                problem = card.GetComponentsInChildren<Text>().FirstOrDefault(t => t.Name == "Problem")?.Value.ReplaceLineEndings(" ") ?? "";
            }
            else
            {
                _host.Step(frames);
                result = _host.World.FindObject("Player Spawn") != null ? "playable" : "built without a runner";
            }
        }
        catch (Exception e)
        {
            result = $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
        }
        return new Outcome(n, $"Level{level:00} {mutation}", result, Stopwatch.GetElapsedTime(start).TotalMilliseconds, problem);
    }

    static string Mutate(List<byte> bytes, Random random)
    {
        if (bytes.Count == 0) return "nothing left";
        int at = random.Next(bytes.Count);
        switch (random.Next(8))
        {
            case 0:
                bytes[at] = (byte)random.Next(256);
                return $"byte {at}";
            case 1:
            {
                int length = Math.Min(bytes.Count - at, 1 + random.Next(40));
                bytes.RemoveRange(at, length);
                return $"cut {length} at {at}";
            }
            case 2:
            {
                int from = random.Next(bytes.Count);
                int length = Math.Min(bytes.Count - from, 1 + random.Next(200));
                bytes.InsertRange(at, bytes.GetRange(from, length));
                return $"copy {length} to {at}";
            }
            case 3:
            {
                string token = Tokens[random.Next(Tokens.Length)];
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(token));
                return $"insert {token} at {at}";
            }
            case 4:
                return Replace(bytes, random, IsNumber, Numbers[random.Next(Numbers.Length)]);
            case 5:
                return Replace(bytes, random, IsWord, Words[random.Next(Words.Length)]);
            case 6:
                return RepeatItem(bytes, random);
            default:
                bytes.RemoveRange(at, bytes.Count - at);
                return $"truncate at {at}";
        }
    }

    static bool IsNumber(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (byte)'.' or (byte)'-' or (byte)'e';
    static bool IsWord(byte b) => b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z');

    /// <summary>Swaps a random run of number (or word) characters for another value.</summary>
    static string Replace(List<byte> bytes, Random random, Func<byte, bool> part, string value)
    {
        for (int tries = 0; tries < 50 && bytes.Count > 0; tries++)
        {
            int at = random.Next(bytes.Count);
            if (!part(bytes[at])) continue;
            int start = at, end = at;
            while (start > 0 && part(bytes[start - 1])) start--;
            while (end < bytes.Count && part(bytes[end])) end++;
            bytes.RemoveRange(start, end - start);
            bytes.InsertRange(start, Encoding.UTF8.GetBytes(value));
            return $"value {value} at {start}";
        }
        return "nothing";
    }

    /// <summary>Stacks copies of one item entry where it stands: tens or hundreds of the same thing at one spot.</summary>
    static string RepeatItem(List<byte> bytes, Random random)
    {
        string text = Encoding.UTF8.GetString(bytes.ToArray());
        int items = text.IndexOf("\"items\"", StringComparison.Ordinal);
        if (items < 0) return "nothing";
        int open = text.IndexOf('{', items);
        int close = open < 0 ? -1 : text.IndexOf('}', open);
        if (close < 0) return "nothing";
        string entry = text[open..(close + 1)];
        int copies = random.Next(4) switch { 0 => 7, 1 => 60, 2 => 201, _ => 1 + random.Next(30) };
        string stacked = string.Concat(Enumerable.Repeat(entry + ",", copies));
        bytes.Clear();
        bytes.AddRange(Encoding.UTF8.GetBytes(text[..open] + stacked + text[open..]));
        return $"{copies} copies of an item";
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ToStandardError = _logToStderr;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
