namespace SwoleSprint.Game;

/// <summary>The local attribution service: every event it receives becomes a line of the events file.</summary>
public sealed class AttributionStandIn(EventsFile? file, Func<double>? clock = null) : IAttributionService
{
    readonly EventLine _line = new();
    readonly Func<double> _clock = clock ?? StandInClock.RealNow;

    /// <summary>Whether it was started with its token; the stand-in records events either way.</summary>
    public bool HasKeys { get; private set; }

    public void Initialize(string appToken) => HasKeys = !string.IsNullOrEmpty(appToken);

    public void TrackEvent(AttributionEvent e)
    {
        var line = _line.Begin("attribution", e.Kind);
        for (int i = 0; i < e.FieldCount; i++)
        {
            var (name, value) = e.Field(i);
            line.Field(name, value);
        }
        file?.Append(line.End(_clock()));
    }
}
