namespace Game;

/// <summary>Names the game is known by on disk and on screen.</summary>
public static class GameInfo
{
    public const string Title = "City Bus Route";
    public const string DataFolderName = "busgame";
    public const string DataDirVariable = "BUSGAME_DATA_DIR";
}
