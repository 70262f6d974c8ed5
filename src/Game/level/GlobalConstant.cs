namespace Game.Level;

/// <summary>
/// Ride counters shared by boarding and alighting. They live for the whole run; only the
/// operations that own them change them. Per thread, because every runtime lives on one thread
/// and tests run several runtimes side by side.
/// </summary>
public static class GlobalConstant
{
    /// <summary>Boarding is open: waiting passengers may walk into the bus.</summary>
    [ThreadStatic] public static bool sitInBus;

    [ThreadStatic] public static int seatNo;

    /// <summary>Passengers spawned at the most recently activated non-final stand.</summary>
    [ThreadStatic] public static int totalPassengerOnStand;

    /// <summary>Passengers seated since that stand became active.</summary>
    [ThreadStatic] public static int totalPassengerSitInBus;

    /// <summary>Back to the values of a fresh run.</summary>
    internal static void Reset()
    {
        sitInBus = false;
        seatNo = 0;
        totalPassengerOnStand = 0;
        totalPassengerSitInBus = 0;
    }
}
