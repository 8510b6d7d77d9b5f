namespace Ringfall.Engine.Storage;

/// <summary>Persistent values by key: 32-bit integers and texts.</summary>
public interface ISettingsStore
{
    /// <summary>The integer under <paramref name="key"/>; <paramref name="fallback"/> when absent or not an integer.</summary>
    int GetInt(string key, int fallback = 0);

    void SetInt(string key, int value);

    /// <summary>The text under <paramref name="key"/>; <paramref name="fallback"/> when absent or not a text.</summary>
    string GetString(string key, string fallback = "");

    void SetString(string key, string value);

    /// <summary>Whether the key holds anything, including a value of neither type.</summary>
    bool HasKey(string key);

    /// <summary>
    /// Why changes are not reaching the disk right now (the values are kept in memory meanwhile); null while they
    /// are, and always for a store that never was on disk.
    /// </summary>
    string? SaveProblem => null;
}
