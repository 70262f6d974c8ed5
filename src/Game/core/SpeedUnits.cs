using Engine.Store;

namespace Game.Core;

/// <summary>The one place a speed becomes what the player reads: km/h or mph ("speedUnit" 0 or 1).</summary>
public static class SpeedUnits
{
    public const int Kmh = 0, Mph = 1;

    private const float KmhPerMetrePerSecond = 3.6f;
    private const float MphPerMetrePerSecond = 3600f / 1609.344f;

    /// <summary>The stored unit; anything else stored reads as km/h.</summary>
    public static int Stored(PrefStore prefs) => prefs.Get(PrefKeys.SpeedUnit) == Mph ? Mph : Kmh;

    /// <summary>A speed in metres per second as the whole number shown in <paramref name="unit"/> (half away from zero).</summary>
    public static int Shown(float metresPerSecond, int unit) =>
        (int)Math.Round(metresPerSecond * (unit == Mph ? MphPerMetrePerSecond : KmhPerMetrePerSecond), MidpointRounding.AwayFromZero);

    /// <summary>The unit's name as the player reads it.</summary>
    public static string Name(int unit) => Texts.Get(unit == Mph ? "units.mph" : "units.kmh");
}
