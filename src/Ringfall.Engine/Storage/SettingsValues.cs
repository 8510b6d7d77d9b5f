namespace Ringfall.Engine.Storage;

/// <summary>The key/value map both stores share; keys keep the order they were first written in.</summary>
internal sealed class SettingsValues
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, object>> Entries => _values;

    public int GetInt(string key, int fallback) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string GetString(string key, string fallback) =>
        _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>True when the stored value changed.</summary>
    public bool Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return false;
        }
        _values[key] = value;
        return true;
    }

    public void Clear() => _values.Clear();
}
