using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;

namespace Game.Traffic;

/// <summary>What holds a traffic car back.</summary>
public enum TrafficBlocker
{
    None,
    StopLine,
    Car,
    Player,
    KeepClear,
    Junction,
}

/// <summary>
/// State of one pooled traffic car. <see cref="TrafficSystem"/> drives every car in one loop;
/// the component lets collisions and tools recognise a car and read what it is doing.
/// </summary>
public sealed class TrafficCar : Component
{
    public CarModel Model { get; internal set; } = CarModel.All[0];

    /// <summary>Number of the car in the system's pool, in the order the cars were made; it never changes.</summary>
    public int PoolIndex { get; internal set; }

    /// <summary>Where the pool keeps the car now: below its count of driving cars while the car drives.</summary>
    internal int Slot;

    public bool Alive { get; internal set; }
    public int Lane { get; internal set; } = -1;
    public int NextLane { get; internal set; } = -1;

    /// <summary>The lane after <see cref="NextLane"/> (chosen ahead so the car can look through a junction).</summary>
    public int LaneAfterNext { get; internal set; } = -1;
    public int PreviousLane { get; internal set; } = -1;

    /// <summary>Distance of the car's centre along <see cref="Lane"/>, metres.</summary>
    public float Along { get; internal set; }

    /// <summary>Forward speed, m/s; negative while it backs away from the bus.</summary>
    public float Speed { get; internal set; }

    /// <summary>Free road ahead of the front bumper up to the nearest obstacle, metres (infinite when clear).</summary>
    public float Gap { get; internal set; } = float.PositiveInfinity;

    public TrafficBlocker BlockedBy { get; internal set; }

    /// <summary>Pool index of the car ahead when <see cref="BlockedBy"/> is <see cref="TrafficBlocker.Car"/>, else −1.</summary>
    public int BlockingCar { get; internal set; } = -1;

    /// <summary>Seconds standing without a red light at the head of its queue.</summary>
    public float StuckTime { get; internal set; }

    /// <summary>True while the car (or the queue it stands in) waits at a shown stop object.</summary>
    public bool WaitingAtStopLine { get; internal set; }

    internal float ObstacleSpeed;

    /// <summary>Its speed when the bus last became what holds it up: the faster it came, the more room it leaves.</summary>
    internal float BusApproach;

    /// <summary>Seconds left in which the bus's horn hurries the car past it with the least room.</summary>
    internal float HornTime;

    /// <summary>Decided to enter the junction path ahead; others whose paths meet it wait.</summary>
    internal bool Committed;
    internal MeshRenderer? Paint;
    internal Rigidbody? Body;
    internal int PaintIndex;
}
