namespace Engine;

public sealed class Dropdown : Widget
{
    public List<string> Options = new();
    public bool Interactable = true;
    public EventHook<int> OnValueChanged = new();

    private int value;

    /// <summary>Index of the chosen option; setting a new value notifies the listeners.</summary>
    public int Value
    {
        get => value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }
}
