using Engine.Core;
using Engine.Input;
using Engine.Rendering;
namespace Engine.UI;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Makes the widget on its object clickable: a press and a release over it invoke
/// <see cref="OnClick"/>. The image on the same object shows the state by tint, or by sprite
/// where a sprite for that state is set. A disabled component or a false
/// <see cref="Interactable"/> ignores presses (the widget still takes the touch).
/// </summary>
public sealed class Button : Component, IPointerHandler, IFocusable
{
    public bool Interactable = true;
    // Read-only: a copy made from a template gets listeners of its own, not the template's list.
    public readonly EventHook OnClick = new();

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.72f, 0.72f, 0.72f);
    public Color DisabledColor = new(0.62f, 0.62f, 0.62f, 0.55f);
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    [NotCopied] private int pressedPointer = -1;
    [NotCopied] private bool pointerInside;

    /// <summary>Interactable, enabled and active, and no canvas group above forbids it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(GameObject);

    public ButtonState State
    {
        get
        {
            if (!IsInteractable) return ButtonState.Disabled;
            if (pressedPointer >= 0 && pointerInside) return ButtonState.Pressed;
            if (GameObject.Runtime?.Ui is { } ui && (ui.Hovered == GameObject || ui.Focused == this)) return ButtonState.Highlighted;
            return ButtonState.Normal;
        }
    }

    /// <summary>The tint the image is drawn with in the current state.</summary>
    public Color StateColor => State switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    public Sprite? StateSprite => State switch
    {
        ButtonState.Highlighted => HighlightedSprite,
        ButtonState.Pressed => PressedSprite,
        ButtonState.Disabled => DisabledSprite,
        _ => null,
    };

    Widget? IFocusable.FocusWidget => GameObject.GetComponent<Widget>();

    /// <summary>Clicks the button as a press would, if it is interactable.</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    void IFocusable.Submit() => Press();

    bool IFocusable.Move(int dx, int dy) => false;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable || pressedPointer >= 0) return;
        pressedPointer = e.PointerId;
        pointerInside = true;
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        if (e.PointerId != pressedPointer) return;
        pointerInside = GameObject.GetComponent<Widget>() is not { } w || w.ScreenRect.Contains(e.Position);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e, bool over)
    {
        if (e.PointerId != pressedPointer) return;
        pressedPointer = -1;
        pointerInside = false;
        if (over) Press();
    }

    protected override void OnDisable()
    {
        pressedPointer = -1;
        pointerInside = false;
    }
}
