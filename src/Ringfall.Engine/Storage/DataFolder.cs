namespace Ringfall.Engine.Storage;

/// <summary>Where the game keeps its settings, log and outbox files.</summary>
public static class DataFolder
{
    /// <summary>The explicit folder if given, else <c>$XDG_DATA_HOME/ringfall</c>, else <c>~/.local/share/ringfall</c>.</summary>
    public static string Resolve(string? explicitFolder, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            return Path.GetFullPath(explicitFolder);
        }
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "ringfall");
        }
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "ringfall");
    }
}
