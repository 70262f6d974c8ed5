/*
 * Checks how passengers spawn at a stand, walk to the bus and take seats, and how hits on the bus
 * cost stars or vibrate the device. Every test starts from Level, which builds a fixture scene and
 * runs one frame, and then raises trigger and collision events by hand through PhysicsEvents,
 * stepping frames between them. The test thus decides when a passenger touches the bus. Results
 * are read from the fixture's objects and from static state in GlobalConstant and GameManager, so
 * they belong to the run built last.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Level;

namespace Game.Tests;

public class LevelBoardingTests
{
    /// <summary>
    /// Takes one marker count per stand; the caller must dispose the returned run, which the tests
    /// do with "using var _ = w".
    /// </summary>
    private static (GameRun, LevelFixture) Level(int[] stands, long seed = 1, int seats = 12)
    {
        // Assigned inside the callback given to Run, since the fixture needs the run's scene to
        // build in; it is null until that callback has run.
        LevelFixture f = null!;
        var w = LevelFixture.Run(s => f = LevelFixture.Build(s, stands, seats: seats), seed);
        w.Frames(1);
        return (w, f);
    }

    /// <summary>
    /// The upper bound is one less than the markers but not below two: 8 markers give 2 to 7
    /// passengers, while 2 markers still give 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(5, 2, 4)]
    [InlineData(8, 2, 7)]
    public void Spawning_Markers_SpawnsBetweenTwoAndOneLess(int markers, int min, int max)
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            var (w, f) = Level([markers, 0], seed);
            using var _ = w;
            var waiting = f.Waiting(w.Runtime);
            Assert.InRange(waiting.Count, min, max);
            Assert.Equal(waiting.Count, GlobalConstant.totalPassengerOnStand);
            Assert.Equal(0, GlobalConstant.totalPassengerSitInBus);
            // On the first markers, in order.
            var positions = waiting.ConvertAll(p => p.Transform.Position.Z);
            // Markers stand at Z = 0, 1, 2…, so after sorting, n passengers must read exactly 0 to
            // n − 1. A gap or two on one marker fails.
            positions.Sort();
            for (var i = 0; i < positions.Count; i++) Assert.Equal(i, positions[i]);
            seen.Add(waiting.Count);
        }
        // Every count in the range must turn up within the thirty seeds: 8 markers need 7 − 2 + 1
        // = 6 different counts. A change to how random numbers are drawn can upset this.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Spawning_FinalStand_SpawnsNobodyButShowsTrack()
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        var before = f.Waiting(w.Runtime).Count;
        f.Gm.ActivateNextStop();
        Assert.Equal(before, f.Waiting(w.Runtime).Count);
        Assert.True(f.Stands[1].mapTrack!.ActiveSelf);
        Assert.Contains("Obj", w.LogLines);
    }

    [Fact]
    public void Boarding_DoorsClosed_NobodyMoves()
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        var p = f.Waiting(w.Runtime)[0];
        var start = p.Transform.Position;
        // Entering already hands over the door path and turns lookAt off, even with the doors
        // shut; only the walking waits for sitInBus.
        PhysicsEvents.TriggerEnter(p, f.BusBody);
        for (var i = 0; i < 30; i++)
        {
            PhysicsEvents.TriggerStay(p, f.BusBody);
            w.Frames(1);
        }
        Assert.Equal(start, p.Transform.Position);
        Assert.Same(f.Way.wayPointDoor_1, p.WayPoints);
        Assert.False(p.GetComponent<lookAt>()!.Enabled);
    }

    [Fact]
    public void Boarding_OtherTag_IsIgnored()
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        var p = f.Waiting(w.Runtime)[0];
        // Doors count as open here, so the tag alone is what keeps the passenger from reacting.
        GlobalConstant.sitInBus = true;
        var car = LevelFixture.Tagged(w.Scene, "car");
        PhysicsEvents.TriggerEnter(p, car);
        PhysicsEvents.TriggerStay(p, car);
        Assert.Null(p.WayPoints);
        Assert.True(p.GetComponent<lookAt>()!.Enabled);
        Assert.False(p.GetComponent<Animator>()!.GetBool("walk"));
    }

    [Fact]
    public void Boarding_EmptyBusDoorsOpen_AllSitAndCloseButtonShowsOnLast()
    {
        var (w, f) = Level([5, 0], seed: 3);
        using var _ = w;
        var n = GlobalConstant.totalPassengerOnStand;
        f.Gm.OpenBusGate();
        Assert.True(GlobalConstant.sitInBus);
        var seatedBeforeLast = -1;
        for (var i = 0; i < 600 && f.Waiting(w.Runtime).Count > 0; i++)
        {
            // The waiting list is fetched anew each frame because seated passengers drop out of
            // it.
            foreach (var p in f.Waiting(w.Runtime))
            {
                PhysicsEvents.TriggerEnter(p, f.BusBody);
                PhysicsEvents.TriggerStay(p, f.BusBody);
            }
            // Catches the moment when all but one are seated and the button is still hidden. If
            // the button came early, or the last two sat down in the same frame, the value would
            // stay −1.
            if (GlobalConstant.totalPassengerSitInBus == n - 1 && !f.CloseBtn.ActiveSelf) seatedBeforeLast = n - 1;
            w.Frames(1);
        }
        Assert.Equal(n - 1, seatedBeforeLast);
        Assert.Equal(n, GlobalConstant.totalPassengerSitInBus);
        Assert.True(f.CloseBtn.ActiveSelf);
        Assert.Equal(n, f.Way.totalPassenger.Count);
        // Boarding order is seat order: the passenger at index i holds seat i, hidden, parented to
        // the bus and stripped of its mover, collider and body.
        for (var i = 0; i < n; i++)
        {
            var seated = f.Way.totalPassenger[i];
            Assert.False(seated.ActiveSelf);
            Assert.Same(f.Bus.Transform, seated.Transform.Parent);
            Assert.Equal(i, seated.GetComponent<SeatReserved>()!.seatNumber);
            Assert.Null(seated.GetComponent<passengerMoveAndSite>());
            Assert.Null(seated.GetComponent<SphereCollider>());
            Assert.Null(seated.GetComponent<Rigidbody>());
        }
        Assert.True(f.Way.totalSeat[n - 1].seatwp.isreserved);
        Assert.False(f.Way.totalSeat[n].seatwp.isreserved);
    }

    // Which seats are reserved before (bit mask over 14 seats) → the seat the next passenger takes.
    [Theory]
    [InlineData(0b0, 0)]
    [InlineData(0b1, 1)]
    [InlineData(0b101, 1)]
    [InlineData(0b1111_1111_0111, 3)]
    [InlineData(0b1111_1111_1111, -1)] // the first twelve full: seats 12 and 13 are never searched
    public void Sit_ReservedSeats_TakesLowestFreeOfFirstTwelve(int reserved, int expected)
    {
        var (w, f) = Level([3, 0], seats: 14);
        using var _ = w;
        // Bit i stands for seat i: 0b101 takes seats 0 and 2, so seat 1 is the lowest free.
        for (var i = 0; i < 14; i++) f.Way.totalSeat[i].seatwp.isreserved = (reserved >> i & 1) != 0;
        var p = f.Waiting(w.Runtime)[0];
        var before = p.Transform.Position;
        p.Sit(f.Bus.Transform);
        Assert.Equal(expected, p.GetComponent<SeatReserved>()!.seatNumber);
        if (expected >= 0) Assert.Equal(f.Way.totalSeat[expected].seatwp.WP[0].Position, p.Transform.Position);
        else Assert.Equal(before, p.Transform.Position);
        Assert.False(f.Way.totalSeat[12].seatwp.isreserved);
        // Holds for the full bus too: with seat −1 the passenger stays where it was, yet is still
        // counted, listed and hidden.
        Assert.Equal(1, GlobalConstant.totalPassengerSitInBus);
        Assert.Single(f.Way.totalPassenger);
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void Walking_ThirdMarker_ApproachedWithoutTurning()
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        // Must be replaced before TriggerEnter, which gives the passenger its path. The leg to
        // index 2 runs along Z after one along X, so any turning would show.
        f.Way.wayPointDoor_1 = LevelFixture.Path(w.Scene, "long", new Vector3(3, 0, -1), new Vector3(2, 0, -1), new Vector3(2, 0, 3), new Vector3(1, 0, 3));
        var p = f.Waiting(w.Runtime)[0];
        GlobalConstant.sitInBus = true;
        PhysicsEvents.TriggerEnter(p, f.BusBody);
        Quaternion? facingAtTwo = null;
        for (var i = 0; i < 400 && p.isActive; i++)
        {
            PhysicsEvents.TriggerStay(p, f.BusBody);
            if (p.CurWaypoint == 2)
            {
                // Keeps the rotation of the first frame on this leg; later frames are compared
                // with it.
                facingAtTwo ??= p.Transform.Rotation;
                Assert.Equal(facingAtTwo.Value, p.Transform.Rotation);
            }
            w.Frames(1);
        }
        // Without this, a walk that never reached index 2 would pass unchecked.
        Assert.NotNull(facingAtTwo);
        Assert.False(p.isActive);
    }

    /// <summary>
    /// The setting works in reverse: 0 vibrates, 1 is silent.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Collision_VibrationSetting_VibratesOnlyWhenOn(int setting, int vibrations)
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        w.Runtime.Prefs.SetInt("isVibration", setting);
        var count = 0;
        w.Runtime.App.Vibrated += () => count++;
        // Zero impulse: vibration does not depend on how hard the hit is.
        PhysicsEvents.CollisionEnter(f.Way, new Collision(Wall(w), Vector3.UnitX, 0f));
        Assert.Equal(vibrations, count);
    }

    // Impulses per second of game time between hits (bus of 1000 kg, hard above 1000).
    [Theory]
    [InlineData(new float[] { 500 }, 3, true, true)]
    [InlineData(new float[] { 5000 }, 2, true, false)]
    [InlineData(new float[] { 5000, 5000 }, 1, false, false)]
    [InlineData(new float[] { 5000, 5000, 5000, 5000 }, 1, false, false)]
    [InlineData(new float[] { -5000 }, 3, true, true)] // from below: the ground, not a hit
    public void Collision_HardHits_LowerStarsToAtLeastOne(float[] impulses, int stars, bool star2, bool star3)
    {
        var (w, f) = Level([3, 0]);
        using var _ = w;
        var wall = Wall(w);
        foreach (var impulse in impulses)
        {
            PhysicsEvents.CollisionEnter(f.Way, MakeCollision(wall, impulse));
            PhysicsEvents.CollisionEnter(f.Way, MakeCollision(wall, impulse)); // a second contact in the same second does not count
            // Steps past the one-second window so that the next impulse counts. Two of 5000 go 3 →
            // 2 → 1, hiding star3 and then star2; further ones leave 1.
            w.Seconds(1.1);
        }
        Assert.Equal(stars, GameManager.totalStar);
        Assert.Equal(star2, f.Way.star2!.ActiveSelf);
        Assert.Equal(star3, f.Way.star3!.ActiveSelf);
    }

    /// <summary>A side-on contact with the wall; a negative impulse stands for a push from below.</summary>
    private static Collision MakeCollision(Collider wall, float impulse) =>
        new(wall, impulse < 0 ? Vector3.UnitY : Vector3.UnitX, MathF.Abs(impulse));

    /// <summary>A wall well away from the fixture, for contacts made by hand.</summary>
    private static BoxCollider Wall(GameRun w)
    {
        var wall = w.Scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, -100f);
        return wall.AddComponent<BoxCollider>();
    }
}
