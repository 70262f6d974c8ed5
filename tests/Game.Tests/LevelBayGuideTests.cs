using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Level;

namespace Game.Tests;

/// <summary>Stopping at a stand in the real level scene: the stop lines, the distance readout and the next stop's name.</summary>
public class LevelBayGuideTests
{
    private static StandGuide Guide(Engine.Hosting.HeadlessRun run) => run.Runtime.FindObjectOfType<StandGuide>()!;

    // Where bus 0 (9.6 m, markers 4.5 m either side of its middle) stands from the bay's middle
    // (metres ahead, metres towards the kerb, degrees off its heading) → what the guide says. The
    // 18 m bay takes a marker up to 9.2 m from its middle: "Bay in" and "Move forward" count to the
    // tail's marker coming in, "Back up" to the nose's.
    [Theory]
    [InlineData(-30f, 0f, 0f, "Bay in 25 m")]
    [InlineData(-6.75f, 0f, 0f, "Move forward 2.1 m")]
    [InlineData(7.65f, 0f, 0f, "Back up 3.0 m")]
    [InlineData(0.6f, 0f, 0f, "In the bay — open the doors (F)")]
    [InlineData(4.6f, 0f, 0f, "In the bay — open the doors (F)")]
    [InlineData(0f, -1.6f, 0f, "Steer in closer to the kerb")]
    [InlineData(0f, 0f, 12f, "Straighten up along the kerb")]
    [InlineData(-30f, 0f, 90f, "Follow the blue route on the map")]
    [InlineData(-30f, 0f, 180f, "Follow the blue route on the map")]
    [InlineData(100f, 0f, 0f, "Follow the blue route on the map")]
    [InlineData(-100f, 0f, 0f, "Bay in 95 m")]
    [InlineData(39.95f, 0f, 0f, "Back up 35.3 m")]
    public void Guide_BusAroundTheBay_SaysWhatToDo(float along, float side, float yaw, string says)
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        run.Frames(2);
        LevelSceneTests.Place(gm, along, side, yaw);
        run.Frames(6);
        Assert.Equal(says, Guide(run).message!.Value);
    }

    [Fact]
    public void Guide_RollingThroughTheBay_SaysBrakeBeforeItSaysDoors()
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        run.Frames(2);
        // Slow enough to stop inside on the handbrake, whatever the brakes' tuning.
        LevelSceneTests.Place(gm, -1.2f);
        gm.ActiveBus!.GetComponent<Rigidbody>()!.Velocity = gm.ActiveBus.Transform.Forward * 2.5f;
        run.Frames(3);
        Assert.Equal("In the bay — brake to a stop", Guide(run).message!.Value);
        run.Runtime.Input.SetVirtualAxis("Jump", 1f); // the handbrake
        for (var i = 0; i < 120 && MathF.Abs(gm.ActiveVehicle!.Speed) > 0.5f; i++) run.Frames(1);
        run.Frames(2);
        Assert.Equal("In the bay — open the doors (F)", Guide(run).message!.Value);
        // The words name the doors' key as the player has bound it.
        ControlKeys.Current.Bind(ControlKeys.Current.IndexOf("Doors"), 0, KeyCode.G);
        run.Frames(1);
        Assert.Equal("In the bay — open the doors (G)", Guide(run).message!.Value);
        run.Runtime.Input.SetPadButton(PadButton.FaceDown, true); // the handbrake, from a gamepad
        run.Frames(1);
        Assert.Equal("In the bay — open the doors (B)", Guide(run).message!.Value);
    }

    [Fact]
    public void Guide_ThroughAStop_SaysWhatTheStopAsksThenNamesTheNextStop()
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        var guide = Guide(run);
        var names = LevelFiles.LoadAll(LevelFiles.DefaultFolder)[0].Stands;
        run.Frames(2);
        Assert.Equal("NEXT STOP  " + names[0].Name, guide.standName!.Value);
        Assert.Equal(names[0].Name, guide.legendName!.Value);
        LevelSceneTests.Park(gm);
        run.Frames(5);
        gm.OpenBusGate();
        run.Frames(2);
        Assert.Equal("Passengers getting off and on…", guide.message!.Value);
        for (var i = 0; i < 60 * 40 && !gm.gateCloseBtn!.ActiveSelf; i++) run.Frames(1);
        run.Frames(1);
        Assert.Equal("All aboard — close the doors (F)", guide.message.Value);
        gm.CloseBusGate();
        run.Frames(1);
        Assert.Equal("Doors closing…", guide.message.Value);
        run.Seconds(1.5);
        Assert.Equal(1, gm.busStopNo);
        Assert.Equal("NEXT STOP  " + names[1].Name, guide.standName.Value);
        Assert.Equal(names[1].Name, guide.legendName.Value);
        Assert.StartsWith("Bay in ", guide.message.Value);
    }

    public static TheoryData<int> EveryBus()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < BusCatalog.Buses.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// The painted lines tell the truth for every bus: with both bumpers between them the bay
    /// takes the bus, with one over its line it does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryBus))]
    public void StopLines_EveryBus_BetweenThemExactlyWhenTheBayTakesTheBus(int bus)
    {
        using var run = LevelSceneTests.Start(bus: bus);
        var gm = GameManager.Instance!;
        var bay = ParkingManager.Instance!;
        var half = BusCatalog.Get(bus).Length * 0.5f;
        var bayHalf = CityLayout.Default.BayLength * 0.5f;
        var line = BayGeometry.StopLineOffset(CityLayout.Default.BayLength);
        Assert.InRange(line, bayHalf - 0.5f, bayHalf);
        var slack = line - half;
        Assert.True(slack > 0.5f, $"bus {bus} barely fits between the lines");
        run.Frames(2);
        // Centred, just inside either line, and over either line by more than the bay forgives.
        foreach (var (along, between) in new[] { (0f, true), (slack - 0.2f, true), (-slack + 0.2f, true), (slack + 1.2f, false), (-slack - 1.2f, false) })
        {
            LevelSceneTests.Place(gm, -40f);
            run.Frames(4);
            LevelSceneTests.Place(gm, along);
            run.Frames(6);
            Assert.True(between == (bay.tFront && bay.tBack), $"bus {bus} {along} m off the middle: between the lines {between}, taken by the bay {bay.tFront && bay.tBack}");
        }
    }

    [Fact]
    public void FirstStand_LevelOne_InSightAlongTheStartingStreet()
    {
        var roads = RoadGraph.Build(CityLayout.Default);
        var level = LevelFiles.LoadAll(LevelFiles.DefaultFolder, roads)[0];
        var start = level.Start;
        var stand = level.Stands[0].Bay;
        // The same lane, so no turn and no junction between; far enough that one push of the pedal does not overshoot.
        Assert.Same(roads.FindLane(start.Position, start.Yaw), roads.FindLane(stand.Position, stand.Yaw));
        var ahead = Vector3.Dot(stand.Position - start.Position, start.Forward);
        Assert.InRange(ahead, 60f, 100f);
    }

    // A hard hit costs a star and says so; a soft one, or one when only the last star is left, says nothing.
    [Theory]
    [InlineData(3, 5f, 2, true)]
    [InlineData(3, 0.3f, 3, false)]
    [InlineData(1, 5f, 1, false)]
    public void StarLoss_HitOnALampPost_NoteOnlyWhenAStarGoes(int before, float speedChange, int after, bool note)
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        run.Frames(2);
        GameManager.totalStar = before;
        var lamp = run.Runtime.Find("Street Light")!.GetComponent<Collider>()!;
        var mass = gm.ActiveBus!.GetComponent<Rigidbody>()!.Mass;
        PhysicsEvents.CollisionEnter(gm.ActiveBusWayPoint!, new Collision(lamp, Vector3.UnitX, mass * speedChange));
        run.Frames(1);
        var shown = run.Runtime.FindObjectOfType<StarLossNote>()!;
        Assert.Equal(after, GameManager.totalStar);
        Assert.Equal(note, shown.notes!.Showing(0) is not null);
        Assert.Equal(after, shown.stars.Count(s => s.ActiveSelf));
        if (note) Assert.Equal("−1 star: hit a lamp post", shown.notes.Showing(0));
    }

    [Fact]
    public void HitThing_EverySolidThingOfTheCity_HasAName()
    {
        using var run = LevelSceneTests.Start();
        run.Frames(2);
        var colliders = new List<Collider>();
        GameManager.Instance!.Environment!.GetComponentsInChildren(colliders);
        var unnamed = new List<string>();
        var kinds = new HashSet<string>();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.Bounds.Max.Y <= BusWayPoint.StepHeight) continue;
            var what = HitThing.Describe(c.GameObject);
            kinds.Add(what);
            if (what == "something") unnamed.Add(c.GameObject.Name);
        }
        Assert.Empty(unnamed.Distinct());
        Assert.Contains("a lamp post", kinds);
        Assert.Contains("a building", kinds);
        Assert.Contains("a traffic light", kinds);
        var car = new GameObject("Body") { Tag = "Untagged" };
        var traffic = new GameObject("Traffic Car 0") { Tag = "Traffic" };
        car.Transform.SetParent(traffic.Transform);
        Assert.Equal("a car", HitThing.Describe(car));
    }

    // Fares of the route and the level → the line under the passenger drop, and the bonus it explains.
    [Theory]
    [InlineData(0, "= your fares $650 × 0 + 1 (level 1 is a practice run)")]
    [InlineData(2, "= your fares $650 × 2 + 1")]
    public void FaresLine_AtTheTally_ShowsHowThePassengerDropComesFromTheFares(int level, string line)
    {
        using var run = LevelSceneTests.Start(level);
        var gm = GameManager.Instance!;
        var paid = -1;
        gm.TallyFinished += total => paid = total;
        run.Frames(2);
        gm.totalLevelEarning = 650;
        gm.LevelComplete();
        for (var i = 0; i < 60 * 30 && paid < 0; i++) run.Frames(1);
        Assert.Equal(line, run.Runtime.FindObjectOfType<FaresLine>()!.label!.Value);
        Assert.Equal(650 * level + 1, gm.TallyBonuses[2]);
    }

    // Layout setting → where the wheel stands against the pedals, and whether either is on the screen.
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void ControlsLayout_Setting_MovesOrHidesTheControlsWhichStillSteer(int layout, bool wheelLeft, bool onScreen)
    {
        using var run = LevelSceneTests.Start(prefs: p => p.SetInt("controllLayOut", layout));
        run.Frames(3);
        var wheel = run.Runtime.FindObjectOfType<SteeringWheel>()!;
        var face = wheel.steeringWheelGraphic!;
        var pedal = run.Runtime.Find("Accelerator")!.GetComponent<Widget>()!;
        Assert.Equal(wheelLeft, face.ScreenRect.Center.X < pedal.ScreenRect.Center.X);
        Assert.Equal(onScreen, UiSystem.GroupAlpha(face.GameObject) > 0f);
        Assert.Equal(onScreen, UiSystem.GroupAlpha(pedal.GameObject) > 0f);
        Assert.Equal(onScreen, run.Runtime.Ui.HitTest(pedal.ScreenRect.Center) == pedal);
        // Hidden or not, the keys still turn the wheel that steers the bus.
        run.Runtime.Input.PressKey(Engine.Input.KeyCode.D);
        run.Frames(40);
        Assert.True(wheel.GetClampedValue() > 0.8f);
        Assert.True(GameManager.Instance!.ActiveVehicle!.Steer > 0.8f);
    }
}
