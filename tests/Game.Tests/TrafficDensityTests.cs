/*
 * Checks how many traffic cars are on the road, where they appear and vanish, and that running
 * them allocates no more than an empty scene. Most tests build a City, which sets up a street
 * grid, a bus, a camera and a TrafficSystem, then run frames at 60 a second. A test steers the
 * traffic by writing to the TrafficPool it shares with the system, and reads the outcome through
 * ActiveCount, GetActive and InView. The car count follows the pool only as frames run, so the
 * GameRun must advance between the write and the check.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Frontend;
using Game.Traffic;

namespace Game.Tests;

public sealed class TrafficDensityTests
{
    /// <summary>
    /// Owns the GameRun, so tests hold it in a using. The null! fields are filled by the scene
    /// callback in the constructor.
    /// </summary>
    private sealed class City : IDisposable
    {
        public GameRun F = null!;
        public TrafficSystem Traffic = null!;
        public TrafficPool Pool;
        public Transform Bus = null!;
        public Camera Cam = null!;

        public City(int density, long seed = 11)
        {
            Pool = new TrafficPool { Density = density };
            F = GameRun.OneScene(s =>
            {
                var bus = s.CreateObject("bus");
                // On a street of the grid, looking east along it.
                bus.Transform.Position = new Vector3(-40, 0, -1.75f);
                bus.Transform.LookAt(new Vector3(100, 0, -1.75f));
                Bus = bus.Transform;
                var camObj = s.CreateObject("Main Camera");
                camObj.Tag = "MainCamera";
                Cam = camObj.AddComponent<Camera>();
                // InView depends on this range: a point 300 m ahead is out of view only because
                // the clip ends at 220 m.
                Cam.FarClip = 220f;
                camObj.Transform.Position = new Vector3(-52, 3, -1.75f);
                camObj.Transform.LookAt(new Vector3(100, 0, -1.75f));
                Traffic = s.CreateObject("Traffic").AddComponent<TrafficSystem>();
                Traffic.Network = TrafficRoads.Grid(6, 80f, out var junctions);
                Traffic.Pool = Pool;
                Traffic.Player = bus.Transform;
            }, seed: seed);
            // One frame lets the traffic system fill up to the pool's density, so the count is
            // complete when the constructor returns. This first fill may put cars in view, unlike
            // later spawns.
            F.Frames(1);
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(10, 20)]
    [InlineData(20, 0)]
    [InlineData(0, 12)]
    public void Density_ChangedWhileDriving_LiveCountFollows(int before, int after)
    {
        using var c = new City(before);
        Assert.Equal(before, c.Traffic.ActiveCount);
        c.F.Seconds(5);
        Assert.Equal(before, c.Traffic.ActiveCount);
        c.Pool.Density = after;
        // Twenty seconds, because cars added while driving must wait for a place out of view. The
        // second wait below shows that the count then holds.
        c.F.Seconds(20);
        Assert.Equal(after, c.Traffic.ActiveCount);
        c.F.Seconds(20);
        Assert.Equal(after, c.Traffic.ActiveCount);
    }

    [Fact]
    public void Density_Lowered_RemovesUnseenCarsFirst()
    {
        using var c = new City(20);
        var seenBefore = CountSeen(c);
        // Both kinds of car are needed: with none in view, or all 20, the order of removal could
        // not be told.
        Assert.True(seenBefore > 0 && seenBefore < 20, $"{seenBefore} seen");
        // Comes to seenBefore: with 6 of 20 in view, the target is 6 and 14 unseen cars have to
        // go. Taking one in view instead would lower the count checked below.
        c.Pool.Density = 20 - (20 - seenBefore);
        // Under half a second, so few cars have time to drive into or out of view and blur the
        // count.
        c.F.Frames(25);
        Assert.Equal(seenBefore, CountSeen(c));
    }

    private static int CountSeen(City c)
    {
        var n = 0;
        for (var i = 0; i < c.Traffic.ActiveCount; i++)
            if (c.Traffic.InView(c.Traffic.GetActive(i).Transform.Position)) n++;
        return n;
    }

    [Theory]
    [InlineData(100f, 0f, true)] // straight ahead
    [InlineData(100f, 80f, true)] // 39° off: inside a 16:9 view of 60° height
    [InlineData(60f, 100f, false)] // 59° off: outside, even with the margin
    [InlineData(-100f, 0f, false)] // behind
    [InlineData(-20f, 10f, true)] // right by the camera counts as seen
    [InlineData(300f, 0f, false)] // past the far clip
    public void InView_PointsAroundTheCamera_MatchTheView(float ahead, float side, bool seen)
    {
        using var c = new City(0);
        var cam = c.Cam.Transform;
        // The camera tilts down slightly, so its forward is flattened and normalised again to keep
        // the distances true along the ground.
        var flatForward = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        // Forward turned a quarter on the ground. Here forward is (1, 0, 0) and right is (0, 0,
        // -1), so 100 ahead and 80 to the side gives (48, 0, -81.75).
        var right = new Vector3(flatForward.Z, 0, -flatForward.X);
        var p = new Vector3(cam.Position.X, 0, cam.Position.Z) + flatForward * ahead + right * side;
        Assert.Equal(seen, c.Traffic.InView(p));
    }

    [Fact]
    public void Spawns_AfterStart_AppearOutOfViewAndWithinRange()
    {
        // Starts empty because the first fill may place cars in view, which the check below would
        // reject.
        using var c = new City(0);
        c.Pool.Density = 25;
        var known = new HashSet<TrafficCar>();
        var checkedCount = 0;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            c.F.Frames(1);
            for (var i = 0; i < c.Traffic.ActiveCount; i++)
            {
                var car = c.Traffic.GetActive(i);
                // Add returns false for a car already met, so a car is checked only in the frame
                // it first shows up, before it can drive into view.
                if (!known.Add(car)) continue;
                var p = car.Transform.Position;
                Assert.False(c.Traffic.InView(p), $"car appeared in view at {p}");
                var fromBus = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.Bus.Position.X, c.Bus.Position.Z));
                Assert.InRange(fromBus, c.Traffic.SpawnMinDistance - 1f, c.Traffic.SpawnMaxDistance + 1f);
                checkedCount++;
            }
        }
        // Without a minimum the test would pass when nothing spawned at all.
        Assert.True(checkedCount >= 10, $"only {checkedCount} spawns");
    }

    [Fact]
    public void Cars_FarFromTheBus_AreRecycled()
    {
        using var c = new City(15);
        // Set after the first fill, so cars already placed further out than 120 m have to go
        // within the next two frames.
        c.Traffic.DespawnDistance = 120f;
        c.F.Frames(2);
        for (var i = 0; i < c.Traffic.ActiveCount; i++)
        {
            var p = c.Traffic.GetActive(i).Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.Bus.Position.X, c.Bus.Position.Z)) <= 120f);
        }
    }

    [Fact]
    public void SharedPool_SettingsDensityInterface_ClampsToTheRange()
    {
        var pool = new TrafficPool();
        Assert.Equal(20, pool.Density);
        ITrafficDensity settings = pool;
        settings.TrafficDensity = 30;
        Assert.Equal(30, pool.Density);
        settings.TrafficDensity = -5;
        Assert.Equal(0, pool.Density);
        settings.TrafficDensity = 1000;
        Assert.Equal(TrafficPool.MaxDensity, settings.TrafficDensity);
    }

    // A density held from the command line outlasts the settings' writes, and lets them back once cleared.
    [Fact]
    public void SharedPool_FixedDensity_WinsOverSettingsUntilCleared()
    {
        var pool = new TrafficPool { Fixed = 75 };
        Assert.Equal(TrafficPool.MaxDensity, pool.Density);
        ITrafficDensity settings = pool;
        // The write is stored although it does not show yet; the last assert reads it back.
        settings.TrafficDensity = 10;
        Assert.Equal(TrafficPool.MaxDensity, pool.Density);
        pool.Fixed = null;
        Assert.Equal(10, pool.Density);
    }

    [Fact]
    public void Quality_ThroughGamePlaySetting_SetsTheRunningDensity()
    {
        using var c = new City(10);
        var settings = c.F.Scene.CreateObject("settings").AddComponent<GamePlaySetting>();
        settings.trafficpool = c.Pool;
        settings.mainCamera = c.Cam;
        settings.SetQuality(2);
        // Quality 2 asks for 30 cars, so 20 more have to find places out of view.
        c.F.Seconds(20);
        Assert.Equal(30, c.Traffic.ActiveCount);
    }

    [Fact]
    public void SteadyState_DrivingForTenSeconds_AllocatesNoMoreThanAnEmptyScene()
    {
        long Measure(GameRun f)
        {
            // Leaves start-up allocations out of the measured ten seconds.
            f.Seconds(5);
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Seconds(10);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long empty;
        using (var e = GameRun.OneScene(s => s.CreateObject("nothing"), seed: 7)) empty = Measure(e);
        using var c = new City(20);
        c.Traffic.DespawnDistance = 5000f; // no recycling: the pool stays as it is
        // Keeps a car that stands for long from being replaced as stuck.
        c.Traffic.StuckSeconds = 1e6f;
        var city = Measure(c.F);
        Assert.Equal(20, c.Traffic.ActiveCount);
        // Now and then the runtime itself takes one 8 KB block on this thread, in either run. Even
        // one small object a frame would be 14 KB over these 600 frames, so that slack hides none.
        Assert.True(city <= empty + 8192, $"the city allocated {city} bytes in ten seconds, an empty scene {empty}");
    }

    [Fact]
    public void BusDrivingAcrossTown_CarsComeAndGoWithoutAllocating()
    {
        TrafficSystem t = null!;
        Transform bus = null!;
        using var f = GameRun.OneScene(s =>
        {
            bus = s.CreateObject("bus").Transform;
            var ground = s.CreateObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(1000f, 1f, 1000f) });
            t = s.CreateObject("Traffic").AddComponent<TrafficSystem>();
            t.Network = TrafficRoads.Grid(8, 80f, out var junctions);
            t.Pool = new TrafficPool { Density = 30 };
            t.Player = bus;
            t.DespawnDistance = 120f;
            t.SpawnMinDistance = 40f;
        }, seed: 7);
        void Drive(int from, int to)
        {
            for (var i = from; i < to; i++)
            {
                // Sweeps 250 m to either side, about 628 frames there and back. With a despawn
                // distance of 120 m, cars are steadily left behind.
                bus.Position = new Vector3(MathF.Sin(i * 0.01f) * 250f, 0, 0);
                f.Frames(1);
            }
        }
        Drive(0, 600); // the pool grows to its size
        long empty;
        using (var e = GameRun.OneScene(s => s.CreateObject("nothing"), seed: 7))
        {
            e.Frames(600);
            var b = GC.GetAllocatedBytesForCurrentThread();
            e.Frames(1200);
            empty = GC.GetAllocatedBytesForCurrentThread() - b;
        }
        var recycled = t.RecycledCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Carries on at frame 600, so the bus does not jump, and runs 1200 frames like the empty
        // scene.
        Drive(600, 1800);
        // Taken before the asserts, since the message string below is built even when the check
        // passes and would be counted.
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that cars really were recycled; otherwise equal allocation would prove nothing
        // about it.
        Assert.True(t.RecycledCount - recycled > 50, $"only {t.RecycledCount - recycled} cars came and went");
        Assert.Equal(empty, used);
    }
}
