namespace Engine.Hosting;

/// <summary>How long and how a host runs.</summary>
public sealed class HostOptions
{
    /// <summary>Stop after this many frames (0: no limit).</summary>
    public long Frames { get; init; }

    /// <summary>Stop after this many seconds of game time (0: no limit).</summary>
    public double Seconds { get; init; }

    public bool Stats { get; init; }
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public string Title { get; init; } = "Game";

    /// <summary>The window's icon (square RGBA), or null for the system's default.</summary>
    public Engine.Rendering.Texture? Icon { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Where the window's mode, place and frame pacing are kept between runs; null keeps nothing.</summary>
    public IWindowMemory? WindowMemory { get; init; }
}
