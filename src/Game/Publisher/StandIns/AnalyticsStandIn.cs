/*
 * Turns each analytics call into one line: an event method begins it through Line, adds fields in
 * order, and Write stamps it with the clock's time and appends it to the file. All events share
 * one EventLine, so each must be ended before the next begins, and calls must not overlap.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The local game-analytics service: every event it receives becomes a line of the events file.</summary>
public sealed class AnalyticsStandIn(EventsFile? file, Func<double>? clock = null) : IAnalyticsService
{
    readonly EventLine _line = new();
    readonly Func<double> _clock = clock ?? StandInClock.RealNow;

    /// <summary>Whether it was started with both keys; the stand-in records events either way.</summary>
    public bool HasKeys { get; private set; }

    public void Initialize(string gameKey, string secretKey) =>
        HasKeys = !string.IsNullOrEmpty(gameKey) && !string.IsNullOrEmpty(secretKey);

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Write(Line("progression").Field("status", StatusName(status)).Strings("progression", progression));

    public void ProgressionEvent(ProgressionStatus status, string progression, string name, string? details) =>
        Write(Line("progression").Field("status", StatusName(status)).Strings("progression", progression, name, details));

    /// <summary>
    /// Leaves the value field out, so an event without a value differs from one whose value is 0.
    /// </summary>
    public void DesignEvent(string? eventName) => Write(Line("design").Field("eventName", eventName));

    public void DesignEvent(string? eventName, float value) =>
        Write(Line("design").Field("eventName", eventName).Field("value", value));

    /// <summary>
    /// The format's word comes from AttributionEvent, so both services' lines name a format alike.
    /// </summary>
    public void AdEvent(AdAction action, AdFormat format, string? network, string? placement) =>
        Write(Line("ad").Field("action", ActionName(action))
            .Field("format", AttributionEvent.FormatName(format))
            .Field("network", network).Field("placement", placement));

    EventLine Line(string kind) => _line.Begin("analytics", kind);

    void Write(EventLine line)
    {
        // The line is ended even when there is no file; the bytes then go nowhere.
        var bytes = line.End(_clock());
        file?.Append(bytes);
    }

    /// <summary>
    /// A number outside the enum falls to the last arm: (ProgressionStatus)7 is written as "7".
    /// </summary>
    static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Undefined => "undefined",
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => status.ToString().ToLowerInvariant(),
    };

    static string ActionName(AdAction action) => action switch
    {
        AdAction.Loaded => "loaded",
        AdAction.Clicked => "clicked",
        AdAction.Show => "show",
        _ => action.ToString().ToLowerInvariant(),
    };
}

/// <summary>The unscaled clock of the current world, which the stand-ins stamp their events with.</summary>
static class StandInClock
{
    /// <summary>
    /// Looks up the world at each call, so the time follows a change of world; with no current
    /// world it is 0.
    /// </summary>
    public static double RealNow() => World.Current?.Clock.RealNowPrecise ?? 0d;
}
