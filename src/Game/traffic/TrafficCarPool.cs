using System.Numerics;

namespace Game.Traffic;

/// <summary>
/// The traffic's cars, made once and reused: one array whose first <see cref="ActiveCount"/>
/// slots hold the driving cars and the rest the parked ones. Each car knows its slot, so putting
/// a car on the road or taking it off is one swap, and the driving cars keep the order they were
/// put on the road in, except that the last one fills the gap a parked car leaves.
/// </summary>
internal sealed class TrafficCarPool
{
    private TrafficCar[] slots = new TrafficCar[16];
    private TrafficCar[] made = new TrafficCar[16];

    // One bit per parked car, by pool index: which car to reuse is picked in the order the cars
    // were made, a word of 64 cars at a time.
    private ulong[] parked = new ulong[1];

    /// <summary>Cars made so far, driving or parked.</summary>
    public int Count { get; private set; }

    public int ActiveCount { get; private set; }

    public int ParkedCount => Count - ActiveCount;

    /// <summary>The driving car in slot <paramref name="i"/>, 0 ≤ i &lt; <see cref="ActiveCount"/>.</summary>
    public TrafficCar Active(int i) => slots[i];

    /// <summary>The car made <paramref name="poolIndex"/>-th.</summary>
    public TrafficCar ByIndex(int poolIndex) => made[poolIndex];

    /// <summary>Takes in a newly made car, parked; it gets the next pool index.</summary>
    public void Add(TrafficCar car)
    {
        if (Count == slots.Length)
        {
            Array.Resize(ref slots, Count * 2);
            Array.Resize(ref made, Count * 2);
        }
        if (Count >> 6 == parked.Length) Array.Resize(ref parked, parked.Length * 2);
        car.PoolIndex = Count;
        car.Slot = Count;
        car.Alive = false;
        slots[Count] = car;
        made[Count] = car;
        SetParked(Count, true);
        Count++;
    }

    /// <summary>Moves a parked car to the end of the driving cars.</summary>
    public void Activate(TrafficCar car)
    {
        if (car.Alive) return;
        Swap(car.Slot, ActiveCount);
        ActiveCount++;
        car.Alive = true;
        SetParked(car.PoolIndex, false);
    }

    /// <summary>Parks a driving car; the last driving car takes its slot.</summary>
    public void Park(TrafficCar car)
    {
        if (!car.Alive) return;
        ActiveCount--;
        Swap(car.Slot, ActiveCount);
        car.Alive = false;
        SetParked(car.PoolIndex, true);
    }

    /// <summary>
    /// The parked car that comes first from pool index <paramref name="start"/> on, wrapping
    /// round to 0; null when none is parked.
    /// </summary>
    public TrafficCar? FirstParkedFrom(int start)
    {
        if (ParkedCount == 0) return null;
        var i = NextParked(start);
        if (i < 0) i = NextParked(0);
        return made[i];
    }

    // Bits beyond the cars made are never set, so a search may run to the last word.
    private int NextParked(int from)
    {
        for (var w = from >> 6; w < parked.Length; w++)
        {
            var bits = parked[w];
            if (w == from >> 6) bits &= ~0UL << (from & 63);
            if (bits != 0) return (w << 6) + BitOperations.TrailingZeroCount(bits);
        }
        return -1;
    }

    private void SetParked(int poolIndex, bool on)
    {
        var bit = 1UL << (poolIndex & 63);
        if (on) parked[poolIndex >> 6] |= bit;
        else parked[poolIndex >> 6] &= ~bit;
    }

    private void Swap(int a, int b)
    {
        if (a == b) return;
        (slots[a], slots[b]) = (slots[b], slots[a]);
        slots[a].Slot = a;
        slots[b].Slot = b;
    }
}
