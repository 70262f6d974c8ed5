using Engine.Core;
using Engine.Input;

namespace Game.Frontend;

/// <summary>
/// Escape (or the pad's B) closes the top popup or goes back one panel. The widgets move the
/// keyboard and gamepad focus themselves (Tab or the d-pad, then Return or the pad's A).
/// </summary>
public sealed class MenuNavigator : Component
{
    public MenuManager? menu;

    /// <summary>Popups from the bottom up: the last open one is the top.</summary>
    public GameObject[] popups = [];

    protected override void Update()
    {
        if (BackPressed(Runtime)) Back();
    }

    /// <summary>Escape, or the pad's B, went down this frame.</summary>
    public static bool BackPressed(Runtime runtime) =>
        runtime.Input.GetKeyDown(KeyCode.Escape) || runtime.Input.GetPadButtonDown(PadButton.FaceRight);

    /// <summary>Closes an open drop-down list, else the top open popup (with the click); false when neither is open.</summary>
    public static bool CloseTop(Runtime runtime, GameObject[] popups)
    {
        if (runtime.Ui.OpenDropdown is { } open)
        {
            open.Hide();
            return true;
        }
        for (var i = popups.Length - 1; i >= 0; i--)
        {
            if (popups[i] is not { ActiveSelf: true } p) continue;
            p.SetActive(false);
            MainMenuAudioManager.Click("Button Click");
            return true;
        }
        return false;
    }

    /// <summary>What Escape does: the top popup closes, else the menu steps back one panel.</summary>
    public void Back()
    {
        if (CloseTop(Runtime, popups)) return;
        if (RatingManager.Instance?.RatePanel is { ActiveInHierarchy: true } prompt)
        {
            prompt.SetActive(false);
            return;
        }
        if (menu is null || menu.LoadingPanel is { ActiveSelf: true }) return;
        if (menu.GaragePanel is { ActiveSelf: true }) menu.BackToLevel();
        else if (menu.levelPanel is { ActiveSelf: true }) menu.BackToMenu();
        else menu.GameExitPopUp();
    }
}
