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

    private int density = 20;

    /// <summary>Cars kept alive around the player's bus, 0…<see cref="MaxDensity"/>.</summary>
    public int Density
    {
        get => density;
        set => density = Math.Clamp(value, 0, MaxDensity);
    }

    /// <summary>The settings' name for <see cref="Density"/>.</summary>
    public int TrafficDensity
    {
        get => Density;
        set => Density = value;
    }
}
