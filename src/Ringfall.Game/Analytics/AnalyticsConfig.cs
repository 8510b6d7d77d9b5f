namespace Ringfall.Game.Analytics;

/// <summary>What the analytics client is activated with. The key is a setting and is never logged.</summary>
public sealed record AnalyticsConfig(string ApiKey, int SessionTimeoutSeconds)
{
    public override string ToString() => $"AnalyticsConfig(session timeout {SessionTimeoutSeconds} s)";
}
