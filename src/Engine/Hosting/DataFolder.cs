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

    /// <summary>
    /// Makes sure the folder exists (creating it if needed); the reason it cannot be a folder
    /// otherwise. A folder that exists but is read-only is usable: what is saved there is read.
    /// </summary>
    public static string? Prepare(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "the data folder name is empty";
        try
        {
            if (File.Exists(folder)) return $"{folder} is a file, not a folder";
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot use {folder} as the data folder: {e.Message}";
        }
    }
}
