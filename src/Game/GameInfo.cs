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
    public static string Version { get; } = Shorten(
        typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
        typeof(GameInfo).Assembly.GetName().Version);

    /// <summary>What --version prints, the window title and the first line of game.log.</summary>
    public static string NameAndVersion => $"{Title} {Version}";

    /// <summary>The informational version with its commit id cut to seven digits; the assembly version without one.</summary>
    internal static string Shorten(string? v, Version? assemblyVersion)
    {
        if (string.IsNullOrWhiteSpace(v)) return assemblyVersion?.ToString(3) ?? "0.0.0";
        // The build adds the full commit id; seven hex digits name it well enough.
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && v.Length > plus + 8 ? v[..(plus + 8)] : v;
    }
}
