using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The JSON-lines file the tracking stand-ins append to. Each line is written in one piece and flushed,
/// so a crash loses at most the line being written. Writing never throws: the first failure is logged,
/// the event is dropped, and later events try again.
/// </summary>
public sealed class EventsFile : IDisposable
{
    readonly Func<Stream> _open;
    Stream? _stream;
    bool _failureLogged;
    byte[] _line = new byte[256];

    public const string DefaultFileName = "events.jsonl";

    public EventsFile(string path)
    {
        Path = path;
        _open = Open;
    }

    /// <summary>Appends to the streams <paramref name="open"/> gives (tests stand in one that fails).</summary>
    internal EventsFile(string path, Func<Stream> open)
    {
        Path = path;
        _open = open;
    }

    public string Path { get; }

    /// <summary>Appends one line (given without its newline); false when it could not be written.</summary>
    public bool Append(ReadOnlySpan<byte> json)
    {
        try
        {
            var stream = _stream ??= _open();
            // One buffer for every line, so that a line still goes out in a single write.
            if (_line.Length < json.Length + 1) _line = new byte[Math.Max(json.Length + 1, _line.Length * 2)];
            json.CopyTo(_line);
            _line[json.Length] = (byte)'\n';
            stream.Write(_line.AsSpan(0, json.Length + 1));
            stream.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Drop();
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.Warning($"The events file {Path} cannot be written ({e.Message}); events are not recorded until it can.");
            }
            return false;
        }
    }

    // Closing a stream whose last write failed tries that write again; the stream is given up either way.
    void Drop()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
    }

    FileStream Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unbuffered: each line goes to the file in the write that carries it, and nothing is left to flush on close.
        var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        try
        {
            // A line cut short by an earlier crash must not swallow the next one.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                bool endsWithNewline = stream.ReadByte() == '\n';
                stream.Seek(0, SeekOrigin.End);
                if (!endsWithNewline) stream.WriteByte((byte)'\n');
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public void Dispose() => Drop();
}
