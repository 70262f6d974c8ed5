/*
 * Stands in for the device services: each request leaves a trace in a property or raises an event
 * that a test can check.
 */
using Engine.Core;

namespace Game.Tests;

/// <summary>Records what the game asks of the device instead of doing it.</summary>
internal sealed class RecordingApp : IAppServices
{
    public List<string> Opened { get; } = new();
    public string ApplicationId => "com.example.citybusroute";
    public bool QuitRequested { get; private set; }
    public bool KeepAwake { get; set; }
    public event Action? Vibrated;

    public bool OpenUrl(string url)
    {
        // A refused address is not recorded, so Opened holds accepted ones only.
        if (!AppServices.IsOpenableUrl(url)) return false;
        Opened.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;

    public void Vibrate() => Vibrated?.Invoke();
}
