namespace SwoleSprint.Game;

/// <summary>The local services that stand in for the publisher's outside ones.</summary>
public static class StandInServices
{
    /// <summary>Analytics and attribution append to <paramref name="eventsPath"/> (nothing is recorded when null);
    /// ads show on <paramref name="presenter"/>.</summary>
    public static PublisherServices Create(string? eventsPath, IAdPresenter presenter)
    {
        var file = eventsPath == null ? null : new EventsFile(eventsPath);
        return new PublisherServices(new AnalyticsStandIn(file), new AttributionStandIn(file), new AdMediationStandIn(presenter), file);
    }
}
