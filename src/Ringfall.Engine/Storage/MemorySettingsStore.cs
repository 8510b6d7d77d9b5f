/*
 * Holds settings in one in-memory map for the object's lifetime; a key read as the type it wasn't
 * last written with gives the fallback.
 */
namespace Ringfall.Engine.Storage;

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsValues _values = new();

    public int GetInt(string key, int fallback = 0) => _values.GetInt(key, fallback);
    public void SetInt(string key, int value) => _values.Set(key, value);
    public string GetString(string key, string fallback = "") => _values.GetString(key, fallback);
    /// <summary>
    /// Null is replaced because a stored null would make the key's next Set throw at old.Equals.
    /// </summary>
    public void SetString(string key, string value) => _values.Set(key, value ?? "");
    public bool HasKey(string key) => _values.Has(key);
}
