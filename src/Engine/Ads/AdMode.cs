namespace Engine.Ads;

/// <summary>An override of the configuration for one run (the command line's --ads).</summary>
public enum AdMode
{
    /// <summary>Every ad loads and plays.</summary>
    Fill,
    /// <summary>No ad ever loads.</summary>
    NoFill,
    /// <summary>Initialisation fails, every ad that is shown fails, no banner loads.</summary>
    Fail,
    /// <summary>No ads at all.</summary>
    Off,
}
