using System.Text.Json;
using SwoleSprint.Content;
using SwoleSprint.Content.Publisher;
using SwoleSprint.Engine;
using SwoleSprint.Engine.Desktop;
using SwoleSprint.Game;
using SwoleSprint.Showcases;

namespace SwoleSprint.App;

public static class Program
{
    const string LogsFolder = "logs";

    /// <summary>The data folder's files that belong to the game itself; nothing else may write over them.</summary>
    static readonly string[] OwnFiles =
        [PreferenceStore.FileName, PreferenceStore.TempFileName, SettingsStore.FileName, DataFolderLock.LockFileName, DataFolderLock.OwnerFileName, Replays.RunFileName];

    /// <summary>Called after every headless frame with the frame's number; tests raise a fault from it.</summary>
    internal static Action<int>? AfterFrame;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game as the command line asks; returns the exit code (0 done, 1 failed, 2 bad arguments).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        Options o;
        try
        {
            o = CommandLine.Parse(args, Hacks.FieldNames.ToArray());
        }
        catch (UsageException e)
        {
            stderr.WriteLine("swole-sprint: " + e.Message);
            return 2;
        }
        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (o.Version)
        {
            stdout.WriteLine("swole-sprint " + CommandLine.Version);
            return 0;
        }
        if (o.WriteIcon is { } iconPath)
        {
            if (DesktopHost.SavePng(GameIcon.Draw(256), iconPath)) return 0;
            stderr.WriteLine($"swole-sprint: could not write the icon to '{iconPath}'.");
            return 1;
        }
        if (o.CheckLevels.Count > 0) return LevelCheck.Run(o.CheckLevels, stdout, stderr);

        ReplayFile.Loaded? replay = null;
        try
        {
            if (o.ReplayPath != null) replay = Replays.Apply(ReplayFile.Load(o.ReplayPath), o);
            else if (o.LevelPath != null) Replays.ReadLevel(o);
        }
        catch (ReplayException e)
        {
            stderr.WriteLine("swole-sprint: " + e.Message);
            return 2;
        }

        // Scenes are checked before anything touches the disk.
        o.Seed ??= Environment.TickCount;
        using var world = new World(o.Seed.Value);
        GameScenes.RegisterAll(world.Scenes, Replays.Levels(o));
        var showcases = ShowcaseRegistry.RegisterAll(world.Scenes);
        if (o.Scene is int s && !world.Scenes.IsRegistered(s))
        {
            stderr.WriteLine($"swole-sprint: --scene {s} is not a scene; the scenes are 0 (laboratory) to {GameScenes.LastLevel}.");
            return 2;
        }
        if (o.Showcase != null && !showcases.ContainsKey(o.Showcase))
        {
            stderr.WriteLine($"swole-sprint: no showcase '{o.Showcase}'; the showcases are: {string.Join(", ", showcases.Keys)}.");
            return 2;
        }
        if (o.Headless && !o.PrintPrefs && o.Frames == null && !o.Autoplay && replay == null)
        {
            stderr.WriteLine("swole-sprint: --headless needs --frames N, --autoplay or --replay, or it would never stop.");
            return 2;
        }
        bool wantsWindow = !o.Headless && !o.PrintPrefs;
        if (wantsWindow && DesktopHost.DisplayProblem(askServer: true) is string problem)
        {
            stderr.WriteLine($"swole-sprint: cannot open a window: {problem}; run with --headless, or under a display.");
            return 1;
        }

        string dataDir = o.DataDir ?? DefaultDataDir();
        foreach (var (flag, path) in new[] { ("--events", o.EventsPath), ("--record", o.RecordPath) })
            if (path != null && OwnFileOf(dataDir, path) is string own)
            {
                stderr.WriteLine($"swole-sprint: {flag} {path} is the game's own {own}; give another file.");
                return 2;
            }
        DataFolderLock? folderLock = null;
        ReplayFile.Writer? recording = null;
        try
        {
            if (!DataFolderLock.TryAcquire(dataDir, out folderLock, out string? lockMessage))
            {
                stderr.WriteLine("swole-sprint: " + lockMessage);
                return 1;
            }
            Log.OpenSession(Path.Combine(dataDir, LogsFolder));
            Log.Info($"swole-sprint {CommandLine.Version} on {Environment.OSVersion}, .NET {Environment.Version}");
            // A replay starts from the save it recorded, in memory: watching a run never changes the player's progress.
            world.Prefs = replay != null ? PreferenceStore.InMemory(replay.Start.save.ToJsonString())! : PreferenceStore.Open(dataDir);
            world.Settings = SettingsStore.Open(dataDir);
            if (replay == null) o.EventsPath ??= Path.Combine(dataDir, EventsFile.DefaultFileName);

            if (o.PrintPrefs)
            {
                stdout.WriteLine(PrefsListing(world.Prefs));
                return 0;
            }
            if (replay == null) recording = Replays.StartRecording(world, o, dataDir);
            var sound = AudioSetup.Apply(world, o);
            int code;
            string summary;
            try
            {
                (code, summary) = RunGame(world, o, showcases, stdout, recording?.Recorder, replay?.Input);
            }
            finally
            {
                AudioSetup.Finish(world, sound);
            }
            if (recording != null && !Replays.Finish(recording, world, summary, o, stderr)) code = 1;
            if (replay != null && !Replays.Compare(replay, world, summary, stderr)) code = 1;
            // A session whose saves kept failing must not end as if all went well.
            if (!world.Prefs.TrySaveNow())
            {
                stderr.WriteLine($"swole-sprint: progress could not be saved ({world.Prefs.SaveProblem})");
                return 1;
            }
            return code;
        }
        catch (PreferenceReadException e)
        {
            stderr.WriteLine("swole-sprint: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            stderr.WriteLine("swole-sprint: failed: " + e.Message);
            Log.Info(e.ToString());
            if (recording != null) Replays.KeepAfterCrash(recording, dataDir, e);
            return 1;
        }
        finally
        {
            recording?.Dispose();
            Log.CloseFile();
            folderLock?.Dispose();
        }
    }

    static (int Code, string Summary) RunGame(World world, Options o, Dictionary<string, int> showcases, TextWriter stdout,
        InputRecorder? recorder, InputPlayback? playback)
    {
        world.RethrowComponentExceptions = false;
        // In a window the stand-in ads show a panel with buttons; headless they answer by themselves.
        GameBootstrap.CreateServices(world, o.EventsPath, o.Headless ? null : new CanvasAdPresenter());
        if (o.Hacks.Count > 0)
        {
            var hackObject = new SceneObject("Hacks");
            hackObject.AddComponent<Hacks>(h =>
            {
                foreach (var (field, value) in o.Hacks) h.SetField(field, value);
            });
        }

        int scene = o.Showcase != null ? showcases[o.Showcase] : o.Scene ?? GameScenes.Laboratory;
        world.Scenes.LoadNow(scene);

        int code = 0;
        var bot = o.Autoplay ? new AutoplayBot(world, o.Levels, skill: o.BotSkill) : null;
        using var balance = o.BalancePath != null ? new StreamWriter(o.BalancePath, append: false) : null;
        if (bot != null && balance != null) bot.LevelLeft += AutoplayBot.CsvWriter(balance);
        // A replay's bot watches beside it, fed nothing, so its tally of the run comes out as the original's.
        if (playback != null) playback.Observer = bot;
        IInputSource Recorded(IInputSource source)
        {
            if (recorder == null) return source;
            recorder.Inner = source;
            return recorder;
        }
        if (o.Headless)
        {
            if (playback != null)
            {
                world.InputSource = playback;
                for (int i = 0; playback.Advance(); i++)
                {
                    if (bot != null) bot.ScreenSize = playback.ScreenSize;
                    world.Frame(playback.Delta);
                    AfterFrame?.Invoke(i);
                }
            }
            else
            {
                world.InputSource = Recorded(bot ?? (IInputSource)new ScriptedInput());
                float dt = o.FixedDt ?? 1f / 60f;
                // A bot run ends with its levels; ten minutes of play per level bounds one that cannot.
                int frames = o.Frames ?? (bot != null ? (int)Math.Min(int.MaxValue, o.Levels * 600L * (long)MathF.Ceiling(1f / dt)) : int.MaxValue);
                // Given frames are run to the end, even past the bot's last level.
                bool untilBotDone = o.Frames == null;
                for (int i = 0; i < frames && !(untilBotDone && bot is { Done: true }) && !world.QuitRequested; i++)
                {
                    world.Frame(dt);
                    AfterFrame?.Invoke(i);
                }
            }
        }
        else
        {
            var options = WindowOptions(o, world.Settings);
            // Nobody watches over a bot's run or a replay: a window without the focus (as under a virtual display) plays on.
            options.PauseOnFocusLoss = bot == null && playback == null;
            if (playback != null)
            {
                // The touches were recorded on that screen; a window of its size shows them where they fell.
                options.Width = Math.Clamp((int)MathF.Round(playback.FirstScreenSize.X), 90, 16384);
                options.Height = Math.Clamp((int)MathF.Round(playback.FirstScreenSize.Y), 160, 16384);
                options.Position = null;
                options.RememberPlace = false;
            }
            code = RunWindow(world, options, bot, playback, Recorded);
        }

        bot?.FlushLedger();
        string summary = RunSummary.Capture(world, bot).ToJson();
        if (o.Summary) stdout.WriteLine(summary);
        return (code, summary);
    }

    /// <summary>The window as the command line asks, else as the settings remember it.</summary>
    internal static DesktopOptions WindowOptions(Options o, SettingsStore settings)
    {
        var place = settings.WindowPlace;
        bool sized = o.Width != null || o.Height != null;
        var options = new DesktopOptions
        {
            Width = o.Width ?? (sized ? 540 : place?.Width ?? 540),
            Height = o.Height ?? (sized ? 960 : place?.Height ?? 960),
            Fullscreen = o.Fullscreen || settings.Fullscreen,
            VSync = settings.VSync,
            Mute = o.Mute,
            Frames = o.Frames ?? 0,
            ScreenshotPath = o.Screenshot,
            ShotFrames = o.ShotFrames,
            FixedDelta = o.FixedDt,
            Icon = GameIcon.Draw(64),
            RememberPlace = true,
        };
        if (!sized && place is { X: > int.MinValue, Y: > int.MinValue } p) options.Position = (p.X, p.Y);
        return options;
    }

    /// <summary>A window run: the window's input, the bot's touches or a replay's stream, each frame drawn.</summary>
    static int RunWindow(World world, DesktopOptions options, AutoplayBot? bot, InputPlayback? playback, Func<IInputSource, IInputSource> recorded)
    {
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(world, options);
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using (host)
        {
            if (playback != null)
            {
                // The recorded frame times, not this machine's: the run must take the same steps to end the same way.
                world.InputSource = playback;
                host.NextDelta = () => playback.Delta;
                while (playback.Advance())
                {
                    if (bot != null) bot.ScreenSize = playback.ScreenSize;
                    if (!host.Step()) break;
                }
            }
            else
            {
                world.InputSource = recorded(bot ?? (IInputSource)host.Input);
                do
                {
                    if (bot != null) bot.ScreenSize = host.Input.ScreenSize;
                }
                while (host.Step() && bot is not { Done: true });
            }
            return host.Finish() ? 0 : 1;
        }
    }

    /// <summary>Which of the data folder's own files <paramref name="path"/> names, if any.</summary>
    internal static string? OwnFileOf(string dataDir, string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetFullPath(dataDir);
        if (string.Equals(Path.GetDirectoryName(full), Path.Combine(Path.TrimEndingDirectorySeparator(dir), LogsFolder), StringComparison.Ordinal))
            return "log folder's " + Path.GetFileName(full);
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(dir), StringComparison.Ordinal)) return null;
        string name = Path.GetFileName(full);
        if (name.StartsWith("prefs.damaged-", StringComparison.Ordinal)) return "set-aside save " + name;
        return Array.IndexOf(OwnFiles, name) >= 0 ? name : null;
    }

    /// <summary>The stored progress as one JSON object, a key per line: <c>"TotalGold": {"int": 500}</c>.</summary>
    internal static string PrefsListing(PreferenceStore prefs)
    {
        using var doc = JsonDocument.Parse(prefs.ToJson(indented: false));
        var lines = new List<string>();
        foreach (var key in doc.RootElement.EnumerateObject())
        {
            var slots = key.Value.EnumerateObject().Select(v => $"{JsonSerializer.Serialize(v.Name)}: {v.Value.GetRawText()}");
            lines.Add($"  {JsonSerializer.Serialize(key.Name)}: {{{string.Join(", ", slots)}}}");
        }
        return lines.Count == 0 ? "{}" : "{\n" + string.Join(",\n", lines) + "\n}";
    }

    static string DefaultDataDir()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.CurrentDirectory, ".local");
        return Path.Combine(root, "SwoleSprint");
    }
}
