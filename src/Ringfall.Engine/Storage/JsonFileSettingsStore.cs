using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Engine.Storage;

/// <summary>
/// The settings store on disk: one JSON object in <c>prefs.json</c>, each value a number or a string.
/// Every change is written at once to a temporary file that is then renamed over the old one, so a
/// crash mid-write leaves the previous file whole. A file that cannot be read is moved aside
/// (never deleted), one warning is logged, and the store starts empty.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string FileName = "prefs.json";

    private readonly SettingsValues _values = new();
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;

    public JsonFileSettingsStore(string folder, Log log, Func<DateTime>? utcNow = null)
    {
        Folder = folder;
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    internal string TempPath { get; }

    public int GetInt(string key, int fallback = 0) => _values.GetInt(key, fallback);

    public void SetInt(string key, int value)
    {
        if (_values.Set(key, value))
        {
            Save();
        }
    }

    public string GetString(string key, string fallback = "") => _values.GetString(key, fallback);

    public void SetString(string key, string value)
    {
        if (_values.Set(key, value ?? ""))
        {
            Save();
        }
    }

    public bool HasKey(string key) => _values.Has(key);

    private void Load()
    {
        // A temporary file is only ever a write that did not finish; the real file is still the good one.
        TryDelete(TempPath);
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(ReadText(File.ReadAllBytes(FilePath)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                ReadValue(prop);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException)
        {
            _values.Clear();
            MoveAside(e.Message);
        }
    }

    // Strict decoding: text with invalid UTF-8 would otherwise only fail when a value is read, long after the
    // file was taken as good. A byte-order mark, as some editors save, is not part of the data.
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    internal static string ReadText(byte[] bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        try
        {
            return s_strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            throw new JsonException("the file is not valid UTF-8 text");
        }
    }

    private void ReadValue(JsonProperty prop)
    {
        switch (prop.Value.ValueKind)
        {
            case JsonValueKind.Number when prop.Value.TryGetInt32(out var i):
                _values.Set(prop.Name, i);
                break;
            case JsonValueKind.String:
                _values.Set(prop.Name, prop.Value.GetString() ?? "");
                break;
            default:
                throw new JsonException($"the value of '{prop.Name}' is neither a 32-bit integer nor a string");
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = _utcNow().ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        var aside = FilePath + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = FilePath + ".corrupt-" + stamp + "-" + n;
        }
        try
        {
            File.Move(FilePath, aside);
            _log.Warning($"Settings file {FilePath} could not be read ({reason}); moved it to {aside} and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); started with empty settings and will not overwrite it.");
            _readOnly = true;
        }
    }

    // Set when the unreadable file could not be moved: we keep playing from memory rather than destroy it.
    private bool _readOnly;

    private void Save()
    {
        if (_readOnly)
        {
            return;
        }
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in _values.Entries)
                    {
                        if (value is int i)
                        {
                            writer.WriteNumber(key, i);
                        }
                        else
                        {
                            writer.WriteString(key, (string)value);
                        }
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save settings to {FilePath}: {e.Message}");
            TryDelete(TempPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clean up.
        }
    }
}
