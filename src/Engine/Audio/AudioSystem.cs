namespace Engine;

/// <summary>The audio device, the listener volume and the global pause. Works silently without a device.</summary>
public sealed class AudioSystem : IDisposable
{
    internal AudioSystem() { }

    /// <summary>Master volume 0…1.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Pauses every source at once while set.</summary>
    public bool Paused { get; set; }

    public bool DeviceReady => false;

    internal void Update() { }

    public void Dispose() { }
}
