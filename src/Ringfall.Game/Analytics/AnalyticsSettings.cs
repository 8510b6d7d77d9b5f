using System.Net;
using System.Text.Json;

namespace Ringfall.Game.Analytics;

/// <summary>
/// Where analytics may go beyond the local file: the API key and the endpoint, each from its environment variable
/// or else from config.json in the data folder. The key is kept as given (its check and its log line belong to
/// the start-up); the endpoint must be HTTPS, or plain HTTP to this machine for local testing, since the key
/// travels in a header. Nothing here ever prints the key.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string KeyVariable = "RINGFALL_ANALYTICS_KEY";
    public const string EndpointVariable = "RINGFALL_ANALYTICS_ENDPOINT";
    public const string ConfigFileName = "config.json";
    public const string KeyField = "analyticsKey";
    public const string EndpointField = "analyticsEndpoint";

    private AnalyticsSettings(string? apiKey, Uri? endpoint, IReadOnlyList<string> notes)
    {
        ApiKey = apiKey;
        Endpoint = endpoint;
        Notes = notes;
    }

    /// <summary>The key as configured, not yet checked; null when none is set.</summary>
    public string? ApiKey { get; }

    /// <summary>The endpoint to send batches to; null when none is set or the one set was refused.</summary>
    public Uri? Endpoint { get; }

    /// <summary>Plain lines for the log about what was refused and why (never with the key).</summary>
    public IReadOnlyList<string> Notes { get; }

    public static AnalyticsSettings None { get; } = new(null, null, []);

    /// <param name="dataFolder">The game's data folder, where config.json may be; null for none.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    public static AnalyticsSettings Load(string? dataFolder, Func<string, string?> environment)
    {
        var notes = new List<string>();
        var file = ReadConfig(dataFolder, notes);
        var key = NonEmpty(environment(KeyVariable)) ?? file.Key;
        var endpointText = NonEmpty(environment(EndpointVariable)) ?? file.Endpoint;
        Uri? endpoint = null;
        if (endpointText is not null)
        {
            if (TryEndpoint(endpointText, out var uri))
            {
                endpoint = uri;
            }
            else
            {
                notes.Add("The analytics endpoint is not an https:// address (plain http:// only to this machine); nothing is sent over the network.");
            }
        }
        return new AnalyticsSettings(key, endpoint, notes);
    }

    public static bool TryEndpoint(string text, out Uri endpoint)
    {
        endpoint = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0)
        {
            return false;
        }
        var secure = uri.Scheme == Uri.UriSchemeHttps;
        var local = uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
        if (!secure && !local)
        {
            return false;
        }
        endpoint = uri;
        return true;
    }

    public override string ToString() =>
        $"AnalyticsSettings(key {(ApiKey is null ? "not set" : "set")}, endpoint {(Endpoint is null ? "none" : Endpoint.Scheme + "://" + Endpoint.Authority)})";

    private static (string? Key, string? Endpoint) ReadConfig(string? dataFolder, List<string> notes)
    {
        if (dataFolder is null)
        {
            return default;
        }
        var path = Path.Combine(dataFolder, ConfigFileName);
        if (!File.Exists(path))
        {
            return default;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                notes.Add($"{ConfigFileName} in the data folder does not hold an object; its analytics settings are ignored.");
                return default;
            }
            return (Text(doc.RootElement, KeyField), Text(doc.RootElement, EndpointField));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The message of a JSON error quotes no content, only where it went wrong.
            notes.Add($"{ConfigFileName} in the data folder cannot be read ({e.GetType().Name}); its analytics settings are ignored.");
            return default;
        }
    }

    private static string? Text(JsonElement root, string field) =>
        root.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? NonEmpty(value.GetString()) : null;

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
