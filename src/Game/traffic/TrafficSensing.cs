using System.Numerics;

namespace Game.Traffic;

/// <summary>
/// What a traffic car sees on its own path ahead: the bus, other cars, shown stop lines,
/// keep-clear areas, and whether it must wait before a junction. Walks the path in samples and
/// returns the nearest obstacle as a <see cref="Result"/>; the caller writes it to the car before
/// the next car is sensed (cars yield to each other by what the others found this step).
/// </summary>
internal sealed class TrafficSensing
{
    private const float SweepStep = 1f;
    private const float AmberBrake = 5f;

    /// <summary>Room kept round the bus's box, metres; a car the horn hurries makes do with the second.</summary>
    private const float BusMargin = 0.3f, HornMargin = 0.1f;

    /// <summary>Stop-line volumes; each counts while its object is shown.</summary>
    public readonly List<GroundBox> Stops = new();

    /// <summary>Areas a car never stands in.</summary>
    public readonly List<GroundBox> KeepClear = new();

    private GroundBox[] carBoxes = new GroundBox[16];
    private int[] near = new int[16];
    private int[] nearStops = new int[16];
    private int[] nearClear = new int[8];

    /// <summary>The nearest obstacle ahead, and whether the car has decided to enter the junction path ahead.</summary>
    public readonly record struct Result(float Gap, TrafficBlocker BlockedBy, int BlockingCar, float ObstacleSpeed, bool Committed);

    /// <summary>The player's bus as this step sees it.</summary>
    public readonly record struct Bus(bool Shown, Vector3 Position, GroundBox Box, float HalfLength, Vector3 Velocity);

    /// <summary>What lies near the car being sensed; the indices themselves are in the scratch arrays.</summary>
    private struct Probe
    {
        public int NearCount;
        public int StopCount;
        public bool BusNear;
        public GroundBox BusBox;
        public Vector3 BusVelocity;

        /// <summary>How far sideways of the path a car or line still counts (the car's own width).</summary>
        public float Grow;
        public float HalfWidth;
        public float BusMargin;

        /// <summary>Closer than this a line that shows is driven over, as on amber.</summary>
        public float Amber;
    }

    private readonly record struct Hit(TrafficBlocker What, int Who, float Speed);

    /// <summary>Every driving car's box, taken once a step: sensing tests them many times.</summary>
    public void TakeBoxes(TrafficCarPool cars)
    {
        var n = cars.ActiveCount;
        if (carBoxes.Length < n) carBoxes = new GroundBox[Math.Max(n, carBoxes.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            var car = cars.Active(i);
            carBoxes[i] = GroundBox.Facing(car.Transform, car.Transform.Position, car.Model.Width / 2f, car.Model.Length / 2f);
        }
    }

    /// <summary>Finds the nearest obstacle along the path ahead of the driving car in slot <paramref name="index"/>.</summary>
    public Result Sense(TrafficNetwork net, TrafficCarPool cars, int index, in Bus bus)
    {
        var car = cars.Active(index);
        var self = carBoxes[index].Center;
        var range = MathF.Min(12f + MathF.Max(0f, car.Speed) * 3f, 48f);
        // Look through a junction path to the lane beyond it, so a queue there is seen in time.
        if (car.NextLane >= 0 && net.HasConflicts(car.NextLane))
            range = MathF.Min(MathF.Max(range, net.LaneLength(car.Lane) - car.Along + net.LaneLength(car.NextLane) + 8f), 60f);
        var cull = range + 8f;
        var probe = new Probe
        {
            Grow = car.Model.Width * 0.4f,
            // The bus is given the car's whole half width and a margin: a car may pass close to
            // another car's corner, but never clips the bus's. Hurried by the horn, it squeezes by.
            HalfWidth = car.Model.Width * 0.5f,
            BusMargin = car.HornTime > 0f ? HornMargin : BusMargin,
            Amber = car.Speed * car.Speed / (2f * AmberBrake),
            BusVelocity = bus.Velocity,
        };
        var carForward = carBoxes[index].AxisZ;
        var frontPoint = self + carForward * (car.Model.Length / 2f);

        for (var i = 0; i < cars.ActiveCount; i++)
        {
            var other = cars.Active(i);
            var rel = carBoxes[i].Center - self;
            if (other == car || rel.X * rel.X + rel.Z * rel.Z > cull * cull) continue;
            // Behind this car (beyond its own length and the other's): never on the path ahead.
            if (Vector3.Dot(rel, carForward) < -(car.Model.Length + other.Model.Length)) continue;
            // Two cars in each other's way: the one that yielded last step waits, the other goes.
            if (other.BlockedBy == TrafficBlocker.Car && other.BlockingCar == car.PoolIndex && car.PoolIndex < other.PoolIndex) continue;
            if (probe.NearCount == near.Length) Array.Resize(ref near, near.Length * 2);
            near[probe.NearCount++] = i;
        }
        for (var i = 0; i < Stops.Count; i++)
        {
            var b = Stops[i];
            if (b.Owner is null || !b.Owner.ActiveInHierarchy) continue;
            var r = cull + b.HalfX + b.HalfZ;
            if (GroundBox.FlatDistance2(b.Center, self) > r * r) continue;
            // A car whose front is already on the line has passed it.
            if (b.Contains(frontPoint, probe.Grow, 0f)) continue;
            if (probe.StopCount == nearStops.Length) Array.Resize(ref nearStops, nearStops.Length * 2);
            nearStops[probe.StopCount++] = i;
        }
        var clearCount = 0;
        for (var i = 0; i < KeepClear.Count; i++)
        {
            var b = KeepClear[i];
            var r = cull + b.HalfX + b.HalfZ;
            if (GroundBox.FlatDistance2(b.Center, self) > r * r) continue;
            if (clearCount == nearClear.Length) Array.Resize(ref nearClear, nearClear.Length * 2);
            nearClear[clearCount++] = i;
        }
        var reach = cull + bus.HalfLength + 2f;
        probe.BusNear = bus.Shown && GroundBox.FlatDistance2(bus.Position, self) < reach * reach;
        probe.BusBox = probe.BusNear ? bus.Box : default;

        var lane = car.Lane;
        var prev = -1;
        var hop = 0;
        var s = car.Along + car.Model.Length / 2f;
        var found = new Hit(TrafficBlocker.None, -1, 0f);
        var gap = float.PositiveInfinity;
        var clearIn = -1f;
        var clearOut = -1f;

        var step = SweepStep;
        for (var d = 0f; d <= range; d += step)
        {
            // Finer near the bumper, coarser far ahead: the edge search below makes up the difference.
            step = d < 16f ? SweepStep : SweepStep * 2f;
            while (s > net.LaneLength(lane))
            {
                var after = hop == 0 ? car.NextLane : hop == 1 ? car.LaneAfterNext : -1;
                if (after < 0) goto done;
                s -= net.LaneLength(lane);
                prev = lane;
                lane = after;
                hop++;
            }
            var p = net.PointAt(lane, s, out var dir);
            found = HitAt(in probe, cars, p, dir, d);
            if (found.What != TrafficBlocker.None)
            {
                gap = d;
                if (d > 0f)
                {
                    // The samples are a metre apart: narrow the edge down so queues close up evenly.
                    var lo = d - (d <= 16f ? SweepStep : SweepStep * 2f);
                    for (var k = 0; k < 4; k++)
                    {
                        var mid = (lo + gap) * 0.5f;
                        if (HitAt(in probe, cars, PathAhead(net, prev, lane, s - (d - mid)), dir, mid).What == found.What) gap = mid;
                        else lo = mid;
                    }
                    // The search may have ended on a miss: read the blocker's details at the edge again.
                    found = HitAt(in probe, cars, PathAhead(net, prev, lane, s - (d - gap)), dir, gap);
                }
                break;
            }
            for (var k = 0; k < clearCount; k++)
            {
                if (!KeepClear[nearClear[k]].Contains(p, probe.Grow, 0.5f)) continue;
                if (clearIn < 0f) clearIn = d;
                clearOut = d;
            }
            s += step;
        }
    done:
        // By the bus the car's own front must keep clear too, not only the lane line the sweep
        // follows: on a tight turn the front swings wide of it.
        if (probe.BusNear)
        {
            var side = carBoxes[index].AxisX * probe.HalfWidth;
            var m = probe.BusMargin;
            var near = MathF.Min(gap, 0.3f + car.Speed * car.Speed / (2f * CarFollowing.MaxBrake));
            for (var d = 0f; d <= near; d += 0.25f)
            {
                var f = frontPoint + carForward * d;
                if (!probe.BusBox.Contains(f, m, m) && !probe.BusBox.Contains(f + side, m, m) && !probe.BusBox.Contains(f - side, m, m)) continue;
                gap = d;
                found = new Hit(TrafficBlocker.Player, -1, Vector3.Dot(probe.BusVelocity, carForward));
                break;
            }
        }
        var blocker = found.What;
        var who = blocker == TrafficBlocker.Car ? found.Who : -1;
        var speed = found.Speed;
        var (junctionGap, committed) = JunctionWait(net, cars, car, gap, blocker is TrafficBlocker.Car or TrafficBlocker.Player && speed < 2f);
        if (junctionGap < gap)
        {
            gap = junctionGap;
            blocker = TrafficBlocker.Junction;
            speed = 0f;
            who = -1;
        }
        var obstacleSpeed = blocker is TrafficBlocker.Car or TrafficBlocker.Player ? speed : 0f;
        // Do not come to a stand inside a keep-clear zone: wait before it unless already in it.
        if (blocker != TrafficBlocker.None && clearIn > 0.5f && gap > clearIn && gap < clearOut + car.Model.Length + JamGapFor(car, blocker))
        {
            gap = clearIn;
            blocker = TrafficBlocker.KeepClear;
            obstacleSpeed = 0f;
            who = -1;
        }
        return new Result(gap, blocker, who, obstacleSpeed, committed);
    }

    /// <summary>
    /// The room a car keeps at a stand to what holds it up: more to the bus than to a car or a line
    /// (the horn hurries a car past the bus, never closer up to it).
    /// </summary>
    public static float JamGapFor(TrafficCar car, TrafficBlocker blocker) =>
        blocker == TrafficBlocker.Player ? CarFollowing.BusJamGap(car.BusApproach) : CarFollowing.JamGap;

    /// <summary>
    /// Free road behind the car in slot <paramref name="index"/> along its own lane, up to
    /// <paramref name="range"/> metres: to the next car back, or to the lane's start (it never
    /// backs into a junction).
    /// </summary>
    public float RoomBehind(TrafficNetwork net, TrafficCarPool cars, int index, float range)
    {
        var car = cars.Active(index);
        var rear = car.Along - car.Model.Length / 2f;
        var room = MathF.Min(range, MathF.Max(0f, rear - 0.5f));
        var grow = car.Model.Width * 0.4f;
        var self = carBoxes[index].Center;
        var cull = room + car.Model.Length + 6f;
        var count = 0;
        for (var i = 0; i < cars.ActiveCount; i++)
        {
            if (i == index || GroundBox.FlatDistance2(carBoxes[i].Center, self) > cull * cull) continue;
            if (count == near.Length) Array.Resize(ref near, near.Length * 2);
            near[count++] = i;
        }
        for (var d = 0f; d < room; d += 0.5f)
        {
            var p = net.PointAt(car.Lane, rear - d);
            for (var k = 0; k < count; k++)
                if (carBoxes[near[k]].Contains(p, grow, 0.3f)) return d;
        }
        return room;
    }

    /// <summary>
    /// Before a path through a junction: wait at the end of the lane while a car is on a path
    /// that crosses or merges with it, or has decided to take one first, or while the queue
    /// beyond would leave this car standing inside the junction. Returns the gap to wait at, or
    /// infinity to go, and whether the car has now decided to go in.
    /// </summary>
    private static (float Gap, bool Committed) JunctionWait(TrafficNetwork net, TrafficCarPool cars, TrafficCar car, float aheadGap, bool slowAhead)
    {
        const float go = float.PositiveInfinity;
        var wasCommitted = car.Committed;
        var next = car.NextLane;
        if (next < 0 || net.HasConflicts(car.Lane) || !net.HasConflicts(next)) return (go, false);
        var toEnd = net.LaneLength(car.Lane) - (car.Along + car.Model.Length / 2f);
        var v = car.Speed;
        if (toEnd > MathF.Max(8f, v * v / (2f * CarFollowing.ComfortBrake) + 6f)) return (go, false);
        // Held before the junction by something else (a red light, a queue): it has not decided yet.
        if (aheadGap < toEnd + 0.5f) return (go, false);
        // Too close to stop: it is going in anyway.
        var mustGo = toEnd < v * v / (2f * CarFollowing.MaxBrake * 0.6f);
        if (!mustGo)
        {
            var wait = MathF.Max(toEnd, 0f);
            // A queue reaching back into the junction: wait outside it rather than block the box.
            if (slowAhead && aheadGap < toEnd + net.LaneLength(next) + car.Model.Length + CarFollowing.JamGap) return (wait, false);
            for (var i = 0; i < cars.ActiveCount; i++)
            {
                var other = cars.Active(i);
                if (other == car) continue;
                if (other.Lane != next && net.Conflict(other.Lane, next)) return (wait, false);
                if (other.Committed && other.NextLane >= 0 && other.NextLane != next && net.Conflict(other.NextLane, next) &&
                    (other.PoolIndex < car.PoolIndex || !wasCommitted))
                    return (wait, false);
            }
        }
        return (go, true);
    }

    /// <summary>Point <paramref name="s"/> metres along <paramref name="lane"/>, or back on <paramref name="prev"/> when negative.</summary>
    private static Vector3 PathAhead(TrafficNetwork net, int prev, int lane, float s) =>
        s >= 0f || prev < 0 ? net.PointAt(lane, s) : net.PointAt(prev, net.LaneLength(prev) + s);

    /// <summary>What stands at path point <paramref name="p"/>, <paramref name="d"/> metres ahead of the front.</summary>
    private Hit HitAt(in Probe probe, TrafficCarPool cars, Vector3 p, Vector3 dir, float d)
    {
        // The bus's speed keeps its sign: a bus backing towards the car is braked for sooner.
        // The car's front, as wide as the car across its way, against the bus's box: met at an
        // angle (turning past the bus's nose), that front reaches along the bus as well as across.
        if (probe.BusNear && probe.BusBox.Contains(p,
                probe.HalfWidth * MathF.Abs(Vector3.Dot(dir, probe.BusBox.AxisZ)) + probe.BusMargin,
                probe.HalfWidth * MathF.Abs(Vector3.Dot(dir, probe.BusBox.AxisX)) + probe.BusMargin))
            return new Hit(TrafficBlocker.Player, -1, Vector3.Dot(probe.BusVelocity, dir));
        for (var k = 0; k < probe.NearCount; k++)
        {
            var i = near[k];
            if (!carBoxes[i].Contains(p, probe.Grow, 0.3f)) continue;
            var other = cars.Active(i);
            // A car backing towards this one keeps its sign, so that the queue behind backs off too.
            var along = Vector3.Dot(carBoxes[i].AxisZ, dir) * other.Speed;
            return new Hit(TrafficBlocker.Car, other.PoolIndex, other.Speed < 0f ? along : MathF.Max(0f, along));
        }
        // Too close to stop in comfort when the line shows: drive on, as on amber.
        if (d < probe.Amber) return new Hit(TrafficBlocker.None, -1, 0f);
        for (var k = 0; k < probe.StopCount; k++)
        {
            var b = Stops[nearStops[k]];
            // Grown by a metre along: the coarse samples far ahead cannot step over a thin line.
            if (b.Crossed(dir) && b.Contains(p, probe.Grow, 1f)) return new Hit(TrafficBlocker.StopLine, -1, 0f);
        }
        return new Hit(TrafficBlocker.None, -1, 0f);
    }
}
