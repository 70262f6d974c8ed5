using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Traffic;

namespace Game.Tests;

public sealed class TrafficDrivingTests
{
    private sealed class Street : IDisposable
    {
        public GameRun F = null!;
        public TrafficSystem Traffic = null!;
        public TrafficPool Pool = new() { Density = 0 };
        public GameObject? Bus;
        public GameObject? Stop;

        public Street(TrafficNetwork net, Vector3? busAt = null, float? stopAt = null, Action<Scene, TrafficSystem>? more = null, long seed = 3)
        {
            F = GameRun.OneScene(s =>
            {
                var root = s.CreateObject("Traffic");
                Traffic = root.AddComponent<TrafficSystem>();
                Traffic.Network = net;
                Traffic.Pool = Pool;
                Traffic.DespawnDistance = 5000f;
                Traffic.SpawnMaxDistance = 5000f;
                if (busAt is { } b)
                {
                    Bus = s.CreateObject("bus");
                    Bus.Tag = "Player";
                    Bus.Transform.Position = b;
                    Traffic.Player = Bus.Transform;
                }
                if (stopAt is { } z)
                {
                    Stop = s.CreateObject("stop line");
                    Stop.Transform.Position = new Vector3(0, 0, z);
                    Stop.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.5f, 1f, 0.6f) });
                    Traffic.AddStopObject(Stop);
                }
                more?.Invoke(s, Traffic);
            }, seed: seed);
            F.Frames(1);
        }

        public void Dispose() => F.Dispose();
    }

    private static float Front(TrafficCar car) => car.Transform.Position.Z + car.Model.Length / 2f;

    [Fact]
    public void StopObject_Shown_CarStopsBeforeItAndGoesOnWhenHidden()
    {
        using var st = new Street(TrafficRoads.Straight(), stopAt: 100f);
        var car = st.Traffic.SpawnAt(0, 40f, 8f);
        st.Pool.Density = 1;
        var maxFront = 0f;
        for (var i = 0; i < 60 * 20; i++)
        {
            st.F.Frames(1);
            maxFront = MathF.Max(maxFront, Front(car));
        }
        Assert.True(maxFront < 100f - 0.3f, $"front reached {maxFront}");
        Assert.True(maxFront > 100f - 6f, $"stopped far short at {maxFront}");
        Assert.Equal(0f, car.Speed, 2);
        Assert.Equal(TrafficBlocker.StopLine, car.BlockedBy);
        Assert.True(car.WaitingAtStopLine);

        st.Stop!.SetActive(false);
        st.F.Seconds(10);
        Assert.True(Front(car) > 130f, $"front at {Front(car)} after the stop object hid");
        Assert.True(car.Alive);
    }

    [Fact]
    public void StopObject_ShownWhenTooCloseToStop_CarDrivesOn()
    {
        using var st = new Street(TrafficRoads.Straight(), stopAt: 100f);
        st.Stop!.SetActive(false);
        var car = st.Traffic.SpawnAt(0, 40f, 11f);
        st.Pool.Density = 1;
        // Hide-show when the car is a few metres short: braking would need far more than the comfortable rate.
        while (Front(car) < 96f) st.F.Frames(1);
        st.Stop.SetActive(true);
        st.F.Seconds(3);
        Assert.True(Front(car) > 105f, $"front at {Front(car)}");
    }

    [Fact]
    public void StopObject_WithOneVolumePerApproach_StopsBothApproachesUntilHidden()
    {
        // Two opposite lanes 3.5 m apart; one signal head whose object holds a volume on each.
        var net = new TrafficNetwork();
        net.AddLane([new Vector3(0, 0, 0), new Vector3(0, 0, 300)]);
        net.AddLane([new Vector3(3.5f, 0, 300), new Vector3(3.5f, 0, 0)]);
        GameObject head = null!;
        using var st = new Street(net, more: (s, t) =>
        {
            head = s.CreateObject("head 1 stop");
            var north = s.CreateObject("north approach", head.Transform);
            north.Transform.Position = new Vector3(0, 0, 140);
            north.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.2f, 1f, 0.6f) });
            var south = s.CreateObject("south approach", head.Transform);
            south.Transform.Position = new Vector3(3.5f, 0, 160);
            south.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.2f, 1f, 0.6f) });
            t.AddStopObject(head);
        });
        var up = st.Traffic.SpawnAt(0, 60f, 8f);
        var down = st.Traffic.SpawnAt(1, 60f, 8f);
        st.Pool.Density = 2;
        st.F.Seconds(20);
        Assert.InRange(Front(up), 134f, 139.7f);
        Assert.InRange(down.Transform.Position.Z - down.Model.Length / 2f, 160.3f, 166f);
        Assert.Equal(TrafficBlocker.StopLine, up.BlockedBy);
        Assert.Equal(TrafficBlocker.StopLine, down.BlockedBy);
        head.SetActive(false);
        st.F.Seconds(8);
        Assert.True(Front(up) > 160f);
        Assert.True(down.Transform.Position.Z < 130f);
    }

    [Fact]
    public void StopObject_AlongTheRoad_DoesNotStopCars()
    {
        using var st = new Street(TrafficRoads.Straight(), more: (s, t) =>
        {
            // A kerb-side volume running with the lane is not a line across it.
            var kerb = s.CreateObject("kerb volume");
            kerb.Transform.Position = new Vector3(0, 0, 100);
            kerb.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.6f, 1f, 6f) });
            t.AddStopObject(kerb);
        });
        var car = st.Traffic.SpawnAt(0, 40f, 8f);
        st.Pool.Density = 1;
        st.F.Seconds(15);
        Assert.True(Front(car) > 120f);
    }

    // A car leaves the player room to back out of a bay: 4 to 6 metres behind the standing bus,
    // more the faster it came, and it stays there until the bus leaves.
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.6f, 10f)] // a bus standing slightly off the lane centre still blocks it
    [InlineData(2.1f, 10f)] // mostly in the next lane, its side still reaches into this one by a hand's width
    [InlineData(0f, 2f)] // rolling up slowly
    [InlineData(0f, 11f)] // arriving at the street's limit
    public void StandingBus_CarStopsWellBehindItAndDoesNotCreepUp(float sideways, float speed)
    {
        using var st = new Street(TrafficRoads.Straight(), busAt: new Vector3(sideways, 0, 150));
        var car = st.Traffic.SpawnAt(0, 150f - 6f - 40f, speed);
        st.Pool.Density = 1;
        var maxFront = 0f;
        for (var i = 0; i < 60 * 25; i++)
        {
            st.F.Frames(1);
            maxFront = MathF.Max(maxFront, Front(car));
        }
        var busRear = 150f - st.Traffic.PlayerHalfExtents.Z;
        Assert.InRange(busRear - maxFront, 4f, 6f);
        Assert.Equal(maxFront, Front(car), 3);
        Assert.Equal(TrafficBlocker.Player, car.BlockedBy);
        Assert.False(car.WaitingAtStopLine);

        st.Bus!.Transform.Position = new Vector3(40, 0, 150);
        st.F.Seconds(10);
        Assert.True(Front(car) > 170f);
    }

    [Fact]
    public void StandingBus_FasterCarStopsFurtherBack()
    {
        float StandsBack(float speed)
        {
            using var st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 150));
            var car = st.Traffic.SpawnAt(0, 100f, speed);
            st.Pool.Density = 1;
            st.F.Seconds(20);
            return 150f - st.Traffic.PlayerHalfExtents.Z - Front(car);
        }
        Assert.True(StandsBack(11f) > StandsBack(2f) + 0.3f);
    }

    // The bus backs towards cars queued behind it: they back off at a walking pace as far as the
    // road behind them allows, so the gap to the bus holds, and nobody touches anybody.
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1f, 2)] // a second car behind the first: both back off
    [InlineData(2.5f, 1)] // faster than a car backs: the gap shrinks, but the car keeps backing
    public void ReversingBus_CarsBehindBackOffAndKeepTheGap(float busReverse, int queue)
    {
        using var st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 150));
        st.Traffic.StuckSeconds = 1000f;
        var first = st.Traffic.SpawnAt(0, 100f, 8f);
        var second = queue > 1 ? st.Traffic.SpawnAt(0, 60f, 8f) : null;
        st.Pool.Density = queue;
        st.F.Seconds(20);
        float BusGap() => st.Bus!.Transform.Position.Z - st.Traffic.PlayerHalfExtents.Z - Front(first);
        float CarGap() => second is null ? float.PositiveInfinity : first.Transform.Position.Z - first.Model.Length / 2f - Front(second);
        var before = BusGap();
        var firstAt = first.Transform.Position.Z;
        var secondAt = second?.Transform.Position.Z ?? 0f;
        var closest = before;
        var tightest = CarGap();
        for (var i = 0; i < 60 * 3; i++)
        {
            st.Bus!.Transform.Position -= new Vector3(0, 0, busReverse / 60f);
            st.F.Frames(1);
            closest = MathF.Min(closest, BusGap());
            tightest = MathF.Min(tightest, CarGap());
            Assert.True(first.Speed >= -CarFollowing.MaxReverse - 1e-3f);
        }
        Assert.True(first.Transform.Position.Z < firstAt - 2f, $"backed {firstAt - first.Transform.Position.Z} m");
        var lost = busReverse <= CarFollowing.MaxReverse ? 0.5f : 3f * (busReverse - CarFollowing.MaxReverse) + 0.7f;
        Assert.True(closest > before - lost, $"gap closed from {before} to {closest}");
        if (second is not null)
        {
            Assert.True(second.Transform.Position.Z < secondAt - 1f, "the car behind did not back off");
            Assert.True(tightest > 0.5f, $"the cars came within {tightest} m");
        }
        // The bus stops: the cars stop, and do not creep into the room they made.
        st.F.Seconds(1);
        var stood = BusGap();
        st.F.Seconds(10);
        Assert.Equal(0f, first.Speed);
        Assert.True(BusGap() >= MathF.Min(stood, 4f) - 0.01f, $"crept from {stood} to {BusGap()}");
    }

    /// <summary>Room between the car's body and the bus's box on the ground (negative: they overlap).</summary>
    private static float Clearance(TrafficCar car, Transform bus, Vector3 busHalf)
    {
        Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
        var (fa, fb) = (Flat(car.Transform.Forward), Flat(bus.Forward));
        var (ra, rb) = (new Vector3(fa.Z, 0, -fa.X), new Vector3(fb.Z, 0, -fb.X));
        var d = bus.Position - car.Transform.Position;
        d.Y = 0;
        var room = float.MinValue;
        // The widest gap along any side's axis separates two boxes.
        foreach (var axis in new[] { fa, ra, fb, rb })
        {
            var a = car.Model.Length / 2f * MathF.Abs(Vector3.Dot(fa, axis)) + car.Model.Width / 2f * MathF.Abs(Vector3.Dot(ra, axis));
            var b = busHalf.Z * MathF.Abs(Vector3.Dot(fb, axis)) + busHalf.X * MathF.Abs(Vector3.Dot(rb, axis));
            room = MathF.Max(room, MathF.Abs(Vector3.Dot(d, axis)) - a - b);
        }
        return room;
    }

    // The bus stands with its nose in a junction. A car whose way passes close by it waits rather
    // than clip it, whether it crosses in front of the nose or turns tightly past it (its front
    // swings wide of the lane line); with room to spare it goes by.
    [Theory]
    [InlineData("crossing", 0.15f, true)]
    [InlineData("crossing", 0.8f, false)]
    [InlineData("turning", 1.0f, true)] // the bus a metre towards the centre line
    [InlineData("turning", 2.0f, false)] // the bus in the middle of its lane
    public void BusNoseInJunction_CarPassingCloseWaitsWithRoomItGoes(string way, float where, bool waits)
    {
        TrafficCar car = null!;
        Street st;
        if (way == "crossing")
        {
            // Eastbound through the junction at z = -1.75; the bus on the northbound approach, its
            // nose short of the eastbound car's side by `where` metres.
            st = new Street(TrafficJunctionTests.Crossing(), busAt: new Vector3(1.75f, 0, 0));
            car = st.Traffic.SpawnAt(0, 150f, 8f);
            st.Bus!.Transform.Position = new Vector3(1.75f, 0, -1.75f - car.Model.Width / 2f - where - st.Traffic.PlayerHalfExtents.Z);
        }
        else
        {
            // Southbound, turning right into the westbound lane (z = 2) the way the city's turns do:
            // sharply at the end. The bus faces it from the eastbound lane, `where` metres south of the centre line.
            var net = new TrafficNetwork();
            var south = net.AddLane([new Vector3(-2, 0, 150), new Vector3(-2, 0, 8)]);
            var west = net.AddLane([new Vector3(-4, 0, 2), new Vector3(-150, 0, 2)]);
            net.AddConnector(south, west, 7f);
            st = new Street(net, busAt: new Vector3(-10.8f, 0, -where));
            st.Bus!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            car = st.Traffic.SpawnAt(0, 120f, 0f);
        }
        using var _ = st;
        st.Traffic.StuckSeconds = 1000f;
        st.Pool.Density = 1;
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 20; i++)
        {
            st.F.Frames(1);
            closest = MathF.Min(closest, Clearance(car, st.Bus!.Transform, st.Traffic.PlayerHalfExtents));
        }
        Assert.True(closest > 0.1f, $"came within {closest} m of the bus");
        // Past the bus, or standing short of it (before the junction, or in the turn).
        var past = way == "crossing" ? car.Transform.Position.X > 20f : car.Transform.Position.X < -20f;
        Assert.True(past != waits, $"{car.BlockedBy} at {car.Speed} m/s at {car.Transform.Position}");
        if (waits) Assert.Equal(0f, car.Speed);
    }

    // The horn hurries on a car in front of the bus that only the bus's clearance holds up; one
    // the bus really blocks is hurried too but neither moves nor closes up; a car waiting at a red
    // light, in a queue or for a junction is not hurried and stays where it is.
    [Theory]
    [InlineData("clearance", true)]
    [InlineData("in the way", false)]
    [InlineData("red light", false)]
    [InlineData("queue", false)]
    [InlineData("junction", false)]
    public void Horn_CarsInFrontOfTheBus_OnlyOneWaitingForNothingMovesOn(string heldBy, bool movesOn)
    {
        TrafficCar car = null!;
        Func<float> progress = null!;
        var expected = TrafficBlocker.Player;
        Street st;
        switch (heldBy)
        {
            case "clearance":
                // The bus faces the car, beside its lane: 0.2 m clear of it, inside the room a car keeps.
                st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 150));
                car = st.Traffic.SpawnAt(0, 100f, 8f);
                st.Bus!.Transform.Position = new Vector3(st.Traffic.PlayerHalfExtents.X + car.Model.Width / 2f + 0.2f, 0, 150);
                st.Bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                progress = () => Front(car);
                break;
            case "in the way":
                st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 150));
                st.Bus!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                car = st.Traffic.SpawnAt(0, 100f, 8f);
                progress = () => Front(car);
                break;
            case "red light":
                st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 75), stopAt: 100f);
                car = st.Traffic.SpawnAt(0, 85f, 6f);
                expected = TrafficBlocker.StopLine;
                progress = () => Front(car);
                break;
            case "queue":
                st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 75), stopAt: 110f);
                st.Traffic.SpawnAt(0, 100f, 6f);
                car = st.Traffic.SpawnAt(0, 88f, 6f);
                expected = TrafficBlocker.Car;
                progress = () => Front(car);
                break;
            default:
                // A car stands on the north–south path through the junction, held by a stop line
                // just past it: the eastbound car waits for it to clear. The bus stands behind.
                st = new Street(TrafficJunctionTests.Crossing(), busAt: new Vector3(-45f, 0, -1.75f), more: (s, t) =>
                {
                    var line = s.CreateObject("stop past the junction");
                    line.Transform.Position = new Vector3(1.75f, 0, 9.5f);
                    line.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.5f, 1f, 0.6f) });
                    t.AddStopObject(line);
                });
                st.Bus!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                st.Traffic.SpawnAt(2, 185f, 6f);
                car = st.Traffic.SpawnAt(0, 162f, 6f);
                expected = TrafficBlocker.Junction;
                progress = () => car.Transform.Position.X + car.Model.Length / 2f;
                break;
        }
        using var _ = st;
        st.Traffic.StuckSeconds = 1000f;
        st.Pool.Density = st.Traffic.ActiveCount;
        st.F.Seconds(15);
        Assert.Equal(expected, car.BlockedBy);
        Assert.Equal(0f, car.Speed, 2);
        var held = progress();
        st.F.Seconds(5);
        Assert.Equal(held, progress(), 2);

        Assert.Equal(expected == TrafficBlocker.Player ? 1 : 0, st.Traffic.Horn());
        st.F.Seconds(8);
        if (movesOn) Assert.True(progress() > 150f + st.Traffic.PlayerHalfExtents.Z + 5f, $"front at {progress()}: not past the bus");
        else Assert.Equal(held, progress(), 2);
        Assert.True(car.Alive);
    }

    [Fact]
    public void PlayerColliders_SetTheBusSize()
    {
        using var st = new Street(TrafficRoads.Straight(), more: (s, t) =>
        {
            var bus = s.CreateObject("bus");
            bus.Transform.Position = new Vector3(0, 0, 150);
            var body = s.CreateObject("body", bus.Transform);
            body.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3f, 12f), Center = new Vector3(0, 1.5f, 1f) });
            var marker = s.CreateObject("front", bus.Transform);
            marker.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0, 30) });
            t.Player = bus.Transform;
        });
        Assert.Equal(new Vector3(1.25f, 1.5f, 6f), st.Traffic.PlayerHalfExtents);
        var car = st.Traffic.SpawnAt(0, 60f, 10f);
        st.Pool.Density = 1;
        st.F.Seconds(25);
        // The body box sits 1 m forward of the bus's origin: its rear is at 145.
        Assert.InRange(Front(car), 139f, 144.7f);
    }

    [Fact]
    public void Player_ChosenBusShownLater_IsFoundByItsTag()
    {
        GameObject bus = null!;
        using var st = new Street(TrafficRoads.Straight(), more: (s, _) =>
        {
            bus = s.CreateObject("bus 2");
            bus.Tag = "Player";
            bus.Transform.Position = new Vector3(0, 0, 150);
            bus.AddComponent<Rigidbody>().UseGravity = false;
            var body = s.CreateObject("body", bus.Transform);
            body.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 3f, 10f) });
            bus.SetActive(false);
        });
        st.F.Seconds(1);
        Assert.Null(st.Traffic.Player);
        bus.SetActive(true);
        st.F.Seconds(1);
        Assert.Same(bus.Transform, st.Traffic.Player);
        Assert.Equal(new Vector3(1.2f, 1.5f, 5f), st.Traffic.PlayerHalfExtents);
    }

    [Fact]
    public void Queue_FollowerStopsBehindTheWaitingCarAndCountsAsWaiting()
    {
        using var st = new Street(TrafficRoads.Straight(), stopAt: 150f);
        st.Traffic.StuckSeconds = 3f;
        var first = st.Traffic.SpawnAt(0, 100f, 6f);
        var second = st.Traffic.SpawnAt(0, 40f, 10f);
        st.Pool.Density = 2;
        var minGap = float.MaxValue;
        for (var i = 0; i < 60 * 30; i++)
        {
            st.F.Frames(1);
            var gap = first.Transform.Position.Z - first.Model.Length / 2f - Front(second);
            minGap = MathF.Min(minGap, gap);
        }
        Assert.True(minGap > 0.5f, $"gap fell to {minGap}");
        Assert.Equal(TrafficBlocker.Car, second.BlockedBy);
        Assert.Equal(first.PoolIndex, second.BlockingCar);
        Assert.True(second.WaitingAtStopLine);
        // Thirty seconds at a red light with a 3 s stuck limit: waiting is not being stuck.
        Assert.True(first.Alive && second.Alive);
    }

    [Fact]
    public void StuckBehindTheBus_CarIsRecycled()
    {
        using var st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 150));
        st.Traffic.StuckSeconds = 4f;
        var car = st.Traffic.SpawnAt(0, 120f, 0f);
        st.Pool.Density = 1;
        st.F.Seconds(3);
        Assert.True(car.Alive);
        Assert.Equal(0, st.Traffic.RecycledCount);
        st.F.Seconds(20);
        Assert.Equal(1, st.Traffic.RecycledCount);
        // Its replacement came in out of sight, well behind the bus.
        Assert.Equal(1, st.Traffic.ActiveCount);
        Assert.True(st.Traffic.GetActive(0).Transform.Position.Z < 130f);
    }

    // Held up by the standing bus: a car it faces gives way after the stuck time even in view;
    // one queued behind it waits for the bus to leave.
    [Theory]
    [InlineData(180f, false)]
    [InlineData(0f, true)]
    public void HeldUpByStandingBus_CarInFrontGivesWayCarBehindWaits(float busYaw, bool aliveAfter9s)
    {
        using var st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 150));
        st.Bus!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, busYaw * MathF.PI / 180f);
        st.Traffic.StuckSeconds = 4f;
        var car = st.Traffic.SpawnAt(0, 135f, 0f);
        st.Pool.Density = 1;
        st.F.Seconds(9);
        Assert.Equal(aliveAfter9s ? 0 : 1, st.Traffic.StuckRecycledCount);
        if (aliveAfter9s) Assert.Equal(TrafficBlocker.Player, car.BlockedBy);
    }

    [Theory]
    [InlineData(0)] // a box collider's object
    [InlineData(1)] // a bay marker: centre, heading and half sizes
    [InlineData(2)] // a stand's bay root: bay-sized, whatever small volumes hang below it
    public void KeepClearZone_QueueWaitsBeforeItInsteadOfInsideIt(int form)
    {
        using var st = new Street(TrafficRoads.Straight(), busAt: new Vector3(0, 0, 150), more: (s, t) =>
        {
            if (form == 1)
            {
                t.AddKeepClear(new Vector3(0, 0, 138), 0f, new Vector2(1.5f, 4f));
                return;
            }
            if (form == 2)
            {
                var root = s.CreateObject("bay root");
                root.Transform.Position = new Vector3(0, 0, 142); // 18 m long: 133…151
                var end = s.CreateObject("bay back", root.Transform);
                end.Transform.LocalPosition = new Vector3(0, 0, -5);
                end.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 3f, 2.8f) });
                t.AddKeepClear(root);
                return;
            }
            var bay = s.CreateObject("bay");
            bay.Transform.Position = new Vector3(0, 0, 138);
            bay.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 1f, 8f) });
            t.AddKeepClear(bay);
        });
        var car = st.Traffic.SpawnAt(0, 60f, 10f);
        st.Pool.Density = 1;
        st.F.Seconds(25);
        Assert.InRange(Front(car), 127f, form == 2 ? 132.9f : 133.9f);
        Assert.Equal(TrafficBlocker.KeepClear, car.BlockedBy);
    }

    [Fact]
    public void Junction_CarsTakeBothWaysAndKeepTheirSpeedThroughTheTurn()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 12 && seen.Count < 2; seed++)
        {
            using var st = new Street(TrafficRoads.Junction(), seed: seed);
            var car = st.Traffic.SpawnAt(0, 80f, 8f);
            st.Pool.Density = 1;
            var minSpeed = float.MaxValue;
            for (var i = 0; i < 60 * 10; i++)
            {
                st.F.Frames(1);
                minSpeed = MathF.Min(minSpeed, car.Speed);
            }
            Assert.True(car.Alive);
            Assert.True(car.Lane is 1 or 3, $"on lane {car.Lane}");
            seen.Add(car.Lane);
            Assert.True(minSpeed > 2f, $"crawled at {minSpeed} m/s");
            if (car.Lane == 3)
            {
                // Turned: heading along +X, on the exit lane's line.
                Assert.True(car.Transform.Forward.X > 0.99f);
                Assert.Equal(110f, car.Transform.Position.Z, 1);
            }
        }
        Assert.Equal([1, 3], seen.Order());
    }

    [Fact]
    public void LaneEnd_WithoutSuccessor_RecyclesTheCar()
    {
        using var st = new Street(TrafficRoads.Straight(60f));
        var car = st.Traffic.SpawnAt(0, 40f, 10f);
        st.Pool.Density = 1;
        st.F.Seconds(6);
        Assert.False(car.Alive);
        Assert.Equal(0, st.Traffic.ActiveCount);
    }

    [Fact]
    public void Car_HasKinematicBodyAndSolidBoxOfItsModel()
    {
        using var st = new Street(TrafficRoads.Straight());
        var car = st.Traffic.SpawnAt(0, 40f);
        var rb = car.GetComponent<Rigidbody>();
        var box = car.GetComponent<BoxCollider>();
        Assert.NotNull(rb);
        Assert.True(rb.IsKinematic);
        Assert.False(rb.UseGravity);
        Assert.NotNull(box);
        Assert.False(box.IsTrigger);
        Assert.Equal(new Vector3(car.Model.Width, car.Model.Height - CarModel.ColliderLift, car.Model.Length), box.Size);
        Assert.Equal(CarModel.ColliderLift, box.Center.Y - box.Size.Y / 2f, 4);
        Assert.Equal("Traffic", car.Tag);
        // One renderer per car: paint and dark parts share a mesh.
        var renderer = Assert.Single(car.GameObject.Transform.Children).GameObject.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer?.Mesh);
        Assert.Contains(renderer!.Material!.Color, CarModel.Paints);
    }
}

public sealed class TrafficContactTests
{
    private sealed class Bumps : Component
    {
        public readonly List<(GameObject other, float impulse)> Hits = new();

        // The engine reuses one collision record: copy what is needed inside the callback.
        protected override void OnCollisionEnter(Collision collision) => Hits.Add((collision.GameObject, collision.Impulse));
    }

    [Fact]
    public void BusDrivingIntoAStandingCar_IsARealContactAndTheCarHoldsItsLane()
    {
        Rigidbody bus = null!;
        Bumps bumps = null!;
        TrafficSystem traffic = null!;
        var pool = new TrafficPool { Density = 0 };
        using var f = GameRun.OneScene(s =>
        {
            var busObj = s.CreateObject("bus");
            busObj.Tag = "Player";
            busObj.Transform.Position = new Vector3(0, 1.6f, 125);
            busObj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 180, 0));
            bus = busObj.AddComponent<Rigidbody>();
            bus.Mass = 12000f;
            bus.UseGravity = false;
            busObj.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
            bumps = busObj.AddComponent<Bumps>();
            traffic = s.CreateObject("Traffic").AddComponent<TrafficSystem>();
            traffic.Network = TrafficRoads.Straight();
            traffic.Pool = pool;
            traffic.DespawnDistance = 5000f;
        }, seed: 7);
        f.Frames(1);
        // The car waits at a shown stop object; the bus reverses into it from ahead.
        var stop = f.Scene.CreateObject("stop line", traffic.Transform);
        stop.Transform.Position = new Vector3(0, 0, 103);
        traffic.AddStopObject(stop);
        var car = traffic.SpawnAt(0, 100f);
        pool.Density = 1;
        f.Frames(2);
        bus.Velocity = new Vector3(0, 0, -8f);
        for (var i = 0; i < 600 && bumps.Hits.Count == 0; i++) f.Frames(1);
        Assert.NotEmpty(bumps.Hits);
        Assert.Same(car.GameObject, bumps.Hits[0].other);
        Assert.True(bumps.Hits[0].impulse > 0f);
        f.Frames(30);
        Assert.Equal(0f, car.Transform.Position.X, 2);
        Assert.True(car.Transform.Position.Z <= 100.01f);
    }
}

public sealed class TrafficQueryTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1.5f, 100f, 40f)] // straight down the lane: up to the rear bumper
    [InlineData(0f, 0f, 1f, 1.5f, 30f, float.PositiveInfinity)] // out of range
    [InlineData(5f, 0f, 1f, 1.5f, 100f, float.PositiveInfinity)] // the next lane over
    [InlineData(0f, 60f, 1f, 1.5f, 100f, float.PositiveInfinity)] // already past it
    [InlineData(0f, 80f, -1f, 1.5f, 100f, 40f)] // from the other side, facing back
    public void ObstacleDistanceAhead_CorridorFromAPoint_FindsTheCar(float x, float z, float dirZ, float halfWidth, float range, float toCentre)
    {
        TrafficSystem traffic = null!;
        using var f = GameRun.OneScene(s =>
        {
            traffic = s.CreateObject("Traffic").AddComponent<TrafficSystem>();
            traffic.Network = TrafficRoads.Straight();
            traffic.Pool = new TrafficPool { Density = 0 };
        }, seed: 7);
        f.Frames(1);
        var car = traffic.SpawnAt(0, 40f);
        var half = car.Model.Length / 2f;
        var d = traffic.ObstacleDistanceAhead(new Vector3(x, 0, z), new Vector3(0, 0, dirZ), halfWidth, range);
        if (float.IsPositiveInfinity(toCentre)) Assert.True(float.IsPositiveInfinity(d), $"found {d}");
        else Assert.Equal(toCentre - half, d, 3);
    }
}

public sealed class TrafficJunctionTests
{
    /// <summary>Two streets crossing at the origin without lights, each with a straight path through the junction.</summary>
    internal static TrafficNetwork Crossing()
    {
        var n = new TrafficNetwork();
        var eastIn = n.AddLane([new Vector3(-200, 0, -1.75f), new Vector3(-8, 0, -1.75f)]);
        var eastOut = n.AddLane([new Vector3(8, 0, -1.75f), new Vector3(200, 0, -1.75f)]);
        var northIn = n.AddLane([new Vector3(1.75f, 0, -200), new Vector3(1.75f, 0, -8)]);
        var northOut = n.AddLane([new Vector3(1.75f, 0, 8), new Vector3(1.75f, 0, 200)]);
        n.AddConnector(eastIn, eastOut);
        n.AddConnector(northIn, northOut);
        return n;
    }

    [Fact]
    public void Network_CrossingPaths_ConflictAndStreetsDoNot()
    {
        var n = Crossing();
        Assert.True(n.Conflict(4, 5));
        Assert.True(n.HasConflicts(4) && n.HasConflicts(5));
        for (var lane = 0; lane < 4; lane++) Assert.False(n.HasConflicts(lane));
    }

    [Theory]
    [InlineData(100f, 100f)] // arriving together
    [InlineData(100f, 96f)]
    [InlineData(90f, 100f)]
    public void Crossing_TwoCarsArriveTogether_OneWaitsAndBothGetThrough(float alongEast, float alongNorth)
    {
        TrafficSystem traffic = null!;
        var pool = new TrafficPool { Density = 0 };
        using var f = GameRun.OneScene(s =>
        {
            traffic = s.CreateObject("Traffic").AddComponent<TrafficSystem>();
            traffic.Network = Crossing();
            traffic.Pool = pool;
            traffic.DespawnDistance = 5000f;
        }, seed: 7);
        f.Frames(1);
        var east = traffic.SpawnAt(0, alongEast, 10f);
        var north = traffic.SpawnAt(2, alongNorth, 10f);
        pool.Density = 2;
        var closest = float.MaxValue;
        var someoneWaited = false;
        for (var i = 0; i < 60 * 20; i++)
        {
            f.Frames(1);
            closest = MathF.Min(closest, Vector3.Distance(east.Transform.Position, north.Transform.Position));
            someoneWaited |= east.BlockedBy == TrafficBlocker.Junction || north.BlockedBy == TrafficBlocker.Junction;
        }
        Assert.True(someoneWaited);
        // Two cars crossing at right angles touch when their centres come within about 3 m.
        Assert.True(closest > 3.5f, $"came within {closest} m");
        Assert.True(east.Transform.Position.X > 20f && north.Transform.Position.Z > 20f);
    }

    [Fact]
    public void Crossing_QueueBeyondTheJunction_CarWaitsOutsideAndCrossTrafficPasses()
    {
        TrafficSystem traffic = null!;
        var pool = new TrafficPool { Density = 0 };
        using var f = GameRun.OneScene(s =>
        {
            // The bus stands just past the junction on the eastbound exit: no room for a car behind it.
            var bus = s.CreateObject("bus");
            bus.Transform.Position = new Vector3(17f, 0, -1.75f);
            bus.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
            traffic = s.CreateObject("Traffic").AddComponent<TrafficSystem>();
            traffic.Network = Crossing();
            traffic.Pool = pool;
            traffic.Player = bus.Transform;
            traffic.DespawnDistance = 5000f;
            traffic.StuckSeconds = 1000f;
        }, seed: 7);
        f.Frames(1);
        var east = traffic.SpawnAt(0, 150f, 10f);
        pool.Density = 1;
        f.Seconds(12);
        var front = east.Transform.Position.X + east.Model.Length / 2f;
        Assert.True(front < -7.5f, $"front at {front}: inside the junction");
        Assert.Equal(TrafficBlocker.Junction, east.BlockedBy);
        var north = traffic.SpawnAt(2, 170f, 8f);
        pool.Density = 2;
        f.Seconds(8);
        Assert.True(north.Transform.Position.Z > 20f, $"cross traffic held at {north.Transform.Position.Z}");
    }
}
