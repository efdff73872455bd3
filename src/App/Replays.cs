using System.Text.Json.Nodes;
using SwoleSprint.Content;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.App;

/// <summary>
/// Recording every run and playing a recording again: what the start of a replay holds, what its end is checked
/// against, and the replay kept when the game stops on an error.
/// </summary>
static class Replays
{
    /// <summary>The running game's own recording in the data folder, when no --record names one; gone after a clean exit.</summary>
    public const string RunFileName = "run.swr";

    /// <summary>Takes the recorded run's choices into <paramref name="o"/>.</summary>
    public static ReplayFile.Loaded Apply(ReplayFile.Loaded replay, Options o)
    {
        var start = replay.Start;
        o.Seed = start.seed;
        o.Scene = start.scene;
        o.Showcase = start.showcase;
        o.Autoplay = start.autoplay;
        o.Levels = Math.Clamp(start.levels, 1, 10_000);
        o.BotSkill = Math.Clamp(start.botSkill, 0f, 1f);
        o.Hacks.Clear();
        foreach (string h in start.hacks)
        {
            try
            {
                o.Hacks.Add(CommandLine.ParseHack(h, Hacks.FieldNames.ToArray()));
            }
            catch (UsageException e)
            {
                throw new ReplayException($"{o.ReplayPath}: the replay's developer override is damaged: {e.Message}");
            }
        }
        if (start.levelBytes != null)
        {
            o.LevelName = start.levelName ?? "level.json";
            o.LevelBytes = start.levelBytes;
        }
        return replay;
    }

    /// <summary>Reads the file of --level; one that is missing or cannot be read is a bad argument.</summary>
    public static void ReadLevel(Options o)
    {
        string path = o.LevelPath!;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"--level {path}: no such file");
            if (info.Length > LevelFileReader.MaxBytes)
                throw new ReplayException($"--level {path}: the file is {info.Length} bytes; a level file is at most {LevelFileReader.MaxBytes}");
            o.LevelBytes = File.ReadAllBytes(path);
            o.LevelName = Path.GetFileName(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"--level {path}: cannot be read: {e.Message}");
        }
        o.Scene ??= GameScenes.FirstLevel;
    }

    /// <summary>The levels of this run: the shipped ones, with the --level file in its place.</summary>
    public static LevelLibrary? Levels(Options o) =>
        o.LevelBytes == null ? null : LevelLibrary.Shipped.With(o.Scene ?? GameScenes.FirstLevel, o.LevelName!, o.LevelBytes);

    public static ReplayFile.Writer? StartRecording(World world, Options o, string dataDir)
    {
        var start = new ReplayStart
        {
            version = GameVersion.Current,
            seed = world.Random.Seed,
            scene = o.Scene,
            showcase = o.Showcase,
            autoplay = o.Autoplay,
            levels = o.Levels,
            botSkill = o.BotSkill,
            hacks = o.Hacks.Select(ReplayFile.Hack).ToList(),
            levelName = o.LevelName,
            levelBytes = o.LevelBytes,
            save = SaveOf(world),
        };
        string path = o.RecordPath ?? Path.Combine(dataDir, RunFileName);
        try
        {
            return new ReplayFile.Writer(path, start, new ScriptedInput(), world.Clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (o.RecordPath != null) throw new IOException($"the replay cannot be written to {path}: {e.Message}", e);
            // The game's own recording is a safety net; a folder that refuses it does not stop the game.
            Log.Warning($"this run is not recorded: {path} cannot be written ({e.Message})");
            return null;
        }
    }

    /// <summary>Ends the recording with the run's summary and save; false when a --record file could not be written.</summary>
    public static bool Finish(ReplayFile.Writer recording, World world, string summary, Options o, TextWriter stderr)
    {
        var end = new ReplayEnd { summary = (JsonObject)JsonNode.Parse(summary)!, save = SaveOf(world) };
        bool written = recording.Finish(end, out string? problem);
        if (o.RecordPath == null)
        {
            TryDelete(recording.Path);
            return true;
        }
        if (!written) stderr.WriteLine($"swole-sprint: the replay could not be written to {recording.Path}: {problem}");
        return written;
    }

    /// <summary>A replay must end as its run did: the same summary and the same saved progress.</summary>
    public static bool Compare(ReplayFile.Loaded replay, World world, string summary, TextWriter stderr)
    {
        var end = replay.End;
        if (end.error != null)
        {
            stderr.WriteLine($"swole-sprint: the recorded run stopped on an error after {end.frames} frames: {end.error}");
            return true;
        }
        var problems = new List<string>();
        if (!JsonNode.DeepEquals(JsonNode.Parse(summary), end.summary)) problems.Add($"summary {summary}, recorded {end.summary?.ToJsonString()}");
        string save = world.Prefs.ToJson(indented: false);
        if (!JsonNode.DeepEquals(JsonNode.Parse(save), end.save)) problems.Add($"saved progress {save}, recorded {end.save?.ToJsonString()}");
        if (problems.Count == 0) return true;
        string message = "the replay did not end as the recorded run: " + string.Join("; ", problems);
        Log.Error(message);
        stderr.WriteLine("swole-sprint: " + message);
        return false;
    }

    /// <summary>Keeps the replay of a run that stopped on an error beside the log, and says where.</summary>
    public static void KeepAfterCrash(ReplayFile.Writer recording, string dataDir, Exception error)
    {
        recording.Finish(new ReplayEnd { error = $"{error.GetType().Name}: {error.Message}" }, out _);
        string beside = Path.GetDirectoryName(Log.FilePath) is { Length: > 0 } logs ? logs : dataDir;
        string kept = Path.Combine(beside, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}.swr");
        try
        {
            if (Path.GetFullPath(recording.Path) == Path.GetFullPath(Path.Combine(dataDir, RunFileName))) File.Move(recording.Path, kept, overwrite: true);
            else File.Copy(recording.Path, kept, overwrite: true);
            Log.Error($"the replay of this run is kept at {kept}; play it with --replay {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the replay of this run could not be kept beside the log ({e.Message}); it is at {recording.Path}");
        }
    }

    static JsonObject SaveOf(World world) => (JsonObject)JsonNode.Parse(world.Prefs.ToJson(indented: false))!;

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"could not remove {path}: {e.Message}"); }
    }
}
