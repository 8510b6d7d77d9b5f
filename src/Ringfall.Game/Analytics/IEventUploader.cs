namespace Ringfall.Game.Analytics;

/// <summary>
/// Sends what the outbox file holds to a remote service. Both calls come from the main thread and must return
/// at once: the sending itself happens elsewhere.
/// </summary>
public interface IEventUploader
{
    /// <summary>The client's activation: from now on the uploader may send, with this configuration's key.</summary>
    void Activate(AnalyticsConfig config);

    /// <summary>New analytics events have been appended to the outbox file.</summary>
    void Wake();
}
