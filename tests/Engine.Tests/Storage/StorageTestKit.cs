using System.Diagnostics;
using System.Text;

namespace SwoleSprint.Engine.Tests.Storage;

/// <summary>A fresh data folder under the temp folder, removed afterwards.</summary>
sealed class ScratchFolder : IDisposable
{
    public ScratchFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "swole-storage-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

static class LogCapture
{
    /// <summary>Log lines written during the action that mention the marker, heard on a world made for it.</summary>
    public static List<string> During(string marker, Action action)
    {
        var lines = new List<string>();
        using var world = new World();
        world.LogWritten += line =>
        {
            if (line.Contains(marker, StringComparison.Ordinal)) lines.Add(line);
        };
        action();
        return lines;
    }
}

/// <summary>The PrefsWriter helper run as a separate process, its standard output read line by line.</summary>
sealed class ChildGame : IDisposable
{
    readonly Process _process;
    readonly Thread _reader;
    readonly List<string> _lines = [];
    readonly StringBuilder _stderr = new();
    bool _outputClosed;

    ChildGame(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr) _stderr.AppendLine(e.Data);
        };
        _process.BeginErrorReadLine();
        _reader = new Thread(ReadLines) { IsBackground = true };
        _reader.Start();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string StandardError
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    public static ChildGame Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "SwoleSprint.PrefsWriter.dll");
        Assert.True(File.Exists(dll), $"helper not built next to the tests: {dll}");
        var start = new ProcessStartInfo(DotnetHost(), [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return new ChildGame(Process.Start(start)!);
    }

    /// <summary>Complete lines so far; after <see cref="WaitForExit"/> or <see cref="Kill"/>, all of them.</summary>
    public string[] Lines()
    {
        lock (_lines) return [.. _lines];
    }

    /// <summary>Waits until the child printed this line; false if its output ended or time ran out first.</summary>
    public bool WaitForLine(string line, TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        lock (_lines)
        {
            while (!_lines.Contains(line))
            {
                var left = timeout - deadline.Elapsed;
                if (_outputClosed || left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lines, left);
            }
            return true;
        }
    }

    /// <summary>SIGKILL on Unix: the child gets no chance to finish anything.</summary>
    public void Kill()
    {
        // The dotnet host runs the helper in its own process, so there is no tree to walk (which is slow).
        _process.Kill();
        WaitForExit();
    }

    public void WaitForExit()
    {
        Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(30)), "child did not exit");
        _process.WaitForExit();
        _reader.Join();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    void ReadLines()
    {
        var stream = _process.StandardOutput.BaseStream;
        var pending = new List<byte>();
        var buffer = new byte[4096];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            foreach (byte b in buffer.AsSpan(0, read))
            {
                if (b != (byte)'\n')
                {
                    pending.Add(b);
                    continue;
                }
                lock (_lines)
                {
                    _lines.Add(Encoding.UTF8.GetString([.. pending]));
                    Monitor.PulseAll(_lines);
                }
                pending.Clear();
            }
        }
        // Bytes after the last newline would be a line cut short by a kill; they never count.
        lock (_lines)
        {
            _outputClosed = true;
            Monitor.PulseAll(_lines);
        }
    }

    static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}

/// <summary>A disk in memory whose writes, copies or reads can be made to fail as a full or locked-down disk does.</summary>
sealed class StandInDisk : IPreferenceDisk
{
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public bool Full, CannotCopy, DeniesReads;

    public bool Exists(string path) => Files.ContainsKey(path);

    public byte[] ReadAll(string path) => DeniesReads
        ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
        : Files.TryGetValue(path, out var bytes) ? bytes : throw new FileNotFoundException(path);

    public void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        if (Full) throw new IOException("No space left on device");
        Files[path] = bytes.ToArray();
    }

    public void Replace(string from, string to)
    {
        Files[to] = Files[from];
        Files.Remove(from);
    }

    public void MoveNew(string from, string to)
    {
        CopyNew(from, to);
        Files.Remove(from);
    }

    public void CopyNew(string from, string to)
    {
        if (CannotCopy || Full) throw new IOException("No space left on device");
        if (Files.ContainsKey(to)) throw new IOException($"'{to}' exists");
        Files[to] = Files[from];
    }

    public void Delete(string path) => Files.Remove(path);

    public void CreateDirectory(string path) { }

    public string Text(string path) => Encoding.UTF8.GetString(Files[path]);
}

/// <summary>A writer that fails as a file on a full disk does: every write and flush throws, and so does closing it.</summary>
sealed class FullDiskWriter : TextWriter
{
    public int Attempts;
    public override Encoding Encoding => Encoding.UTF8;
    public override void Write(char value) => Fail();
    public override void Write(string? value) => Fail();
    public override void WriteLine(string? value) => Fail();
    public override void Flush() => Fail();
    protected override void Dispose(bool disposing) => Fail();

    void Fail()
    {
        Attempts++;
        throw new IOException("No space left on device");
    }
}
