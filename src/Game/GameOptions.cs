using Engine.Ads;
using Engine.Core;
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

    /// <summary>The demo driver plays the level (and a headless run ends with its result).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Level index and bus number to start the level scene with; null keeps the stored ones.</summary>
    public int? Level { get; init; }
    public int? Bus { get; init; }

    /// <summary>Folder of the level files; null reads the shipped ones (tests point elsewhere).</summary>
    public string? LevelFolder { get; init; }

    /// <summary>Traffic density held for the run whatever the settings say; null leaves it to them.</summary>
    public int? Traffic { get; init; }

    /// <summary>The language of the texts ("de" reads assets/strings/de.txt over the English one); null: English.</summary>
    public string? Language { get; init; }

    /// <summary>How the ads behave for the run whatever assets/config/ads.json says; null leaves it to the file.</summary>
    public AdMode? Ads { get; init; }
}
