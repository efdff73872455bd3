using System.Globalization;

namespace SwoleSprint.Engine;

/// <summary>
/// The debug log: every line goes to standard error and, once a data folder is open, to its log file, where
/// each line starts with the local time. Lines are written as given, so the game's own messages stay letter
/// for letter. Each session has a file of its own in the data folder's logs/, the last <see cref="SessionsKept"/>
/// kept; a file stops growing at <see cref="MaxFileBytes"/>.
/// Logging never throws: a log file that cannot be opened or written (a full disk, a folder in its place)
/// is dropped after one line on standard error, and the game goes on logging there.
/// The file and standard error belong to the process; whoever listens to the lines listens on a world
/// (<see cref="World.LogWritten"/>), so two worlds in one process never hear each other.
/// </summary>
public static class Log
{
    public const int SessionsKept = 10;
    const string SessionPrefix = "session-", SessionSuffix = ".log";

    static readonly object Gate = new();
    static TextWriter? _file;
    static TextWriter? _standardError;
    static long _written;

    /// <summary>Where a session's file stops growing.</summary>
    public static long MaxFileBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>When false, nothing goes to standard error (the file and listeners still get every line).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Where standard-error lines go; the console's unless a test stands in its own.</summary>
    internal static TextWriter StandardError
    {
        get => _standardError ?? Console.Error;
        set => _standardError = value;
    }

    /// <summary>
    /// Starts this session's file in <paramref name="logsDir"/>, named by the time it starts
    /// (session-20261225-101500.log), and deletes the oldest files beyond the last <paramref name="keep"/>.
    /// False (said once on standard error) when it cannot be opened.
    /// </summary>
    public static bool OpenSession(string logsDir, int keep = SessionsKept)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(logsDir, SessionPrefix + stamp + SessionSuffix);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(logsDir, $"{SessionPrefix}{stamp}-{n}{SessionSuffix}");
        if (!OpenFile(path)) return false;
        Prune(logsDir, keep);
        return true;
    }

    /// <summary>The session files of a folder, oldest first (their names sort by time).</summary>
    public static string[] SessionFiles(string logsDir) =>
        Directory.Exists(logsDir)
            ? Directory.GetFiles(logsDir, SessionPrefix + "*" + SessionSuffix).OrderBy(Path.GetFileName, StringComparer.Ordinal).ToArray()
            : [];

    static void Prune(string logsDir, int keep)
    {
        var files = SessionFiles(logsDir);
        for (int i = 0; i < files.Length - keep; i++)
        {
            if (files[i] == FilePath) continue;
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }   // tried again next session
        }
    }

    /// <summary>Starts appending to a log file; the previous file, if any, is closed. False (said once on standard error) when it cannot be opened.</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream) { AutoFlush = true };
                _written = stream.Length;
                FilePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Complain($"the log file {path} cannot be opened ({e.Message}); logging to standard error only");
                return false;
            }
        }
    }

    /// <summary>Appends to <paramref name="writer"/> as if it were the log file (tests stand in a failing one).</summary>
    internal static void OpenWriter(TextWriter writer, string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _file = writer;
            _written = 0;
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    /// <summary>Writes one line as it stands.</summary>
    public static void Info(string line)
    {
        lock (Gate)
        {
            if (ToStandardError) TryWriteStandardError(line);
            if (_file != null)
            {
                try
                {
                    ToFile(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    string path = FilePath ?? "the log file";
                    CloseFileLocked();
                    Complain($"the log file {path} cannot be written ({e.Message}); logging to standard error only");
                }
            }
        }
        World.Current?.RaiseLogWritten(line);
    }

    static void ToFile(string line)
    {
        string time = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        _written += time.Length + line.Length + 1;
        if (_written <= MaxFileBytes)
        {
            _file!.WriteLine(time + line);
            return;
        }
        // A runaway session keeps its beginning, which tells how it started.
        _file!.WriteLine(time + $"log: this file reached its cap of {MaxFileBytes} bytes; further lines go to standard error only");
        CloseFileLocked();
    }

    public static void Warning(string line) => Info("warning: " + line);

    public static void Error(string line) => Info("error: " + line);

    static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A file that failed keeps failing as it closes; its lines went to standard error as well.
        }
        _file = null;
        FilePath = null;
    }

    // Said on standard error whatever ToStandardError says: it is about the log itself.
    static void Complain(string line) => TryWriteStandardError("warning: " + line);

    static void TryWriteStandardError(string line)
    {
        try
        {
            StandardError.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed standard error has nobody to tell.
        }
    }
}
