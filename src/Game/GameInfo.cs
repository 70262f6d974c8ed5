using System.Reflection;

namespace Game;

/// <summary>Names the game is known by on disk and on screen.</summary>
public static class GameInfo
{
    public const string Title = "City Bus Route";
    public const string DataFolderName = "busgame";
    public const string DataDirVariable = "BUSGAME_DATA_DIR";

    /// <summary>
    /// The build's version: the repository's one version number, and when built from a git checkout
    /// the commit it was built from ("0.1.0+4ffec48").
    /// </summary>
    public static string Version { get; } = ReadVersion(typeof(GameInfo).Assembly);

    /// <summary>What --version prints, the window title and the first line of game.log.</summary>
    public static string NameAndVersion => $"{Title} {Version}";

    internal static string ReadVersion(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // The build adds the full commit id; seven hex digits name it well enough.
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && v.Length > plus + 8 ? v[..(plus + 8)] : v;
    }
}
