using System.Buffers;
using System.Collections.ObjectModel;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace SwoleSprint.Engine;

/// <summary>
/// Small saved values (gold, level, settings) under string keys.
/// Reads come from memory. Every write reaches prefs.json before it returns: the whole store goes to a
/// temporary file that is flushed to disk and then renamed over the old file, so a kill at any moment
/// leaves either the previous file or the new one, never a torn one.
/// A key has separate int, float and string slots: one component may keep a key as a float and
/// another as an int, and each reads back what it wrote. <see cref="Batch"/> makes several writes one save,
/// so one player action never reaches the disk half done.
/// Meant for the game thread; it takes no locks.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string TempFileName = "prefs.json.tmp";

    struct Entry
    {
        public bool HasInt, HasFloat;
        public int Int;
        public float Float;
        public string? String;

        public readonly bool IsEmpty => !HasInt && !HasFloat && String is null;
    }

    static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonWriterOptions Indented = Compact with { Indented = true, NewLine = "\n" };

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly List<string> _sortedKeys = [];
    readonly ReadOnlyCollection<string> _keysView;
    readonly ArrayBufferWriter<byte> _buffer = new();
    string? _path;
    readonly IPreferenceDisk _disk;
    // Set while the disk lags behind memory, so that writing an unchanged value still retries the save.
    bool _unsaved;
    int _batchDepth;
    bool _batchChanged;

    PreferenceStore(string? path, IPreferenceDisk disk)
    {
        _path = path;
        _disk = disk;
        _keysView = _sortedKeys.AsReadOnly();
    }

    /// <summary>The file every write goes to; null for a store that lives in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>How many times this session the file was written; a batch counts once.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Why the last save failed, while memory holds changes the disk does not; null when the file is up to date.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Every key that holds at least one value, sorted ordinal.</summary>
    public IReadOnlyList<string> Keys => _keysView;

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore InMemory() => new(null, PreferenceDisk.Real);

    /// <summary>A store in memory holding what <paramref name="json"/> (a file's content) holds; none when any of it does not read cleanly.</summary>
    public static PreferenceStore? InMemory(string json)
    {
        var store = InMemory();
        var dropped = new List<string>();
        return store.Load(Encoding.UTF8.GetBytes(json), dropped) is null && dropped.Count == 0 ? store : null;
    }

    /// <summary>
    /// Opens prefs.json in the data folder, creating the folder if needed. A file that is not a store at all
    /// is moved aside with a warning and the store starts empty. Keys that do not read cleanly are dropped
    /// with a warning naming them, a copy of the file as it was is kept aside, and every other key stays.
    /// A file that the system refuses to read (permissions, a device error) is not damaged: that throws
    /// <see cref="PreferenceReadException"/> and nothing is touched.
    /// </summary>
    public static PreferenceStore Open(string dataDir) => Open(dataDir, TimeProvider.System, PreferenceDisk.Real);

    internal static PreferenceStore Open(string dataDir, TimeProvider clock) => Open(dataDir, clock, PreferenceDisk.Real);

    internal static PreferenceStore Open(string dataDir, TimeProvider clock, IPreferenceDisk disk)
    {
        disk.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        // Left by a writer killed before its rename; that write never returned, so nothing is lost.
        TryDelete(disk, Path.Combine(dataDir, TempFileName));

        var store = new PreferenceStore(path, disk);
        if (!disk.Exists(path)) return store;

        byte[] bytes;
        try
        {
            bytes = disk.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceReadException(path, e);
        }
        var dropped = new List<string>();
        string? problem = store.Load(bytes, dropped);
        DateTime now = clock.GetUtcNow().UtcDateTime;
        if (problem is null && dropped.Count == 0) return store;

        if (problem is null)
        {
            // Some keys are bad: the good ones stay, the file as it was goes aside, and the clean store replaces it.
            string? copy = SetAside(disk, path, now, move: false);
            string what = string.Join("; ", dropped).ReplaceLineEndings(" ");
            if (copy is null)
            {
                Log.Warning($"preferences in {path}: dropped {what}; the file could not be copied aside, "
                    + "so the rest is kept and nothing is saved this session");
                store.GiveUpSaving("the damaged save could not be set aside");
                return store;
            }
            int kept = store._sortedKeys.Count;
            Log.Warning($"preferences in {path}: dropped {what}; kept {kept} other {(kept == 1 ? "key" : "keys")} and copied the file to {copy}");
            store.Save();
            return store;
        }

        problem = problem.ReplaceLineEndings(" ");
        string? movedTo = SetAside(disk, path, now, move: true);
        if (movedTo is null)
        {
            Log.Warning($"preferences in {path} could not be read ({problem}) nor moved aside; "
                + "starting from defaults and saving nothing this session");
            var unsaved = InMemory();
            unsaved.GiveUpSaving("the damaged save could not be set aside");
            return unsaved;
        }
        Log.Warning($"preferences in {path} could not be read ({problem}); moved the file to {movedTo} and starting from defaults");
        return new PreferenceStore(path, disk);
    }

    /// <summary>
    /// Runs <paramref name="changes"/> and saves what it wrote in one go: the file holds either none of them
    /// or all of them. Batches nest; the outermost one saves. What was written before an exception is saved too.
    /// </summary>
    public void Batch(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        _batchDepth++;
        try
        {
            changes();
        }
        finally
        {
            if (--_batchDepth == 0 && _batchChanged)
            {
                _batchChanged = false;
                Save();
            }
        }
    }

    /// <summary>Saves again if an earlier save failed; true when the file holds everything in memory.</summary>
    public bool TrySaveNow()
    {
        if (_unsaved) Save();
        return !_unsaved;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The value last stored with <see cref="SetInt"/>; floats and strings under the same key are not looked at.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var entry) && entry.HasInt ? entry.Int : defaultValue;

    /// <summary>The value last stored with <see cref="SetFloat"/>; ints and strings under the same key are not looked at.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var entry) && entry.HasFloat ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var entry) && entry.String is not null ? entry.String : defaultValue;

    public void SetInt(string key, int value)
    {
        ref var entry = ref SlotFor(key);
        if (entry.HasInt && entry.Int == value && !_unsaved) return;
        entry.HasInt = true;
        entry.Int = value;
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        ref var entry = ref SlotFor(key);
        // Bitwise, so that NaN counts as unchanged and -0 as a change.
        if (entry.HasFloat && BitConverter.SingleToInt32Bits(entry.Float) == BitConverter.SingleToInt32Bits(value) && !_unsaved) return;
        entry.HasFloat = true;
        entry.Float = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ref var entry = ref SlotFor(key);
        if (entry.String == value && !_unsaved) return;
        entry.String = value;
        Changed();
    }

    /// <summary>
    /// All entries as one JSON object, keys sorted ordinal, each mapped to the slots it holds:
    /// <c>{"Level":{"int":3},"availableInjector":{"int":2,"float":3}}</c>. This is also the file's content.
    /// </summary>
    public string ToJson(bool indented)
    {
        var buffer = new ArrayBufferWriter<byte>();
        WriteJson(buffer, indented);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    ref Entry SlotFor(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool existed);
        if (!existed) InsertSorted(key);
        return ref entry;
    }

    void InsertSorted(string key)
    {
        int at = _sortedKeys.BinarySearch(key, StringComparer.Ordinal);
        if (at < 0) _sortedKeys.Insert(~at, key);
    }

    void Changed()
    {
        if (_batchDepth > 0) _batchChanged = true;
        else Save();
    }

    void Save()
    {
        if (_path is null) return;
        string temp = Path.Combine(Path.GetDirectoryName(_path)!, TempFileName);
        try
        {
            _buffer.ResetWrittenCount();
            WriteJson(_buffer, indented: true);
            _disk.WriteFlushed(temp, _buffer.WrittenSpan);
            _disk.Replace(temp, _path);
            SaveCount++;
            _unsaved = false;
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Memory keeps the value and the next write saves everything; one line per failing stretch.
            if (!_unsaved) Log.Error($"could not save preferences to {_path}: {e.Message}");
            _unsaved = true;
            SaveProblem = e.Message;
            TryDelete(_disk, temp);
        }
    }

    // The file on disk must not be overwritten: this session keeps its progress in memory, and says so.
    void GiveUpSaving(string why)
    {
        _path = null;
        _unsaved = true;
        SaveProblem = why;
    }

    void WriteJson(IBufferWriter<byte> output, bool indented)
    {
        using var writer = new Utf8JsonWriter(output, indented ? Indented : Compact);
        writer.WriteStartObject();
        foreach (string key in _sortedKeys)
        {
            var entry = _entries[key];
            writer.WriteStartObject(key);
            if (entry.HasInt) writer.WriteNumber("int", entry.Int);
            if (entry.HasFloat)
            {
                // JSON has no number for NaN or the infinities, so those go as strings.
                float f = entry.Float;
                if (float.IsFinite(f)) writer.WriteNumber("float", f);
                else writer.WriteString("float", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
            if (entry.String is not null) writer.WriteString("string", entry.String);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Fills the store from the file's bytes. Returns what is wrong with the file as a whole, or null; keys
    /// that do not read cleanly are left out and described in <paramref name="dropped"/>.
    /// </summary>
    string? Load(ReadOnlyMemory<byte> json, List<string> dropped)
    {
        // A hand edit may have added a byte order mark.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        if (!Utf8.IsValid(json.Span)) return "the file is not UTF-8 text";
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected an object at the top, found {root.ValueKind}";
            foreach (var property in root.EnumerateObject())
            {
                if (ReadEntry(property, out var entry) is string bad)
                {
                    dropped.Add(bad);
                    continue;
                }
                if (entry.IsEmpty) continue;
                if (!_entries.ContainsKey(property.Name)) InsertSorted(property.Name);
                _entries[property.Name] = entry;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    /// <summary>One key's slots; returns what is wrong with them, or null.</summary>
    static string? ReadEntry(JsonProperty property, out Entry entry)
    {
        entry = default;
        if (property.Value.ValueKind != JsonValueKind.Object)
            return $"\"{property.Name}\" (holds {property.Value.ValueKind}, not an object of slots)";
        foreach (var slot in property.Value.EnumerateObject())
        {
            var value = slot.Value;
            switch (slot.Name)
            {
                case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out entry.Int):
                    entry.HasInt = true;
                    break;
                case "float" when TryReadFloat(value, out entry.Float):
                    entry.HasFloat = true;
                    break;
                case "string" when value.ValueKind == JsonValueKind.String:
                    entry.String = value.GetString();
                    break;
                default:
                    return $"\"{property.Name}\" (bad \"{slot.Name}\" slot: {Clip(value.GetRawText())})";
            }
        }
        return null;
    }

    static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";

    static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number) return value.TryGetSingle(out result) && float.IsFinite(result);
        result = value.ValueKind != JsonValueKind.String ? 0f : value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        // Only the values JSON has no number for are kept as strings.
        return !float.IsFinite(result);
    }

    /// <summary>Moves (or copies) a damaged file to a name of its own next to it; returns the new path, or null.</summary>
    static string? SetAside(IPreferenceDisk disk, string path, DateTime utcNow, bool move)
    {
        string dir = Path.GetDirectoryName(path)!;
        string stem = $"prefs.damaged-{utcNow:yyyyMMdd-HHmmss}";
        try
        {
            string target = Path.Combine(dir, stem + ".json");
            for (int n = 2; disk.Exists(target); n++) target = Path.Combine(dir, $"{stem}-{n}.json");
            if (move) disk.MoveNew(path, target);
            else disk.CopyNew(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryDelete(IPreferenceDisk disk, string path)
    {
        try
        {
            disk.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The saved progress exists but the system refuses to read it; it is not damaged, so nothing was touched.</summary>
public sealed class PreferenceReadException(string path, Exception inner)
    : IOException($"cannot read the saved progress in {path}: {inner.Message}", inner)
{
    public string FilePath { get; } = path;
}

/// <summary>The few file operations the store makes; tests stand in a disk that fails.</summary>
internal interface IPreferenceDisk
{
    bool Exists(string path);
    byte[] ReadAll(string path);
    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the device.</summary>
    void WriteFlushed(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Renames over the target, atomically.</summary>
    void Replace(string from, string to);
    void MoveNew(string from, string to);
    void CopyNew(string from, string to);
    void Delete(string path);
    void CreateDirectory(string path);
}

sealed class PreferenceDisk : IPreferenceDisk
{
    public static readonly PreferenceDisk Real = new();

    public bool Exists(string path) => Path.Exists(path);

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void MoveNew(string from, string to) => File.Move(from, to, overwrite: false);

    public void CopyNew(string from, string to) => File.Copy(from, to, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
