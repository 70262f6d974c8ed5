namespace Game.Traffic;

/// <summary>
/// The pool configuration shared by every traffic system of the run: how many cars are kept
/// alive around the player's bus. The settings write <see cref="Density"/>; a running traffic
/// system follows a change within a few physics steps.
/// </summary>
public sealed class TrafficPool : ITrafficDensity
{
    /// <summary>Upper bound of the density; more cars than this would not fit the city around one bus.</summary>
    public const int MaxDensity = 60;

    /// <summary>The one configuration of the run; it outlives scenes.</summary>
    public static TrafficPool Shared { get; } = new();

    /// <summary>The density of a fresh run, until the settings say otherwise.</summary>
    public const int DefaultDensity = 20;

    private int density = DefaultDensity;
    private int? fixedDensity;

    /// <summary>Cars kept alive around the player's bus, 0…<see cref="MaxDensity"/>; while <see cref="Fixed"/> is set, that.</summary>
    public int Density
    {
        get => fixedDensity ?? density;
        set => density = Math.Clamp(value, 0, MaxDensity);
    }

    /// <summary>
    /// A density held for the whole run (the command line's <c>--traffic</c>, for demo runs and
    /// measurements): the settings still write <see cref="Density"/>, but this wins. Null lets them.
    /// </summary>
    public int? Fixed
    {
        get => fixedDensity;
        set => fixedDensity = value is { } v ? Math.Clamp(v, 0, MaxDensity) : null;
    }

    /// <summary>The settings' name for <see cref="Density"/>.</summary>
    public int TrafficDensity
    {
        get => Density;
        set => Density = value;
    }
}
