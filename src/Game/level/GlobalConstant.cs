namespace Game.Level;

/// <summary>
/// Ride counters shared by boarding and alighting. They live for the whole run; only the
/// operations that own them change them.
/// </summary>
public static class GlobalConstant
{
    /// <summary>Boarding is open: waiting passengers may walk into the bus.</summary>
    public static bool sitInBus;

    public static int seatNo;

    /// <summary>Passengers spawned at the most recently activated non-final stand.</summary>
    public static int totalPassengerOnStand;

    /// <summary>Passengers seated since that stand became active.</summary>
    public static int totalPassengerSitInBus;
}
