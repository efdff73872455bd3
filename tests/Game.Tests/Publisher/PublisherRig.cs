using System.Text.Json;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Publisher;

/// <summary>
/// A headless world with the publisher SDK running on the real stand-ins: events go to a scratch
/// events file, ads to a headless presenter that waits for <see cref="HeadlessAdPresenter.Press"/>.
/// </summary>
sealed class PublisherRig : IDisposable
{
    /// <summary>
    /// SettingsWith edits this text by exact match, so a different value or spacing here would make
    /// its replacements do nothing, without an error.
    /// </summary>
    public const string Settings = """
        {
          "testGroups": [
            { "isMediationEnabled": true, "isBannerEnabled": false, "isInterstitialEnabled": true,
              "interstitialCooldown": 3, "isRewardedVideoEnabled": true, "isOfferwallEnabled": false }
          ],
          "analytics": { "gameKey": "g", "secretKey": "s" },
          "attribution": { "appToken": "t" },
          "adMediation": { "appKey": "a" }
        }
        """;

    /// <summary>One test group, as <see cref="Settings"/> but with these switches.</summary>
    public static string SettingsWith(bool mediation = true, bool banner = false, bool interstitial = true, bool rewarded = true, float cooldown = 3f) =>
        Settings.Replace("\"isMediationEnabled\": true", $"\"isMediationEnabled\": {Json(mediation)}")
            .Replace("\"isBannerEnabled\": false", $"\"isBannerEnabled\": {Json(banner)}")
            .Replace("\"isInterstitialEnabled\": true", $"\"isInterstitialEnabled\": {Json(interstitial)}")
            .Replace("\"isRewardedVideoEnabled\": true", $"\"isRewardedVideoEnabled\": {Json(rewarded)}")
            .Replace("\"interstitialCooldown\": 3", $"\"interstitialCooldown\": {cooldown.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Converting a bool to text in C# gives "True" or "False", which JSON does not accept.
    /// </summary>
    static string Json(bool b) => b ? "true" : "false";

    /// <summary>
    /// Read by the field initializer, before the constructor body turns the switch off, so Dispose
    /// can put the earlier value back.
    /// </summary>
    readonly bool _logToStderr = Log.ToStandardError;
    readonly List<string> _log = new();

    public PublisherRig(string? settingsJson = Settings, bool withSdk = true, Func<string, string?>? environment = null)
    {
        Log.ToStandardError = false;
        Directory.CreateDirectory(Dir);
        EventsPath = Path.Combine(Dir, "events.jsonl");
        Host = new HeadlessHost();
        W.LogWritten += OnLog;
        // Attached after the host exists, so the listeners belong to its world, and before the SDK
        // component is added, so its first events are counted.
        ZentrikSDK.Monetization.OnAdStart += OnAdStart;
        ZentrikSDK.Monetization.OnAdStop += OnAdStop;
        ZentrikSDK.Monetization.OnRewardedVideoAvailabilityChanged += OnAvailability;
        Presenter = new HeadlessAdPresenter(answerAfterSeconds: null);
        Ads = new AdMediationStandIn(Presenter) { LoadSeconds = 0.5f };
        if (withSdk) Sdk = AddSdk(settingsJson ?? Settings, environment);
    }

    public HeadlessHost Host { get; }
    public World W => Host.World;
    /// <summary>
    /// The initializer runs before the constructor body, which creates this directory. The GUID
    /// keeps rigs that exist together in separate directories.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "swole-publisher-" + Guid.NewGuid().ToString("N"));
    public string EventsPath { get; }
    public HeadlessAdPresenter Presenter { get; }
    public AdMediationStandIn Ads { get; }
    /// <summary>
    /// Set by the constructor alone: it stays null with withSdk false, even after a later AddSdk,
    /// whose return value is the component to use.
    /// </summary>
    public ZentrikSDKBehaviour? Sdk { get; }
    public AnalyticsStandIn? Analytics { get; private set; }
    public AttributionStandIn? Attribution { get; private set; }

    /// <summary>Another runtime component on the real stand-ins, writing to this rig's events file.</summary>
    public ZentrikSDKBehaviour AddSdk(string settingsJson = Settings, Func<string, string?>? environment = null)
    {
        // The default lookup answers null for every name, so variables set on the machine cannot
        // change a test's keys.
        var settings = ZentrikSDKSettings.Parse(settingsJson, environment: environment ?? (_ => null));
        var file = new EventsFile(EventsPath);
        Analytics = new AnalyticsStandIn(file);
        Attribution = new AttributionStandIn(file);
        var services = new PublisherServices(Analytics, Attribution, Ads, file);
        return new SceneObject("ZentrikSDK").AddComponent<ZentrikSDKBehaviour>(b => b.Use(services, settings));
    }

    public float Now => W.Clock.RealNow;

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunReal(float seconds)
    {
        // The small margin absorbs rounding in the summed frame times, which could otherwise leave
        // the clock just short of the end and cost an extra frame.
        double end = W.Clock.RealNowPrecise + seconds - 1e-6;
        while (W.Clock.RealNowPrecise < end) Host.Step();
    }

    public void RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        double end = W.Clock.RealNowPrecise + maxSeconds;
        // The condition is tested before the first step, so one that already holds uses no frame.
        while (!condition())
        {
            if (W.Clock.RealNowPrecise > end) throw new TimeoutException("The condition did not hold in time.");
            Host.Step();
        }
    }

    /// <summary>Every line of the events file, parsed.</summary>
    public List<JsonElement> Events()
    {
        // No file means that nothing has been recorded yet, which counts as an empty list.
        if (!File.Exists(EventsPath)) return new();
        using var reader = new StreamReader(new FileStream(EventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Each element below is cloned so that it does not depend on the JsonDocument it was
        // parsed from.
        var list = new List<JsonElement>();
        while (reader.ReadLine() is { } line) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }

    public List<JsonElement> Events(string service, string kind) =>
        Events().Where(e => e.Str("service") == service && e.Str("kind") == kind).ToList();

    /// <summary>The attribution ad lines as (format, action, placement).</summary>
    public List<(string?, string?, string?)> AttributedAds() =>
        Events("attribution", "ad").Select(e => (e.Str("format"), e.Str("action"), e.Str("placement"))).ToList();

    public string EventsText => File.Exists(EventsPath) ? File.ReadAllText(EventsPath) : "";

    public IReadOnlyList<string> LogLines
    {
        // Returns a copy made under the lock, so a caller can go through it while further lines
        // are logged.
        get { lock (_log) return _log.ToList(); }
    }

    /// <summary>What the facade's ad events said.</summary>
    public int AdStarts, AdStops;
    public readonly List<bool> Availability = new();

    void OnAdStart() => AdStarts++;
    void OnAdStop() => AdStops++;
    void OnAvailability(bool available) => Availability.Add(available);

    void OnLog(string line)
    {
        lock (_log) _log.Add(line);
    }

    public void Dispose()
    {
        // The listeners go with the world.
        Host.Dispose();
        Log.ToStandardError = _logToStderr;
        // A directory that cannot be removed because of an I/O error is left behind and does not
        // fail the test.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

static class JsonElementExtensions
{
    /// <summary>
    /// Gives null for a missing field, a JSON null and any value that is not a string, so it cannot
    /// tell these apart.
    /// </summary>
    public static string? Str(this JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Unlike Str, this throws when the field is missing. Null entries in the array are kept as
    /// null.
    /// </summary>
    public static string?[] Strings(this JsonElement e, string name) =>
        e.GetProperty(name).EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Null ? null : x.GetString()).ToArray();

    /// <summary>The line's own fields after service and kind, without the time.</summary>
    public static string[] FieldNames(this JsonElement e) =>
        e.EnumerateObject().Select(p => p.Name).Where(n => n is not ("service" or "kind" or "time")).ToArray();
}
