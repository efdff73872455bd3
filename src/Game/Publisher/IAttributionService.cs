namespace SwoleSprint.Game;

/// <summary>The attribution (user-acquisition) service: it is handed events made with <see cref="AttributionEvent"/>.</summary>
public interface IAttributionService
{
    void Initialize(string appToken);

    void TrackEvent(AttributionEvent e);
}

/// <summary>
/// One attribution event: its kind and its named fields, in order. The facade fills one event per set of services
/// again for every event it sends, so a service reads it during <see cref="IAttributionService.TrackEvent"/> and
/// keeps nothing of it.
/// </summary>
public sealed class AttributionEvent
{
    const int MaxFields = 6;

    readonly (string Name, object? Value)[] _fields = new (string, object?)[MaxFields];

    public string Kind { get; private set; } = "";

    public int FieldCount { get; private set; }

    /// <summary>A value is a string (possibly null) or a number.</summary>
    public (string Name, object? Value) Field(int index) =>
        (uint)index < (uint)FieldCount ? _fields[index] : throw new ArgumentOutOfRangeException(nameof(index));

    AttributionEvent Begin(string kind)
    {
        Kind = kind;
        Array.Clear(_fields);
        FieldCount = 0;
        return this;
    }

    AttributionEvent With(string name, object? value)
    {
        _fields[FieldCount++] = (name, value);
        return this;
    }

    public AttributionEvent LevelStart(string name, string id) => Begin("level start").With("name", name).With("id", id);
    public AttributionEvent LevelFail(string name, string id) => Begin("level fail").With("name", name).With("id", id);
    public AttributionEvent LevelFinish(string name, string id) => Begin("level finish").With("name", name).With("id", id);

    public AttributionEvent Named(string? name) => Begin("event").With("name", name);

    public AttributionEvent Event(string? name, string? category, string? element, string? action) =>
        Begin("event").With("name", name).With("category", category).With("element", element).With("action", action);

    public AttributionEvent Custom(string? name, string? category, string? element, string? action, double value, string unit) =>
        Begin("custom").With("name", name).With("category", category).With("element", element).With("action", action)
            .With("value", value).With("unit", unit);

    public AttributionEvent Ad(AdFormat format, ZentrikSDK.Tracking.AdEvent action, string? sdkName, string? newtwork, string? placement) =>
        Begin("ad").With("format", FormatName(format)).With("action", ActionName(action))
            .With("sdkName", sdkName).With("newtwork", newtwork).With("placement", placement);

    /// <summary>The words both services' records use for a format.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.RewardedVideo => "rewarded video",
        _ => "banner",
    };

    static string ActionName(ZentrikSDK.Tracking.AdEvent action) => action switch
    {
        ZentrikSDK.Tracking.AdEvent.Load => "load",
        ZentrikSDK.Tracking.AdEvent.Open => "open",
        ZentrikSDK.Tracking.AdEvent.Close => "close",
        ZentrikSDK.Tracking.AdEvent.Click => "click",
        ZentrikSDK.Tracking.AdEvent.Show => "show",
        _ => action.ToString().ToLowerInvariant(),
    };

    public override string ToString()
    {
        var parts = new string[FieldCount];
        for (int i = 0; i < FieldCount; i++) parts[i] = $"{_fields[i].Name}={_fields[i].Value}";
        return Kind + " " + string.Join(", ", parts);
    }
}
