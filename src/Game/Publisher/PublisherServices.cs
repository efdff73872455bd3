namespace SwoleSprint.Game;

/// <summary>The three outside services the runtime component starts and the facade forwards to.</summary>
public sealed class PublisherServices(
    IAnalyticsService analytics,
    IAttributionService attribution,
    IAdMediationService adMediation,
    IDisposable? resources = null) : IDisposable
{
    public IAnalyticsService Analytics { get; } = analytics;
    public IAttributionService Attribution { get; } = attribution;
    public IAdMediationService AdMediation { get; } = adMediation;

    /// <summary>The one event the facade fills for each attribution event it sends.</summary>
    internal AttributionEvent NextAttribution { get; } = new();

    /// <summary>Releases what the services share (the events file of the stand-ins).</summary>
    public void Dispose() => resources?.Dispose();
}
