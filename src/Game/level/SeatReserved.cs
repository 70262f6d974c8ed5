using Engine.Core;

namespace Game.Level;

/// <summary>The seat a passenger holds; −1 for one who boarded without a free seat.</summary>
public sealed class SeatReserved : Component
{
    public int seatNumber;
}
