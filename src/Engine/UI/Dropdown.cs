using Engine.Core;
using Engine.Input;
using Engine.Rendering;
namespace Engine.UI;

/// <summary>
/// A box showing the chosen option; a click opens the list of options over everything else,
/// a click on an option chooses it and a click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Widget, IPointerHandler, IFocusable
{
    public List<string> Options = new();
    public bool Interactable = true;
    public readonly EventHook<int> OnValueChanged = new();

    public float FontSize = 22f;
    // Opaque: the open list lies over other controls, which must not show through it.
    public Color BackgroundColor = new(0.13f, 0.16f, 0.22f, 1f);
    public Color TextColor = Color.White;
    public Color ListColor = new(0.09f, 0.11f, 0.15f, 1f);
    public Color HighlightColor = new(0.2f, 0.68f, 0.95f);

    private int value;
    [NotCopied] private int pressPointer = -1;
    [NotCopied] internal int KeyboardIndex = -1;
    [NotCopied] internal object? RenderCache;

    /// <summary>Index of the chosen option; setting a new value notifies the listeners.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public string Caption => value >= 0 && value < Options.Count ? Options[value] : "";

    public bool IsOpen => GameObject.Runtime?.Ui.OpenDropdown == this;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(GameObject);

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public void Show()
    {
        if (!IsInteractable || Options.Count == 0 || GameObject.Runtime is not { } rt) return;
        KeyboardIndex = value;
        rt.Ui.OpenDropdown = this;
    }

    public void Hide()
    {
        if (IsOpen) GameObject.Runtime!.Ui.OpenDropdown = null;
    }

    /// <summary>
    /// Screen rectangle of option <paramref name="index"/> in the open list: rows as tall as the
    /// box, below it, or above it when they would run off the bottom of the screen.
    /// </summary>
    public RectF GetItemRect(int index)
    {
        var r = ScreenRect;
        var screenH = GameObject.Runtime?.Ui.ScreenSize.Y ?? UiSystem.ReferenceResolution.Y;
        var below = r.Y + r.Height * (Options.Count + 1) <= screenH;
        var y = below ? r.Y + r.Height * (index + 1) : r.Y - r.Height * (Options.Count - index);
        return new RectF(r.X, y, r.Width, r.Height);
    }

    /// <summary>The option under a screen point in the open list, or −1.</summary>
    public int ItemAt(System.Numerics.Vector2 p)
    {
        for (var i = 0; i < Options.Count; i++)
            if (GetItemRect(i).Contains(p)) return i;
        return -1;
    }

    /// <summary>Chooses an option from the open list and closes it.</summary>
    internal void Choose(int index)
    {
        Hide();
        if (index >= 0) Value = index;
    }

    Widget? IFocusable.FocusWidget => this;

    void IFocusable.Submit()
    {
        if (!IsOpen) Show();
        else Choose(KeyboardIndex);
    }

    bool IFocusable.Move(int dx, int dy)
    {
        if (!IsOpen || dy == 0) return false;
        KeyboardIndex = Math.Clamp(KeyboardIndex + dy, 0, Options.Count - 1);
        return true;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (IsInteractable) pressPointer = e.PointerId;
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e) { }

    void IPointerHandler.OnPointerUp(PointerEvent e, bool over)
    {
        if (e.PointerId != pressPointer) return;
        pressPointer = -1;
        if (over && IsInteractable) Show();
    }

    protected override void OnDisable()
    {
        pressPointer = -1;
        Hide();
    }
}
