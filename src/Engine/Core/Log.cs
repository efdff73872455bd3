namespace SwoleSprint.Engine;

/// <summary>
/// The debug log: every line goes to standard error and, once a data folder is open, to its log file.
/// Lines are written as given, so the game's own messages stay letter for letter.
/// Logging never throws: a log file that cannot be opened or written (a full disk, a folder in its place)
/// is dropped after one line on standard error, and the game goes on logging there.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static TextWriter? _file;
    static TextWriter? _standardError;

    /// <summary>Raised for every line, after it was written; tests listen here.</summary>
    public static event Action<string>? Written;

    /// <summary>When false, nothing goes to standard error (the file and listeners still get every line).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Where standard-error lines go; the console's unless a test stands in its own.</summary>
    internal static TextWriter StandardError
    {
        get => _standardError ?? Console.Error;
        set => _standardError = value;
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
                    _file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    string path = FilePath ?? "the log file";
                    CloseFileLocked();
                    Complain($"the log file {path} cannot be written ({e.Message}); logging to standard error only");
                }
            }
        }
        Written?.Invoke(line);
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
