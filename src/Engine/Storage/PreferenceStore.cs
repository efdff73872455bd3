using System.Buffers;
using System.Collections.ObjectModel;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SwoleSprint.Engine;

/// <summary>
/// Small saved values (gold, level, settings) under string keys.
/// Reads come from memory. Every write reaches prefs.json before it returns: the whole store goes to a
/// temporary file that is flushed to disk and then renamed over the old file, so a kill at any moment
/// leaves either the previous file or the new one, never a torn one.
/// A key has separate int, float and string slots: one component may keep a key as a float and
/// another as an int, and each reads back what it wrote.
/// Meant for the game thread; it takes no locks.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    const string TempFileName = "prefs.json.tmp";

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
    readonly string? _path;
    // Set while the disk lags behind memory, so that writing an unchanged value still retries the save.
    bool _unsaved;

    PreferenceStore(string? path)
    {
        _path = path;
        _keysView = _sortedKeys.AsReadOnly();
    }

    /// <summary>The file every write goes to; null for a store that lives in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Every key that holds at least one value, sorted ordinal.</summary>
    public IReadOnlyList<string> Keys => _keysView;

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens prefs.json in the data folder, creating the folder if needed. A file that cannot be read is
    /// moved aside with a warning and the store starts empty; opening never fails because of the file.
    /// </summary>
    public static PreferenceStore Open(string dataDir) => Open(dataDir, TimeProvider.System);

    internal static PreferenceStore Open(string dataDir, TimeProvider clock)
    {
        Directory.CreateDirectory(dataDir);
        // Left by a writer killed before its rename; that write never returned, so nothing is lost.
        TryDelete(Path.Combine(dataDir, TempFileName));

        string path = Path.Combine(dataDir, FileName);
        var store = new PreferenceStore(path);
        if (!Path.Exists(path)) return store;

        string? problem;
        try
        {
            problem = store.Load(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return store;

        problem = problem.ReplaceLineEndings(" ");
        string? movedTo = MoveAside(path, clock.GetUtcNow().UtcDateTime);
        if (movedTo is null)
        {
            Log.Warning($"preferences in {path} could not be read ({problem}) nor moved aside; "
                + "starting from defaults and saving nothing this session");
            return InMemory();
        }
        Log.Warning($"preferences in {path} could not be read ({problem}); moved the file to {movedTo} and starting from defaults");
        return new PreferenceStore(path);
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
        Save();
    }

    public void SetFloat(string key, float value)
    {
        ref var entry = ref SlotFor(key);
        // Bitwise, so that NaN counts as unchanged and -0 as a change.
        if (entry.HasFloat && BitConverter.SingleToInt32Bits(entry.Float) == BitConverter.SingleToInt32Bits(value) && !_unsaved) return;
        entry.HasFloat = true;
        entry.Float = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ref var entry = ref SlotFor(key);
        if (entry.String == value && !_unsaved) return;
        entry.String = value;
        Save();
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

    void Save()
    {
        if (_path is null) return;
        string temp = Path.Combine(Path.GetDirectoryName(_path)!, TempFileName);
        try
        {
            _buffer.ResetWrittenCount();
            WriteJson(_buffer, indented: true);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Memory keeps the value and the next write saves everything; one line per failing stretch.
            if (!_unsaved) Log.Error($"could not save preferences to {_path}: {e.Message}");
            _unsaved = true;
            TryDelete(temp);
        }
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

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    string? Load(ReadOnlyMemory<byte> json)
    {
        // A hand edit may have added a byte order mark.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected an object at the top, found {root.ValueKind}";
            foreach (var property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Object)
                    return $"\"{property.Name}\" holds {property.Value.ValueKind}, not an object of slots";
                var entry = default(Entry);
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
                            return $"\"{property.Name}\" has a bad \"{slot.Name}\" slot: {value.GetRawText()}";
                    }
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

    /// <summary>Renames a damaged file to a name of its own next to it; returns the new path, or null.</summary>
    static string? MoveAside(string path, DateTime utcNow)
    {
        string dir = Path.GetDirectoryName(path)!;
        string stem = $"prefs.damaged-{utcNow:yyyyMMdd-HHmmss}";
        try
        {
            string target = Path.Combine(dir, stem + ".json");
            for (int n = 2; Path.Exists(target); n++) target = Path.Combine(dir, $"{stem}-{n}.json");
            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
