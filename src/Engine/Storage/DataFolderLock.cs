using System.Diagnostics.CodeAnalysis;

namespace SwoleSprint.Engine;

/// <summary>
/// Marks a data folder as owned by this running game. The lock is the OS's own on an open file, so it
/// goes away with the process however that ends: a lock file left by a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "swole-sprint.lock";
    // The locked file cannot be read by anyone else, so the owner's process id goes beside it.
    public const string OwnerFileName = "swole-sprint.pid";

    FileStream? _stream;

    DataFolderLock(string dataDir, FileStream stream)
    {
        DataDir = dataDir;
        _stream = stream;
    }

    public string DataDir { get; }

    /// <summary>
    /// Takes the folder (creating it if needed) and holds it until disposed or the process ends.
    /// When it is taken already, or cannot be locked, <paramref name="message"/> says why in one line.
    /// </summary>
    public static bool TryAcquire(string dataDir,
        [NotNullWhen(true)] out DataFolderLock? folderLock,
        [NotNullWhen(false)] out string? message)
    {
        folderLock = null;
        string dir = Path.GetFullPath(dataDir);
        try
        {
            Directory.CreateDirectory(dir);
            var stream = new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            WriteOwner(dir);
            folderLock = new DataFolderLock(dir, stream);
            message = null;
            return true;
        }
        catch (IOException e) when (IsHeldByOther(e))
        {
            int? owner = ReadOwner(dir);
            message = $"another Swole Sprint is already using the data folder {dir}"
                + (owner is int pid ? $" (process {pid})" : "");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"cannot lock the data folder {dir}: {e.Message}";
            return false;
        }
    }

    public void Dispose()
    {
        if (_stream is null) return;
        // Still holding the lock here, so no new owner can have written the file yet.
        try
        {
            File.Delete(Path.Combine(DataDir, OwnerFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        _stream.Dispose();
        _stream = null;
    }

    // Unix reports the failed flock as EWOULDBLOCK (11 on Linux, 35 on macOS); Windows as a sharing or lock violation.
    static bool IsHeldByOther(IOException e) => e.GetType() == typeof(IOException) && e.HResult switch
    {
        11 when OperatingSystem.IsLinux() => true,
        35 when OperatingSystem.IsMacOS() => true,
        unchecked((int)0x80070020) or unchecked((int)0x80070021) when OperatingSystem.IsWindows() => true,
        _ => false,
    };

    static void WriteOwner(string dir)
    {
        try
        {
            File.WriteAllText(Path.Combine(dir, OwnerFileName), $"{Environment.ProcessId}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the message for a second game would miss it.
        }
    }

    static int? ReadOwner(string dir)
    {
        try
        {
            return int.TryParse(File.ReadAllText(Path.Combine(dir, OwnerFileName)).Trim(), out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
