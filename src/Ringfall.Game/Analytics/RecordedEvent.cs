namespace Ringfall.Game.Analytics;

/// <summary>One event as it was handed to a service.</summary>
public sealed record RecordedEvent(DateTime Time, string Service, string Name, EventParameters Parameters);
