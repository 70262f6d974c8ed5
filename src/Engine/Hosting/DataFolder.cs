namespace Engine.Hosting;

/// <summary>Where the per-user data (prefs.db, game.log) lives.</summary>
public static class DataFolder
{
    /// <summary>
    /// The explicit folder if given, else <paramref name="environmentVariable"/>, else the
    /// platform's per-user data folder (XDG_DATA_HOME or ~/.local/share on Linux).
    /// </summary>
    public static string Resolve(string gameFolder, string? explicitDir, string environmentVariable)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, gameFolder);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", gameFolder);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), gameFolder);
    }
}
