using Engine.Core;
using Engine.Input;
using Engine.Rendering;
namespace Engine.UI;

/// <summary>A horizontal slider: a press or a drag sets the value from the pointer's position along it.</summary>
public sealed class Slider : Widget, IPointerHandler, IFocusable
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool Interactable = true;
    public bool WholeNumbers;
    public readonly EventHook<float> OnValueChanged = new();

    public Color BackgroundColor = new(0.1f, 0.12f, 0.16f, 0.85f);
    public Color FillColor = new(0.2f, 0.68f, 0.95f);
    public Color HandleColor = Color.White;

    /// <summary>False hides the handle (a read-only stat bar).</summary>
    public bool ShowHandle = true;

    private float value;
    [NotCopied] private int pointer = -1;

    /// <summary>Clamped to the range; setting a new value notifies the listeners.</summary>
    public float Value
    {
        get
        {
            var (lo, hi) = Range();
            return Math.Clamp(value, lo, hi); // the range may have moved since the value was set
        }
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies in the range, 0…1.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range();
            return hi - lo < 1e-9f ? 0f : (Value - lo) / (hi - lo);
        }
        set
        {
            var (lo, hi) = Range();
            Value = lo + (hi - lo) * MathUtil.Clamp01(value);
        }
    }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(GameObject);

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        var (lo, hi) = Range();
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    // A range typed the wrong way round still works instead of throwing.
    private (float Lo, float Hi) Range() => MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);

    private void SetFromPointer(PointerEvent e)
    {
        var r = ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (e.Position.X - r.X) / r.Width;
    }

    Widget? IFocusable.FocusWidget => this;

    void IFocusable.Submit() { }

    bool IFocusable.Move(int dx, int dy)
    {
        if (dx == 0 || !IsInteractable) return false;
        var (lo, hi) = Range();
        var step = WholeNumbers ? 1f : (hi - lo) / 10f;
        Value = Value + dx * step;
        return true;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable || pointer >= 0) return;
        pointer = e.PointerId;
        SetFromPointer(e);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        if (e.PointerId == pointer && IsInteractable) SetFromPointer(e);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e, bool over)
    {
        if (e.PointerId == pointer) pointer = -1;
    }

    protected override void OnDisable() => pointer = -1;
}
