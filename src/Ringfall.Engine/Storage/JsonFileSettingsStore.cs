using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringfall.Engine.Diagnostics;

namespace Ringfall.Engine.Storage;

/// <summary>
/// The settings store on disk: one JSON object in <c>prefs.json</c>. Every change is written at once to a temporary
/// file that is then renamed over the old one, so a crash mid-write leaves the previous file whole. A file that is
/// not JSON is moved aside (never deleted), one warning is logged, and the store starts empty; a single value of a
/// kind the store does not hold is kept as it stands for the game to put right. When the disk refuses (a folder
/// that cannot be written, a full disk) the store goes on from memory with one error line, tries again at every
/// change, and says why in <see cref="SaveProblem"/> until a save works again.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string FileName = "prefs.json";

    private readonly SettingsValues _values = new();
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;

    // Set when the file on disk could not be read: it may hold progress, so it is never overwritten.
    private bool _readOnly;

    // What a save writes, made again in the same buffer each time.
    private readonly ArrayBufferWriter<byte> _json = new(512);
    private Utf8JsonWriter? _writer;

    public JsonFileSettingsStore(string folder, Log log, Func<DateTime>? utcNow = null)
    {
        Folder = folder;
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(e.Message);
            return;
        }
        Load();
        if (!_readOnly)
        {
            // Learn now, not at the end of the first round, whether progress can be kept.
            Probe();
        }
    }

    public string Folder { get; }
    public string FilePath { get; }
    internal string TempPath { get; }

    public string? SaveProblem { get; private set; }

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
        if (Directory.Exists(FilePath))
        {
            SaveFailed($"a folder stands where {FilePath} must go");
            return;
        }
        if (!File.Exists(FilePath))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only out of reach: moving it aside would lose the progress it holds.
            _readOnly = true;
            SaveFailed($"{FilePath} cannot be read ({e.Message}); it is left as it is");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(ReadText(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                ReadValue(prop);
            }
        }
        catch (JsonException e)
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
                _values.Set(prop.Name, new UnreadValue(prop.Value.GetRawText()));
                break;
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
            SaveProblem = $"{FilePath} could not be read nor moved aside";
        }
    }

    private void Save()
    {
        if (_readOnly)
        {
            return;
        }
        try
        {
            WriteTemp();
            File.Move(TempPath, FilePath, overwrite: true);
            if (SaveProblem is not null)
            {
                SaveProblem = null;
                _log.Info($"Settings are saved to {FilePath} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            SaveFailed(e.Message);
        }
    }

    /// <summary>Writes what a save would write to the temporary file, then removes it: the folder takes writes only if this works.</summary>
    private void Probe()
    {
        try
        {
            WriteTemp();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(e.Message);
        }
        TryDelete(TempPath);
    }

    /// <summary>
    /// The whole file is made in memory first, into the same buffer at every save (a round saves at every coin),
    /// then handed to the system in one write straight from there and flushed to the disk.
    /// </summary>
    private void WriteTemp()
    {
        _json.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        writer.Reset(_json);
        writer.WriteStartObject();
        foreach (var (key, value) in _values.Entries)
        {
            switch (value)
            {
                case int i:
                    writer.WriteNumber(key, i);
                    break;
                case string s:
                    writer.WriteString(key, s);
                    break;
                case UnreadValue raw:
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(raw.Json, skipInputValidation: true);
                    break;
            }
        }
        writer.WriteEndObject();
        writer.Flush();
        using var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(_json.WrittenSpan);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>One error line when saving stops working, none for each further change that cannot be saved.</summary>
    private void SaveFailed(string why)
    {
        if (SaveProblem is not null)
        {
            return;
        }
        SaveProblem = why;
        _log.Error(_readOnly
            ? $"Settings cannot be saved: {why}. The game runs from memory; progress made now is not kept."
            : $"Could not save settings to {FilePath}: {why}. The game runs from memory and saves again once the file can be written.");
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
