using System.Text.Json;
using System.Text.Json.Nodes;

namespace SwoleSprint.Engine;

/// <summary>
/// The player's settings, kept apart from the progress in settings.json in the data folder: one flat JSON
/// object of named numbers and switches (<c>{"musicVolume": 0.7, "effectsVolume": 1}</c>). Each setting is
/// read with its default and its range, so a missing, mistyped or out-of-range value falls back on its own
/// without losing the others; keys this build does not know are kept as they are. Every change is written at
/// once through a temporary file renamed over the old one. A file that is not a JSON object is moved aside
/// and the settings start from their defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    const string TempFileName = "settings.json.tmp";

    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const float DefaultMusicVolume = 0.7f;
    public const float DefaultEffectsVolume = 1f;
    public const string FullscreenKey = "fullscreen";
    public const string VSyncKey = "vsync";
    public const string FrameCounterKey = "frameCounter";
    public const string WindowWidthKey = "windowWidth";
    public const string WindowHeightKey = "windowHeight";
    public const string WindowXKey = "windowX";
    public const string WindowYKey = "windowY";

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly string? _path;
    readonly JsonObject _values;
    bool _unsaved;

    SettingsStore(string? path, JsonObject values)
    {
        _path = path;
        _values = values;
    }

    /// <summary>Where the settings are written; none for settings kept in memory.</summary>
    public string? FilePath => _path;

    public static SettingsStore InMemory() => new(null, new JsonObject());

    /// <summary>Opens settings.json in <paramref name="dataDir"/>; never fails because of the file.</summary>
    public static SettingsStore Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return new SettingsStore(path, new JsonObject());
        string problem;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject values) return new SettingsStore(path, values);
            problem = "not a JSON object";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ");
        }
        string aside = Path.Combine(dataDir, $"settings.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}.json");
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"settings in {path} could not be read ({problem}); moved the file to {aside} and starting from defaults");
            return new SettingsStore(path, new JsonObject());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings in {path} could not be read ({problem}) nor moved aside; using defaults and saving nothing this session");
            return InMemory();
        }
    }

    public float MusicVolume
    {
        get => GetFloat(MusicVolumeKey, DefaultMusicVolume, 0f, 1f);
        set => SetFloat(MusicVolumeKey, MathEx.Clamp01(value));
    }

    public float EffectsVolume
    {
        get => GetFloat(EffectsVolumeKey, DefaultEffectsVolume, 0f, 1f);
        set => SetFloat(EffectsVolumeKey, MathEx.Clamp01(value));
    }

    public bool Fullscreen
    {
        get => GetBool(FullscreenKey, false);
        set => SetBool(FullscreenKey, value);
    }

    public bool VSync
    {
        get => GetBool(VSyncKey, true);
        set => SetBool(VSyncKey, value);
    }

    /// <summary>The frame counter overlay of the window (F3 switches it too).</summary>
    public bool FrameCounter
    {
        get => GetBool(FrameCounterKey, false);
        set => SetBool(FrameCounterKey, value);
    }

    /// <summary>The window's size and place when it last closed out of fullscreen; none before that.</summary>
    public (int Width, int Height, int X, int Y)? WindowPlace
    {
        get
        {
            int w = GetInt(WindowWidthKey, 0, 90, 16384), h = GetInt(WindowHeightKey, 0, 160, 16384);
            if (w == 0 || h == 0) return null;
            return (w, h, GetInt(WindowXKey, int.MinValue, -100_000, 100_000), GetInt(WindowYKey, int.MinValue, -100_000, 100_000));
        }
        set
        {
            if (value is not var (w, h, x, y)) return;
            SetInt(WindowWidthKey, w);
            SetInt(WindowHeightKey, h);
            SetInt(WindowXKey, x);
            SetInt(WindowYKey, y);
        }
    }

    /// <summary>Raised with the key after a setting changed (the window host follows fullscreen and vsync).</summary>
    public event Action<string>? Changed;

    /// <summary>A number setting; the default when it is missing, not a number or outside <paramref name="min"/>..<paramref name="max"/>.</summary>
    public float GetFloat(string key, float defaultValue, float min = float.MinValue, float max = float.MaxValue) =>
        _values[key] is JsonValue v && v.TryGetValue(out double d) && d >= min && d <= max ? (float)d : defaultValue;

    /// <summary>A whole-number setting, checked as <see cref="GetFloat"/>.</summary>
    public int GetInt(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue) =>
        _values[key] is JsonValue v && v.TryGetValue(out int n) && n >= min && n <= max ? n : defaultValue;

    /// <summary>A switch; the default when it is missing or not true/false.</summary>
    public bool GetBool(string key, bool defaultValue) =>
        _values[key] is JsonValue v && v.TryGetValue(out bool b) ? b : defaultValue;

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A setting is a finite number.");
        // Stored as a double, as a file read back holds it: 0.7, not 0.699999988.
        Set(key, JsonValue.Create(Math.Round((double)value, 4)));
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetBool(string key, bool value) => Set(key, JsonValue.Create(value));

    void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values[key] is JsonNode old && JsonNode.DeepEquals(old, value)) return;
        _values[key] = value;
        Save();
        Changed?.Invoke(key);
    }

    public string ToJson() => _values.ToJsonString(Indented);

    void Save()
    {
        if (_path is null) return;
        string temp = Path.Combine(Path.GetDirectoryName(_path)!, TempFileName);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, _values, Indented);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Memory keeps the value; one line per failing stretch.
            if (!_unsaved) Log.Error($"could not save settings to {_path}: {e.Message}");
            _unsaved = true;
        }
    }
}
