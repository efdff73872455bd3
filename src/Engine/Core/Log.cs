using System.Globalization;

namespace SwoleSprint.Engine;

/// <summary>
/// The debug log: every line goes to standard error and, once a data folder is open, to its log file, where
/// each line starts with the local time. Lines are written as given, so the game's own messages stay letter
/// for letter. Each session has a file of its own in the data folder's logs/, the last <see cref="SessionsKept"/>
/// kept; a file stops growing at <see cref="MaxFileBytes"/>.
/// </summary>
public static class Log
{
    public const int SessionsKept = 10;

    /// <summary>Where a session's file stops growing.</summary>
    public static long MaxFileBytes { get; set; } = 8L * 1024 * 1024;
    const string SessionPrefix = "session-", SessionSuffix = ".log";

    static readonly object Gate = new();
    static StreamWriter? _file;
    static long _written;

    /// <summary>Raised for every line, after it was written; tests listen here.</summary>
    public static event Action<string>? Written;

    /// <summary>When false, nothing goes to standard error (the file and listeners still get every line).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>
    /// Starts this session's file in <paramref name="logsDir"/>, named by the time it starts
    /// (session-20261225-101500.log), and deletes the oldest files beyond the last <paramref name="keep"/>.
    /// </summary>
    public static string OpenSession(string logsDir, int keep = SessionsKept)
    {
        Directory.CreateDirectory(logsDir);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(logsDir, SessionPrefix + stamp + SessionSuffix);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(logsDir, $"{SessionPrefix}{stamp}-{n}{SessionSuffix}");
        OpenFile(path);
        Prune(logsDir, keep);
        return path;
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

    /// <summary>Starts appending to a log file; the previous file, if any, is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
            _written = stream.Length;
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    /// <summary>Writes one line as it stands.</summary>
    public static void Info(string line)
    {
        lock (Gate)
        {
            if (ToStandardError) Console.Error.WriteLine(line);
            if (_file != null) ToFile(line);
        }
        Written?.Invoke(line);
    }

    static void ToFile(string line)
    {
        string stamped = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line;
        _written += stamped.Length + 1;
        if (_written > MaxFileBytes)
        {
            // A runaway session keeps its beginning, which tells how it started.
            _file!.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) +
                $"log: this file reached its cap of {MaxFileBytes} bytes; further lines go to standard error only");
            _file.Dispose();
            _file = null;
            return;
        }
        _file!.WriteLine(stamped);
    }

    public static void Warning(string line) => Info("warning: " + line);

    public static void Error(string line) => Info("error: " + line);
}
