namespace Ringfall.Game.Analytics;

/// <summary>The analytics service: buffered named events, sent on request.</summary>
public interface IAnalyticsClient
{
    void Activate(AnalyticsConfig config);

    void ReportEvent(string name, EventParameters parameters);

    /// <summary>Sends what has been reported so far.</summary>
    void SendEventsBuffer();
}
