using System.Globalization;

namespace Game.ClassicMenu;

/// <summary>
/// How the classic menu's three modes share the level files: each mode takes a run of
/// consecutive files (a third each, the spare ones to the second and third mode), and each of
/// its levels is a scene of its own that plays that file.
/// </summary>
public static class ClassicRoutes
{
    // What the player reads for each mode, in MainMenu.Mode order.
    private static readonly string[] TitleKeys = ["mode.downtown", "mode.riverside", "mode.offroad"];
    private static readonly string[] BlurbKeys = ["mode.downtown_blurb", "mode.riverside_blurb", "mode.offroad_blurb"];
    private static readonly string[] HeadingKeys = ["mode.downtown_heading", "mode.riverside_heading", "mode.offroad_heading"];

    /// <summary>The name of <paramref name="mode"/> on the screen.</summary>
    public static string Title(int mode) => Game.Core.Texts.Get(TitleKeys[Math.Clamp(mode, 0, ModeCount - 1)]);

    /// <summary>The name of <paramref name="mode"/> at the top of its routes' screen.</summary>
    public static string Heading(int mode) => Game.Core.Texts.Get(HeadingKeys[Math.Clamp(mode, 0, ModeCount - 1)]);

    /// <summary>The line under a mode's name.</summary>
    public static string Blurb(int mode) => Game.Core.Texts.Get(BlurbKeys[Math.Clamp(mode, 0, ModeCount - 1)]);

    public const int ModeCount = 3;

    /// <summary>The classic menu's own scene.</summary>
    public const string MenuScene = "classic";

    /// <summary>Levels of <paramref name="mode"/> when there are <paramref name="files"/> level files.</summary>
    public static int Count(int files, int mode)
    {
        var share = files / ModeCount;
        var spare = files % ModeCount;
        return share + (mode >= 1 && mode <= spare ? 1 : 0);
    }

    /// <summary>The level file that level <paramref name="level"/> of <paramref name="mode"/> plays.</summary>
    public static int File(int files, int mode, int level)
    {
        var first = 0;
        for (var m = 0; m < mode; m++) first += Count(files, m);
        return first + level;
    }

    /// <summary>The scene that plays a level, e.g. "Gameplay DerodaVaro 2".</summary>
    public static string SceneName(MainMenu.Mode mode, int level) =>
        "Gameplay " + mode + " " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Level files shipped next to the game.</summary>
    public static int ShippedFiles() =>
        Engine.Core.AssetLocator.Default.List(Content.LevelFiles.Folder, ".json").Count;
}
