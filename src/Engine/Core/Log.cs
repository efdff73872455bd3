namespace SwoleSprint.Engine;

/// <summary>
/// The debug log: every line goes to standard error and, once a data folder is open, to its log file.
/// Lines are written as given, so the game's own messages stay letter for letter.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Raised for every line, after it was written; tests listen here.</summary>
    public static event Action<string>? Written;

    /// <summary>When false, nothing goes to standard error (the file and listeners still get every line).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Starts appending to a log file; the previous file, if any, is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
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
            _file?.WriteLine(line);
        }
        Written?.Invoke(line);
    }

    public static void Warning(string line) => Info("warning: " + line);

    public static void Error(string line) => Info("error: " + line);
}
