namespace Engine;

public sealed class Slider : Widget
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool Interactable = true;
    public EventHook<float> OnValueChanged = new();

    private float value;

    /// <summary>Clamped to the range; setting a new value notifies the listeners.</summary>
    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }
}
