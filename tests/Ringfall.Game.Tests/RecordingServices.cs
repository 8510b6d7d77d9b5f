/*
 * Stands in for the analytics client and the social SDK, writing to one shared list so that a test
 * can check the order of calls across both. Init keeps its two callbacks without running them, so
 * a test has to invoke InitComplete or HideHandler itself. Numbers are written in the invariant
 * culture, so the lines are the same on every machine.
 */
using System.Globalization;
using System.Text;
using Ringfall.Game.Analytics;

namespace Ringfall.Game.Tests;

/// <summary>Both outside services as one recorder: every call in order, as a line naming the service, the call and its arguments.</summary>
internal sealed class RecordingServices : IAnalyticsClient, ISocialSdk
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Starts as true and Init does not change it, so a test that needs an uninitialised SDK sets
    /// it to false.
    /// </summary>
    public bool IsInitialized { get; set; } = true;

    public AnalyticsConfig? Config { get; private set; }

    public Action<bool>? HideHandler { get; private set; }

    public Action? InitComplete { get; private set; }

    public void Activate(AnalyticsConfig config)
    {
        Config = config;
        Calls.Add("analytics activate");
    }

    public void ReportEvent(string name, EventParameters parameters) => Calls.Add($"analytics report {name} {Format(parameters)}");

    public void SendEventsBuffer() => Calls.Add("analytics send");

    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        InitComplete = onInitComplete;
        HideHandler = onHide;
        Calls.Add("social init");
    }

    public void ActivateApp() => Calls.Add("social activate");

    /// <summary>
    /// A missing value is written as a dash, which keeps it apart from a value of 0.
    /// </summary>
    public void LogAppEvent(string name, float? valueToSum, EventParameters parameters) =>
        Calls.Add($"social log {name} {(valueToSum is null ? "-" : valueToSum.Value.ToString(CultureInfo.InvariantCulture))} {Format(parameters)}");

    /// <summary>Keys in order; texts quoted, integers bare.</summary>
    private static string Format(EventParameters parameters)
    {
        var text = new StringBuilder("{");
        foreach (var (key, value) in parameters)
        {
            // More than the opening brace means that a pair has been written, so a comma is due.
            if (text.Length > 1)
            {
                text.Append(", ");
            }
            text.Append(key).Append('=').Append(value is string s ? "\"" + s + "\"" : Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return text.Append('}').ToString();
    }
}
