namespace Engine.Core;

/// <summary>A list of callbacks wired up by a scene (button clicks, ad notifications).</summary>
public sealed class EventHook
{
    private readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Index loop: a listener may add or remove listeners.
        for (var i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>A list of callbacks that receive a value.</summary>
public sealed class EventHook<T>
{
    private readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](value);
    }
}
