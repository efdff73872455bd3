/*
 * Reads the publisher's JSON settings, checks them field by field and merges in keys from
 * environment variables. Load fetches the text and passes it to Parse, which reads the groups, the
 * active index and then the keys. The first problem found ends the reading through Failed, which
 * still returns a usable object with ads off, so callers test Problem instead of catching
 * exceptions for a missing or malformed file. Instances come only from these methods, and their
 * properties have no setters.
 */
using System.Text.Json;

namespace SwoleSprint.Game;

/// <summary>The ad switches of one test group.</summary>
public sealed record TestGroupSettings
{
    /// <summary>Whether the ad mediation is started at all.</summary>
    public bool isMediationEnabled { get; init; }
    public bool isBannerEnabled { get; init; }
    public bool isInterstitialEnabled { get; init; }
    /// <summary>Seconds of unscaled time between interstitials.</summary>
    public float interstitialCooldown { get; init; }
    public bool isRewardedVideoEnabled { get; init; }
    public bool isOfferwallEnabled { get; init; }

    /// <summary>No ads of any kind.</summary>
    public static readonly TestGroupSettings Disabled = new();
}

/// <summary>The services' keys and identifiers. Never printed: <see cref="ToString"/> hides them.</summary>
public sealed class ServiceKeys
{
    /// <summary>
    /// An empty string means that neither the file nor the environment gave the key; the same holds
    /// for the other three.
    /// </summary>
    public string AnalyticsGameKey { get; init; } = "";
    public string AnalyticsSecretKey { get; init; } = "";
    public string AttributionAppToken { get; init; } = "";
    public string AdMediationAppKey { get; init; } = "";

    /// <summary>Environment variables that override the file's values, by the JSON field they replace.</summary>
    public static readonly IReadOnlyList<(string Variable, string Field)> EnvironmentVariables =
    [
        ("SWOLE_SPRINT_ANALYTICS_GAME_KEY", "analytics.gameKey"),
        ("SWOLE_SPRINT_ANALYTICS_SECRET_KEY", "analytics.secretKey"),
        ("SWOLE_SPRINT_ATTRIBUTION_APP_TOKEN", "attribution.appToken"),
        ("SWOLE_SPRINT_AD_MEDIATION_APP_KEY", "adMediation.appKey"),
    ];

    internal IEnumerable<string> All => [AnalyticsGameKey, AnalyticsSecretKey, AttributionAppToken, AdMediationAppKey];

    /// <summary>
    /// Keeps keys out of log lines and interpolated strings that include this object.
    /// </summary>
    public override string ToString() => "ServiceKeys (hidden)";
}

/// <summary>
/// The publisher settings asset at the resource path "ZentrikSDK/Settings": test groups with their ad
/// switches, the active group and the services' keys. A file that cannot be used gives ads disabled
/// and says why in <see cref="Problem"/> (naming the field, never a key's value).
/// </summary>
public sealed class ZentrikSDKSettings
{
    public const string ResourcePath = "ZentrikSDK/Settings";

    /// <summary>
    /// Comments are allowed in the file, but a trailing comma still makes it invalid.
    /// </summary>
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Private, so that an instance without a Problem has passed the checks in Parse, and its
    /// active index lies within the groups.
    /// </summary>
    ZentrikSDKSettings(string source, IReadOnlyList<TestGroupSettings> groups, int active, ServiceKeys keys, string? problem)
    {
        Source = source;
        TestGroups = groups;
        ActiveTestGroupIndex = active;
        Keys = keys;
        Problem = problem;
    }

    /// <summary>Where the settings came from, for log lines.</summary>
    public string Source { get; }

    public IReadOnlyList<TestGroupSettings> TestGroups { get; }

    /// <summary>1-based index into <see cref="TestGroups"/>.</summary>
    public int ActiveTestGroupIndex { get; }

    /// <summary>
    /// The index counts from 1, so group 1 is element 0. Parse has checked the range, so the lookup
    /// cannot fall outside the list.
    /// </summary>
    public TestGroupSettings ActiveTestGroup =>
        Problem == null ? TestGroups[ActiveTestGroupIndex - 1] : TestGroupSettings.Disabled;

    public ServiceKeys Keys { get; }

    /// <summary>Why the file could not be used; null when it could.</summary>
    public string? Problem { get; }

    /// <summary>The settings file next to the program: Resources/ZentrikSDK/Settings.json.</summary>
    public static string DefaultFilePath =>
        Path.Combine(AppContext.BaseDirectory, "Resources", "ZentrikSDK", "Settings.json");

    /// <summary>
    /// Reads the given file or the default one; a null environment means the process's own
    /// variables. A missing or unreadable file gives a result with Problem set, while exceptions of
    /// other kinds reach the caller.
    /// </summary>
    public static ZentrikSDKSettings Load(string? filePath = null, Func<string, string?>? environment = null)
    {
        filePath ??= DefaultFilePath;
        // Log lines show the resource path even when another file path was passed in.
        string source = ResourcePath;
        string text;
        try
        {
            text = File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The exception's own message is left out; the log gets one of these two fixed
            // reasons.
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read";
            return Failed(source, why, environment);
        }
        return Parse(text, source, environment);
    }

    /// <summary>Reads settings from JSON text; <paramref name="environment"/> defaults to the process's variables.</summary>
    public static ZentrikSDKSettings Parse(string json, string source = ResourcePath, Func<string, string?>? environment = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException)
        {
            // The parser's message may quote the text around the error, which can hold a key.
            return Failed(source, "the file is not valid JSON", environment);
        }
        // The document can be disposed on return, because the groups and keys hold copied values
        // and strings rather than JSON elements.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Failed(source, "the file must hold a JSON object", environment);

            if (!root.TryGetProperty("testGroups", out var groupsJson) || groupsJson.ValueKind != JsonValueKind.Array)
                return Failed(source, "testGroups must be a list of test groups", environment);
            var groups = new List<TestGroupSettings>();
            // Counts from 1, so a message about testGroups[2] means the same group that
            // activeTestGroup 2 selects.
            int n = 0;
            foreach (var g in groupsJson.EnumerateArray())
            {
                n++;
                var group = ReadGroup(g, $"testGroups[{n}]", out string? problem);
                // One bad group rejects the whole file, even when it is not the active one.
                if (group == null) return Failed(source, problem!, environment);
                groups.Add(group);
            }
            // Without a group the default index of 1 would point at nothing.
            if (groups.Count == 0) return Failed(source, "testGroups must hold at least one test group", environment);

            int active = 1;
            // The field may be left out, which selects group 1. When present it must be a JSON
            // number that is whole and in range: with two groups, 0, 3, 1.5 and "2" are all
            // refused.
            if (root.TryGetProperty("activeTestGroup", out var activeJson) &&
                (activeJson.ValueKind != JsonValueKind.Number || !activeJson.TryGetInt32(out active) || active < 1 || active > groups.Count))
                return Failed(source, $"activeTestGroup must be a whole number from 1 to {groups.Count}", environment);

            var keys = new Dictionary<string, string>();
            // The list of variables doubles as the list of key fields to read, so a new key needs
            // an entry there as well as in WithEnvironment.
            foreach (var (_, field) in ServiceKeys.EnvironmentVariables)
            {
                string value = "";
                // "analytics.gameKey" splits at the dot into the section "analytics" and the name
                // "gameKey".
                var (section, name) = (field[..field.IndexOf('.')], field[(field.IndexOf('.') + 1)..]);
                // A missing section or key is no problem and leaves the value empty; one of the
                // wrong type rejects the file.
                if (root.TryGetProperty(section, out var sectionJson))
                {
                    if (sectionJson.ValueKind != JsonValueKind.Object) return Failed(source, $"{section} must be an object", environment);
                    if (sectionJson.TryGetProperty(name, out var v))
                    {
                        if (v.ValueKind != JsonValueKind.String) return Failed(source, $"{field} must be a string", environment);
                        value = v.GetString()!;
                    }
                }
                keys[field] = value;
            }
            return new ZentrikSDKSettings(source, groups, active, WithEnvironment(keys, environment), null);
        }
    }

    /// <summary>
    /// Returns the group, or null with the reason in problem. The five switches and the cooldown
    /// are all required, so a misspelt name is reported rather than read as false.
    /// </summary>
    static TestGroupSettings? ReadGroup(JsonElement g, string where, out string? problem)
    {
        problem = null;
        if (g.ValueKind != JsonValueKind.Object)
        {
            problem = $"{where} must be an object";
            return null;
        }
        bool Flag(string name, ref string? why)
        {
            // Once one switch has failed the rest are skipped, so the message names the first bad
            // one in the order they are read below.
            if (why != null) return false;
            if (g.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            why = $"{where}.{name} must be true or false";
            return false;
        }
        string? err = null;
        var s = new TestGroupSettings
        {
            isMediationEnabled = Flag("isMediationEnabled", ref err),
            isBannerEnabled = Flag("isBannerEnabled", ref err),
            isInterstitialEnabled = Flag("isInterstitialEnabled", ref err),
            isRewardedVideoEnabled = Flag("isRewardedVideoEnabled", ref err),
            isOfferwallEnabled = Flag("isOfferwallEnabled", ref err),
        };
        if (err != null)
        {
            problem = err;
            return null;
        }
        // A number too large for a float, such as 1e39, can be read as infinity, which the finite
        // test then refuses.
        if (!g.TryGetProperty("interstitialCooldown", out var c) || c.ValueKind != JsonValueKind.Number ||
            !c.TryGetSingle(out float cooldown) || !float.IsFinite(cooldown) || cooldown < 0f)
        {
            problem = $"{where}.interstitialCooldown must be a number of seconds, 0 or more";
            return null;
        }
        return s with { interstitialCooldown = cooldown };
    }

    /// <summary>
    /// One disabled group with index 1 keeps the list and index consistent. Keys from the file are
    /// not used, but those from the environment are.
    /// </summary>
    static ZentrikSDKSettings Failed(string source, string problem, Func<string, string?>? environment) =>
        new(source, [TestGroupSettings.Disabled], 1, WithEnvironment(new Dictionary<string, string>(), environment), problem);

    /// <summary>
    /// Builds the keys, with a non-empty environment value winning over the file's.
    /// </summary>
    static ServiceKeys WithEnvironment(Dictionary<string, string> fromFile, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string Key(string field)
        {
            // First throws for a field that is missing from the list, so the names used below must
            // match it exactly.
            string variable = ServiceKeys.EnvironmentVariables.First(v => v.Field == field).Variable;
            string? env = environment(variable);
            // A variable set to an empty string counts as unset and cannot blank out a key from
            // the file.
            if (!string.IsNullOrEmpty(env)) return env;
            return fromFile.TryGetValue(field, out var v) ? v : "";
        }
        return new ServiceKeys
        {
            AnalyticsGameKey = Key("analytics.gameKey"),
            AnalyticsSecretKey = Key("analytics.secretKey"),
            AttributionAppToken = Key("attribution.appToken"),
            AdMediationAppKey = Key("adMediation.appKey"),
        };
    }

    /// <summary>
    /// Gives counts or the problem, and leaves the keys out.
    /// </summary>
    public override string ToString() =>
        Problem == null ? $"{Source}: {TestGroups.Count} test group(s), active {ActiveTestGroupIndex}" : $"{Source}: unusable ({Problem})";
}
