using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Frontend;

namespace Game.Level;

/// <summary>
/// The gamepad for the level's on-screen buttons (the keyboard keys sit on the buttons
/// themselves), and the way back out of the pause menu's settings: Escape or the pad's B closes
/// an open drop-down list first, then the panel.
/// </summary>
public sealed class LevelKeys : Component
{
    public Button? doorButton;
    public Button? closeButton;
    public Button? gearButton;
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? resetButton;
    public Button? cameraButton;
    public Button? hornButton;
    public GameObject? settingsPanel;

    /// <summary>The settings' own pages over the panel: Escape closes the open one first.</summary>
    public GameObject[] settingsPages = [];

    protected override void Update()
    {
        var input = Runtime.Input;
        if (Down(input, "Doors"))
        {
            if (!Press(doorButton)) Press(closeButton);
        }
        if (Down(input, "Gear")) Press(gearButton);
        if (Down(input, "Camera")) Press(cameraButton);
        if (Down(input, "Horn")) Press(hornButton);
        if (Down(input, "Pause"))
        {
            if (!Press(resumeButton)) Press(pauseButton);
        }
    }

    // After Update: the buttons' keys have seen the panel still open, so this Escape resumes nothing.
    protected override void LateUpdate()
    {
        if (!MenuNavigator.BackPressed(Runtime)) return;
        // The rating prompt after the tally lies over everything: it closes first.
        if (RatingManager.Instance?.RatePanel is { ActiveInHierarchy: true } prompt)
        {
            MenuUi.ClosePopup(prompt);
            return;
        }
        if (settingsPanel is not { ActiveSelf: true }) return;
        if (MenuNavigator.CloseTop(Runtime, settingsPages)) return;
        MenuUi.ClosePopup(settingsPanel);
    }

    private static bool Down(InputSystem input, string action)
    {
        var bindings = input.Bindings.Keys;
        for (var i = 0; i < bindings.Count; i++)
            if (bindings[i].Action == action) return input.GetPadButtonDown(bindings[i].PadButton);
        return false;
    }

    /// <summary>Presses a button the player can see and reach; false when it is not.</summary>
    private bool Press(Button? button)
    {
        if (button is not { IsInteractable: true } || button.GetComponent<Image>() is not { Enabled: true } face) return false;
        // Not through a panel that lies over it.
        if (Runtime.Ui.HitTest(face.ScreenRect.Center) is not { } top) return false;
        for (var t = top.Transform; t is not null; t = t.Parent)
        {
            if (t != button.Transform) continue;
            button.Press();
            return true;
        }
        return false;
    }
}
