namespace Game.ClassicMenu;

/// <summary>One level button of the classic menu: its mode and index, the scene that plays it, and what the button shows.</summary>
public sealed record ClassicRoute(MainMenu.Mode Mode, int Level, string Scene, string Name, int Stops);
