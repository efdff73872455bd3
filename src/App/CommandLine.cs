/*
 * Turns the program's arguments into an Options object, or throws a UsageException whose message
 * is meant for the user. Parse walks the arguments once from left to right; options with a value
 * pull it from the next argument through local helpers that share the loop's index. Rules about
 * combinations are checked only after the loop, so the order in which options are typed does not
 * matter to them. Paths are kept as text and no file is opened here. When an option is repeated
 * the last value wins, except for hacks, shot frames and levels to check, which add up.
 */
using System.Globalization;
using System.Reflection;
using SwoleSprint.Showcases;

namespace SwoleSprint.App;

/// <summary>A command line that cannot be run: the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Everything the command line can ask for.</summary>
public sealed class Options
{
    public string? DataDir;
    /// <summary>
    /// Null means the option was not given, here and in the other nullable fields. That differs
    /// from 0, which names a scene of its own, and the checks at the end of Parse rely on it.
    /// </summary>
    public int? Scene;
    public string? Showcase;
    public bool Headless;
    public int? Frames;
    public float? FixedDt;
    public int? Seed;
    public bool Autoplay;
    /// <summary>
    /// This and BotSkill hold their defaults instead of null, so later code cannot tell a default
    /// from the same value typed by the user. The help text repeats both defaults by hand, so
    /// change them together.
    /// </summary>
    public int Levels = 1;
    public float BotSkill = 1f;
    public string? BalancePath;
    /// <summary>
    /// Kept in the order typed, and the same field may appear more than once. Names have already
    /// been checked against the fields the caller passed to Parse.
    /// </summary>
    public readonly List<(string Field, int Value)> Hacks = new();
    public bool PrintPrefs;
    public string? Screenshot;
    /// <summary>
    /// Frame numbers from 1, in the order typed, neither sorted nor freed of duplicates. Parse
    /// accepts them only together with Screenshot, whose path the file names are built from.
    /// </summary>
    public readonly List<int> ShotFrames = new();
    public bool Summary;
    public string? EventsPath;
    /// <summary>The window's size; none takes the remembered one (or 540 × 960).</summary>
    public int? Width;
    public int? Height;
    /// <summary>Whether the command line named a window size.</summary>
    public bool SizeGiven => Width != null || Height != null;
    public bool Fullscreen;
    public bool Mute;
    /// <summary>
    /// Null leaves the stored volume as it is, while 0 is a real value that gets stored in its
    /// place.
    /// </summary>
    public float? MusicVolume;
    public float? EffectsVolume;
    public string? AudioOut;
    public string? RecordPath;
    public string? ReplayPath;
    public string? LevelPath;
    public readonly List<string> CheckLevels = new();
    /// <summary>The level file of --level, as read: its name and bytes (a replay carries them too).</summary>
    public string? LevelName;
    /// <summary>
    /// Parse fills in LevelPath only; this and LevelName stay null until the file has been read.
    /// </summary>
    public byte[]? LevelBytes;
    public bool Help;
    public bool Version;
    public string? WriteIcon;
}

public static class CommandLine
{
    /// <summary>
    /// The check and its error message both use this constant, but the help text spells the number
    /// out and has to be changed with it.
    /// </summary>
    public const float MinFixedDt = 0.0001f;

    /// <summary>The program's version as people read it: the number, without the commit a replay also checks.</summary>
    public static string Version { get; } = GameVersion.Current.Split('+')[0];

    /// <summary>
    /// Built once, when the class is first used, with the showcase and hack names filled in from
    /// their own lists so that new ones show up by themselves. In a raw string the indentation of
    /// the closing quotes is cut from each line, so no line of text may be indented less than they
    /// are.
    /// </summary>
    public static string Usage { get; } = $"""
        swole-sprint [options]
          --data-dir DIR      folder for saves, logs and events (default: the user's data folder for the game)
          --scene N           open scene N (0 laboratory, 1..24 levels) instead of the saved choice
          --showcase NAME     open a feature showcase scene: {string.Join(", ", ShowcaseRegistry.Names)}
          --headless          no window: simulation only (needs --frames N, --autoplay or --replay)
          --frames N          stop after N frames (a bot run goes on past its last level until then)
          --fixed-dt S        fixed frame time in seconds, 0.0001 to 1 (default 1/60 when headless)
          --seed N            seed of all randomness
          --autoplay          the built-in bot plays through the input model
          --levels N          with --autoplay: stop after N levels left by next or retry (default 1)
          --bot-skill S       with --autoplay: 0..1, the bot's hand (1 = perfect; below, the seed drives its mistakes)
          --balance FILE      with --autoplay: one CSV row per level left, the economy of the run
          --hack Field=Value  developer override, repeatable (values above 0 are written to the save); the fields:
                              {string.Join(", ", SwoleSprint.Game.Hacks.FieldNames)}
          --prefs             print the stored progress as JSON and exit
          --screenshot PATH   save the last drawn frame as PNG (needs a window)
          --shots-at F,F,...  with --screenshot: also save frames F as PATH with "-F" before the extension
          --summary           print one line of JSON describing the run at exit
          --events PATH       where the analytics stand-in appends its events as JSON lines (not one of the data folder's own files)
          --music V           music volume from 0 to 1, kept in the data folder's settings
          --effects V         sound effects volume from 0 to 1, kept likewise
          --mute              silence all sound for this run (the volumes stay as they are)
          --audio-out FILE    write the whole run's sound mix to FILE as a 16-bit PCM WAV
          --record FILE       write the run's replay to FILE (seed, version, options, starting save, input per frame)
          --replay FILE       play a recorded run again, in a window or headless (the save is not touched)
          --level FILE        play a level file from anywhere, in place of level 1 (or of --scene N)
          --check-level FILE... check level files; one line per problem, exit 2 if any cannot be played
          --width W --height H  the window's size (default: as it was last closed, first 540 x 960)
          --fullscreen        start in fullscreen (the settings remember F11 and the settings screen's switch)
          --write-icon FILE   write the game's icon as a PNG and exit
          --version           print the version and exit
          --help              print this and exit
        exit codes: 0 done, 1 failed at run time (with a message), 2 bad arguments (nothing written)
        """;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> on anything it cannot use.</summary>
    public static Options Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> hackFields)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Takes the next argument and moves the loop past it, so it must be called exactly
            // once per value. Whatever starts with two dashes counts as the next option: "--seed
            // -5" reads -5, but "--seed --mute" fails with "--seed needs a value."
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{flag} needs a value.");
                return args[++i];
            }
            // Rejects blank text and null characters before anything tries to open the path. The
            // null character is written out as \0 in the message so that it can be seen.
            string PathValue()
            {
                string v = Value();
                if (string.IsNullOrWhiteSpace(v) || v.Contains('\0'))
                    throw new UsageException($"{flag} needs a path, not '{v.Replace("\0", "\\0")}'.");
                return v;
            }
            // Both bounds are inclusive. Digits that overflow an int fail in TryParse, so they are
            // reported as not a whole number, not as out of range.
            int Int(int min, int max)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    throw new UsageException($"{flag} needs a whole number, not '{v}'.");
                if (n < min || n > max) throw new UsageException($"{flag} must be between {min} and {max}, not {n}.");
                return n;
            }
            // The range test is written as a negated "inside" test because NaN parses as a float
            // and fails each comparison; testing x < 0 || x > 1 would let it through. The
            // invariant culture makes "0.5" read the same on any system.
            float Volume()
            {
                string v = Value();
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !(x >= 0f && x <= 1f))
                    throw new UsageException($"{flag} needs a volume from 0 to 1, not '{v}'.");
                return x;
            }

            switch (flag)
            {
                case "--data-dir": o.DataDir = PathValue(); break;
                case "--scene": o.Scene = Int(0, 10_000); break;
                case "--showcase": o.Showcase = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Int(1, int.MaxValue); break;
                case "--fixed-dt":
                {
                    // NaN is caught by the negated lower bound and infinity by the upper one.
                    string v = Value();
                    // Below a tenth of a millisecond a bounded run would need more frames than can be counted.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= MinFixedDt) || dt > 1f)
                        throw new UsageException($"--fixed-dt needs seconds from {MinFixedDt.ToString(CultureInfo.InvariantCulture)} to 1, not '{v}'.");
                    o.FixedDt = dt;
                    break;
                }
                // The full int range is open, so the seed may be negative or zero.
                case "--seed": o.Seed = Int(int.MinValue, int.MaxValue); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--levels": o.Levels = Int(1, 10_000); break;
                case "--bot-skill":
                {
                    string v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float skill) || !(skill >= 0f && skill <= 1f))
                        throw new UsageException($"--bot-skill needs a number from 0 to 1, not '{v}'.");
                    o.BotSkill = skill;
                    break;
                }
                case "--balance": o.BalancePath = PathValue(); break;
                case "--hack": o.Hacks.Add(ParseHack(Value(), hackFields)); break;
                case "--prefs": o.PrintPrefs = true; break;
                case "--screenshot": o.Screenshot = PathValue(); break;
                // "10,20" adds frames 10 and 20. An empty entry, as in "10,,20", is an error,
                // since the split keeps empty pieces and they do not parse.
                case "--shots-at":
                    foreach (string f in Value().Split(','))
                    {
                        if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                            throw new UsageException($"--shots-at needs frame numbers from 1, not '{f}'.");
                        o.ShotFrames.Add(n);
                    }
                    break;
                case "--summary": o.Summary = true; break;
                case "--events": o.EventsPath = PathValue(); break;
                case "--width": o.Width = Int(90, 16384); break;
                case "--height": o.Height = Int(160, 16384); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--music": o.MusicVolume = Volume(); break;
                case "--effects": o.EffectsVolume = Volume(); break;
                case "--audio-out": o.AudioOut = Value(); break;
                case "--record": o.RecordPath = PathValue(); break;
                case "--replay": o.ReplayPath = PathValue(); break;
                case "--level": o.LevelPath = PathValue(); break;
                case "--check-level":
                    // The first path is required and goes through the usual check. The loop below
                    // then takes further arguments up to the next option, so "--check-level a b
                    // --mute" checks a and b.
                    o.CheckLevels.Add(PathValue());
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CheckLevels.Add(args[++i]);
                    break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--write-icon": o.WriteIcon = Value(); break;
                default: throw new UsageException($"Unknown option '{flag}'. Try --help.");
            }
        }
        // From here on the rules concern pairs of options, which can be judged only once all
        // arguments have been read.
        if (o.Scene.HasValue && o.Showcase != null) throw new UsageException("--scene and --showcase cannot be used together.");
        if (o.ShotFrames.Count > 0 && o.Screenshot == null) throw new UsageException("--shots-at needs --screenshot: it names the files.");
        if (o.BalancePath != null && !o.Autoplay) throw new UsageException("--balance needs --autoplay: it records the bot's run.");
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs a window; it cannot be used with --headless.");
        if (o.ReplayPath != null)
        {
            // A replay brings the run's own choices; anything given here could only make it play differently.
            var clash = new List<string>();
            // Clashes are gathered first and reported in one message, so "--replay run --seed 3
            // --autoplay" names both --seed and --autoplay. A new option that changes how a run
            // plays belongs in this list, and its field must be able to show that it was given.
            if (o.Scene.HasValue) clash.Add("--scene");
            if (o.Showcase != null) clash.Add("--showcase");
            if (o.Frames.HasValue) clash.Add("--frames");
            if (o.FixedDt.HasValue) clash.Add("--fixed-dt");
            if (o.Seed.HasValue) clash.Add("--seed");
            if (o.Autoplay) clash.Add("--autoplay");
            if (o.Hacks.Count > 0) clash.Add("--hack");
            if (o.RecordPath != null) clash.Add("--record");
            if (o.LevelPath != null) clash.Add("--level");
            if (o.PrintPrefs) clash.Add("--prefs");
            // The user interface is laid out for the recorded screen, so the window takes its size.
            if (o.SizeGiven) clash.Add("--width/--height");
            if (clash.Count > 0)
                throw new UsageException($"--replay plays the recorded run as it was; {string.Join(", ", clash)} cannot be used with it.");
        }
        if (o.LevelPath != null && o.Showcase != null) throw new UsageException("--level and --showcase cannot be used together.");
        // The pattern is false for null, so --level without --scene passes.
        if (o.LevelPath != null && o.Scene is 0) throw new UsageException("--level takes the place of a level (--scene 1 to 24), not of the laboratory.");
        return o;
    }

    /// <summary>
    /// Splits "Field=Value" at the first equals sign and checks the name before the number, so an
    /// unknown field is reported even when its value is bad too.
    /// </summary>
    internal static (string, int) ParseHack(string text, IReadOnlyCollection<string> fields)
    {
        // IndexOf gives -1 when there is no equals sign and 0 when the name is empty; both are
        // refused here.
        int eq = text.IndexOf('=');
        if (eq <= 0) throw new UsageException($"--hack needs Field=Value, not '{text}'.");
        string field = text[..eq], value = text[(eq + 1)..];
        if (!fields.Contains(field))
            throw new UsageException($"--hack: unknown field '{field}'; the fields are {string.Join(", ", fields)}.");
        // A second equals sign ends up in the value, so "Field=1=2" fails here on "1=2". Zero and
        // negative numbers are accepted.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"--hack {field} needs a whole number, not '{value}'.");
        return (field, n);
    }
}
