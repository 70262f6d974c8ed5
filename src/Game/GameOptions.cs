namespace Game;

/// <summary>What the command line asks of one run.</summary>
public sealed class GameOptions
{
    public bool Headless { get; init; }
    public long Frames { get; init; }
    public double Seconds { get; init; }

    /// <summary>Start scene by name or build index; null starts at the first scene of the build.</summary>
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public long Seed { get; init; } = 1;
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public bool Fullscreen { get; init; }
}
