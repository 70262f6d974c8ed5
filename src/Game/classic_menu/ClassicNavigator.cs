using Engine.Core;
using Game.Frontend;

namespace Game.ClassicMenu;

/// <summary>
/// Escape (or the pad's B) in the classic menu: an open list or the top popup closes, else the
/// menu steps back one panel, and from its main panel back to the game's main menu. The widgets
/// move the focus themselves (Tab or the d-pad, then Return or the pad's A).
/// </summary>
public sealed class ClassicNavigator : Component
{
    public MainMenu? menu;

    /// <summary>Popups from the bottom up: the last open one is the top.</summary>
    public GameObject[] popups = [];

    /// <summary>The game's main menu.</summary>
    public string mainMenuScene = "garage";

    protected override void Update()
    {
        if (MenuNavigator.BackPressed(Runtime)) Back();
    }

    public void Back()
    {
        if (MenuNavigator.CloseTop(Runtime, popups)) return;
        if (menu is null || menu.startingGame) return;
        switch (menu.activePanel)
        {
            case MainMenu.Panels.MainMenu:
                BackToMainMenu();
                return;
            case MainMenu.Panels.ModeCity_1 or MainMenu.Panels.ModeCity_2 or MainMenu.Panels.ModeCity_3:
                ToModes();
                break;
            default:
                menu.CurrentPanel((int)MainMenu.Panels.MainMenu);
                break;
        }
        MainMenuAudioManager.Click("Button Click");
    }

    /// <summary>From a mode's levels back to the modes, with the level panel closed (only panel 0 closes it).</summary>
    public void ToModes() => Reopen(MainMenu.Panels.SelectMode);

    /// <summary>Opens a panel from anywhere: through the main panel, which closes all the others first.</summary>
    public void Reopen(MainMenu.Panels panel)
    {
        if (menu is null) return;
        menu.CurrentPanel((int)MainMenu.Panels.MainMenu);
        menu.CurrentPanel((int)panel);
    }

    public void BackToMainMenu()
    {
        MainMenuAudioManager.Click("Button Click");
        Runtime.Scenes.LoadScene(mainMenuScene);
    }
}
