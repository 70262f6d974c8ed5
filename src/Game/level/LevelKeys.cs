using Engine;

namespace Game;

/// <summary>
/// The keyboard and gamepad for the level's on-screen buttons: each key presses the button it is
/// shown on, so a key does nothing while its button is hidden.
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

    protected override void Update()
    {
        var input = Runtime.Input;
        if (Down(input, "Doors"))
        {
            if (!Press(doorButton)) Press(closeButton);
        }
        if (Down(input, "Gear (forward/reverse)")) Press(gearButton);
        if (Down(input, "Camera")) Press(cameraButton);
        if (input.GetKeyDown(KeyCode.Backspace)) Press(resetButton);
        if (Down(input, "Pause"))
        {
            if (!Press(resumeButton)) Press(pauseButton);
        }
    }

    private static bool Down(InputSystem input, string action)
    {
        var bindings = InputBindings.Keys;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Action != action) continue;
            foreach (var key in binding.Keys)
                if (input.GetKeyDown(key)) return true;
            return input.GetPadButtonDown(binding.PadButton);
        }
        return false;
    }

    /// <summary>Presses a button that is on screen and clickable; false when it is not.</summary>
    private static bool Press(Button? button)
    {
        if (button is not { IsInteractable: true } || button.GetComponent<Image>() is { Enabled: false }) return false;
        button.Press();
        return true;
    }
}
