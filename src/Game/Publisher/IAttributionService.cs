namespace SwoleSprint.Game;

/// <summary>The attribution (user-acquisition) service: it is handed events made with <see cref="AttributionEvent"/>.</summary>
public interface IAttributionService
{
    void Initialize(string appToken);

    void TrackEvent(AttributionEvent e);
}

/// <summary>One attribution event: its kind and its named fields, in order.</summary>
public sealed class AttributionEvent
{
    AttributionEvent(string kind, params (string Name, object? Value)[] fields)
    {
        Kind = kind;
        Fields = fields;
    }

    public string Kind { get; }

    /// <summary>Values are strings (possibly null) or numbers.</summary>
    public IReadOnlyList<(string Name, object? Value)> Fields { get; }

    public static AttributionEvent LevelStart(string name, string id) => new("level start", ("name", name), ("id", id));
    public static AttributionEvent LevelFail(string name, string id) => new("level fail", ("name", name), ("id", id));
    public static AttributionEvent LevelFinish(string name, string id) => new("level finish", ("name", name), ("id", id));

    public static AttributionEvent Named(string? name) => new("event", ("name", name));

    public static AttributionEvent Event(string? name, string? category, string? element, string? action) =>
        new("event", ("name", name), ("category", category), ("element", element), ("action", action));

    public static AttributionEvent Custom(string? name, string? category, string? element, string? action, double value, string unit) =>
        new("custom", ("name", name), ("category", category), ("element", element), ("action", action), ("value", value), ("unit", unit));

    public static AttributionEvent Ad(AdFormat format, ZentrikSDK.Tracking.AdEvent action, string? sdkName, string? newtwork, string? placement) =>
        new("ad", ("format", FormatName(format)), ("action", action.ToString().ToLowerInvariant()),
            ("sdkName", sdkName), ("newtwork", newtwork), ("placement", placement));

    /// <summary>The words both services' records use for a format.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.RewardedVideo => "rewarded video",
        _ => "banner",
    };

    public override string ToString() => Kind + " " + string.Join(", ", Fields.Select(f => $"{f.Name}={f.Value}"));
}
