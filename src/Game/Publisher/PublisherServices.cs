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

    /// <summary>Releases what the services share (the events file of the stand-ins).</summary>
    public void Dispose() => resources?.Dispose();
}
