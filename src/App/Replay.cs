using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SwoleSprint.Engine;

namespace SwoleSprint.App;

/// <summary>A replay that cannot be played: made by another version, damaged, or not a replay at all.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>What a replay file says about its run before the first frame (docs/replays.md).</summary>
public sealed class ReplayStart
{
    public string version { get; set; } = "";
    public int seed { get; set; }
    public int? scene { get; set; }
    public string? showcase { get; set; }
    public bool autoplay { get; set; }
    public int levels { get; set; } = 1;
    public float botSkill { get; set; } = 1f;
    public List<string> hacks { get; set; } = new();
    /// <summary>The level file played with --level: its name and its bytes, so the replay needs no other file.</summary>
    public string? levelName { get; set; }
    public byte[]? levelBytes { get; set; }
    /// <summary>The saved progress as the run found it (the save file's own JSON).</summary>
    public JsonObject save { get; set; } = new();
}

/// <summary>How the recorded run ended: frames, the summary and the saved progress at exit, or the error that stopped it.</summary>
public sealed class ReplayEnd
{
    public int frames { get; set; }
    public string? error { get; set; }
    public JsonObject? summary { get; set; }
    public JsonObject? save { get; set; }
}

/// <summary>
/// A replay file: a magic line, the start as one JSON line, the input stream (<see cref="InputStream"/>), the end
/// as one JSON line, and a last line with the SHA-256 of everything before it.
/// </summary>
public static class ReplayFile
{
    public const string Magic = "SWOLE-REPLAY 1";
    const string HashPrefix = "sha256 ";
    const long MaxBytes = 256L << 20;

    static readonly JsonSerializerOptions Json = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>A loaded replay, checked: its start, its end and the input to play.</summary>
    public sealed record Loaded(ReplayStart Start, ReplayEnd End, InputPlayback Input);

    /// <summary>Reads and checks <paramref name="path"/>; anything wrong throws <see cref="ReplayException"/> with the reason.</summary>
    public static Loaded Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"{path}: no such replay file");
            if (info.Length > MaxBytes) throw new ReplayException($"{path}: {info.Length} bytes is too big for a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }
        return Read(bytes, path);
    }

    public static Loaded Read(byte[] bytes, string name)
    {
        int magicEnd = LineEnd(bytes, 0);
        if (magicEnd < 0 || Encoding.UTF8.GetString(bytes, 0, magicEnd) != Magic)
            throw new ReplayException($"{name}: not a replay of this game (it does not start with \"{Magic}\")");

        // The last line is the hash of all before it: anything cut, flipped or edited shows there first.
        int hashStart = bytes.Length >= 2 ? Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2) + 1 : 0;
        string hashLine = hashStart > 0 ? Encoding.ASCII.GetString(bytes, hashStart, bytes.Length - hashStart).TrimEnd('\n') : "";
        if (!hashLine.StartsWith(HashPrefix, StringComparison.Ordinal))
            throw new ReplayException($"{name}: the replay is damaged or cut short (its last line is not its checksum)");
        string expected = Convert.ToHexStringLower(SHA256.HashData(bytes.AsSpan(0, hashStart)));
        if (hashLine[HashPrefix.Length..] != expected)
            throw new ReplayException($"{name}: the replay is damaged (its checksum does not match its content)");

        int startEnd = LineEnd(bytes, magicEnd + 1);
        if (startEnd < 0) throw new ReplayException($"{name}: the replay is damaged (no start line)");
        ReplayStart start;
        try
        {
            start = JsonSerializer.Deserialize<ReplayStart>(bytes.AsSpan(magicEnd + 1, startEnd - magicEnd - 1), Json)
                ?? throw new ReplayException($"{name}: the replay's start is empty");
        }
        catch (JsonException e)
        {
            throw new ReplayException($"{name}: the replay's start cannot be read: {e.Message}");
        }
        if (start.version != GameVersion.Current)
            throw new ReplayException($"{name}: the replay was made by version {start.version}; this is version {GameVersion.Current}, which may play it differently");

        InputPlayback input;
        try
        {
            input = new InputPlayback(bytes, startEnd + 1, hashStart - startEnd - 1);
        }
        catch (InputStreamException e)
        {
            throw new ReplayException($"{name}: the replay's input is damaged: {e.Message}");
        }
        int endLine = LineEnd(bytes, input.EndOffset);
        if (endLine < 0 || endLine + 1 != hashStart) throw new ReplayException($"{name}: the replay is damaged (no end line)");
        ReplayEnd end;
        try
        {
            end = JsonSerializer.Deserialize<ReplayEnd>(bytes.AsSpan(input.EndOffset, endLine - input.EndOffset), Json)
                ?? throw new ReplayException($"{name}: the replay's end is empty");
        }
        catch (JsonException e)
        {
            throw new ReplayException($"{name}: the replay's end cannot be read: {e.Message}");
        }
        if (end.frames != input.FrameCount)
            throw new ReplayException($"{name}: the replay is damaged (its end counts {end.frames} frames, its input holds {input.FrameCount})");
        if (PreferenceStore.InMemory(start.save.ToJsonString()) is null)
            throw new ReplayException($"{name}: the replay's starting save cannot be read");
        return new Loaded(start, end, input);
    }

    static int LineEnd(byte[] bytes, int from) => from > bytes.Length ? -1 : Array.IndexOf(bytes, (byte)'\n', from);

    /// <summary>Writes a replay as the run goes: the start at once, a frame per poll, the end and checksum at <see cref="Finish"/>.</summary>
    public sealed class Writer : IDisposable
    {
        readonly HashingStream _stream;
        bool _finished;

        public Writer(string path, ReplayStart start, IInputSource source, Clock clock)
        {
            Path = path;
            _stream = new HashingStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 14));
            _stream.Write(Encoding.UTF8.GetBytes(Magic + "\n"));
            _stream.Write(JsonSerializer.SerializeToUtf8Bytes(start, Json));
            _stream.WriteByte((byte)'\n');
            Recorder = new InputRecorder(source, clock, _stream);
        }

        public string Path { get; }

        /// <summary>The world's input source while recording: the real one, written down on the way.</summary>
        public InputRecorder Recorder { get; }

        /// <summary>Closes the input stream and writes the end and the checksum; false (with the reason) when the file could not be written.</summary>
        public bool Finish(ReplayEnd end, out string? problem)
        {
            problem = Recorder.Problem;
            if (_finished) return problem == null;
            _finished = true;
            try
            {
                end.frames = Recorder.Frames;
                _stream.WriteByte(InputStream.End);
                _stream.Write(JsonSerializer.SerializeToUtf8Bytes(end, Json));
                _stream.WriteByte((byte)'\n');
                _stream.Write(Encoding.ASCII.GetBytes(HashPrefix + Convert.ToHexStringLower(_stream.Hash()) + "\n"));
                _stream.Flush();
                _stream.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                problem ??= e.Message;
            }
            return problem == null;
        }

        public void Dispose() => _stream.Dispose();
    }

    /// <summary>A write-only stream that keeps the SHA-256 of what went through it.</summary>
    sealed class HashingStream(Stream inner) : Stream
    {
        readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public byte[] Hash() => _hash.GetHashAndReset();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            _hash.AppendData(buffer);
        }

        public override void WriteByte(byte value) => Write([value]);

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                _hash.Dispose();
            }
            base.Dispose(disposing);
        }
    }

    internal static string Hack((string Field, int Value) h) => h.Field + "=" + h.Value.ToString(CultureInfo.InvariantCulture);
}
