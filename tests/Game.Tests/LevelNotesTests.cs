using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Engine.Vehicles;
using Game.Content;
using Game.Level;

namespace Game.Tests;

/// <summary>The notes on the driving screen, and what the bus does to earn one.</summary>
public sealed class LevelNotesTests
{
    /// <summary>A notes board of <paramref name="slots"/> slots on its own canvas.</summary>
    private static LevelNotes Board(Scene s, int slots)
    {
        var canvas = s.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var notes = canvas.AddComponent<LevelNotes>();
        notes.slots = new GameObject[slots];
        notes.slotTexts = new Text[slots];
        for (var i = 0; i < slots; i++)
        {
            notes.slots[i] = s.CreateObject("slot " + i, canvas.Transform);
            notes.slotTexts[i] = notes.slots[i].AddComponent<Text>();
        }
        return notes;
    }

    [Fact]
    public void Show_NoteStaysItsSecondsNewestOnTop_RepeatOnlyKeepsItUp()
    {
        LevelNotes notes = null!;
        using var run = GameRun.OneScene(s => notes = Board(s, 2));
        run.Frames(1);
        Assert.False(notes.slots[0].ActiveSelf);

        notes.Show("first", 2f);
        run.Seconds(1);
        notes.Show("second", 2f);
        notes.Show("first", 2f); // already up: kept up longer, not shown twice
        Assert.Equal(2, notes.NotesShown);
        Assert.Equal(("second", "first"), (notes.Showing(0), notes.Showing(1)));
        Assert.Equal("second", notes.slotTexts[0].Value);
        Assert.True(notes.slots[0].ActiveSelf && notes.slots[1].ActiveSelf);

        run.Seconds(1.5);
        Assert.Equal(("second", "first"), (notes.Showing(0), notes.Showing(1)));
        run.Seconds(1);
        Assert.Null(notes.Showing(0));
        Assert.False(notes.slots[0].ActiveSelf || notes.slots[1].ActiveSelf);

        // Full board: the oldest falls off the bottom.
        notes.Show("a", 5f);
        notes.Show("b", 5f);
        notes.Show("c", 5f);
        Assert.Equal(("c", "b"), (notes.Showing(0), notes.Showing(1)));
    }

    /// <summary>One signal controller with a stop line per head, and a bus that the test moves by hand.</summary>
    private sealed class Junction : IDisposable
    {
        public readonly GameRun Run;
        public TrafficLightsT Lights = null!;
        public LevelNotes Notes = null!;
        public Transform Bus = null!;

        public Junction()
        {
            Run = GameRun.OneScene(s =>
            {
                Notes = Board(s, 3);
                var controller = s.CreateObject("Lights");
                Lights = controller.AddComponent<TrafficLightsT>();
                var st = Lights.tState;
                GameObject Group(string name) => s.CreateObject(name, controller.Transform);
                (st.t11, st.t12, st.stop11) = (Group("NS amber"), Group("NS green"), Group("NS stop"));
                (st.t21, st.t22, st.stop21) = (Group("EW amber"), Group("EW green"), Group("EW stop"));
                // Head 1's line across the northbound lane at z = 100; head 2's across an eastbound one.
                Line(s, st.stop11, new Vector3(0, 0, 100), 0f);
                Line(s, st.stop21, new Vector3(-8, 0, 110), 90f);
                var bus = s.CreateObject("bus");
                bus.AddComponent<Rigidbody>().IsKinematic = true;
                var vehicle = bus.AddComponent<VehicleController>();
                Bus = bus.Transform;
                var watch = s.CreateObject("Driving Notes").AddComponent<DrivingNotes>();
                watch.lights = [Lights];
                watch.vehicle = vehicle;
            });
            Run.Frames(1);
        }

        private static void Line(Scene s, GameObject stop, Vector3 at, float yaw)
        {
            var line = s.CreateObject("Stop Line", stop.Transform);
            line.Transform.Position = at;
            line.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
            var box = line.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, 0.5f, -0.3f);
            box.Size = new Vector3(3.2f, 1f, 0.6f);
        }

        /// <summary>Drives the bus's front from <paramref name="fromZ"/> to <paramref name="toZ"/> up the lane at 8 m/s, then stands 3 s.</summary>
        public void Drive(float fromZ, float toZ)
        {
            var dir = MathF.Sign(toZ - fromZ);
            Bus.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, dir > 0 ? 0f : 180f, 0));
            var half = new VehicleSettings().Length / 2f;
            for (var z = fromZ; dir * (toZ - z) > 0f; z += dir * 8f / 60f)
            {
                Bus.Position = new Vector3(0, 0, z - dir * half);
                Run.Frames(1);
            }
            Run.Seconds(3);
        }

        public void Dispose() => Run.Dispose();
    }

    // Statuses of the controller: 13 all stop, 12 head 1 green (head 2 red), 11 head 1 amber.
    [Theory]
    [InlineData(13, 94f, 120f, 1)] // over head 1's line on red: one note, however long the bus goes on
    [InlineData(12, 94f, 120f, 0)] // on green, while the cross street has red
    [InlineData(11, 94f, 120f, 0)] // on amber
    [InlineData(13, 120f, 80f, 0)] // over the line the other way, against its traffic
    [InlineData(13, 90f, 99.5f, 0)] // stopped with the front on the line, not over it
    public void RedLight_BusFrontCrossesStopLine_OneNoteOnlyOnRed(int status, float fromZ, float toZ, int notes)
    {
        using var j = new Junction();
        j.Lights.EnabledObjects(status);
        j.Drive(fromZ, toZ);
        Assert.Equal(notes, j.Notes.NotesShown);
        if (notes > 0) Assert.Equal(DrivingNotes.RedLight, j.Notes.slotTexts[0].Value);
    }

    // Which ground is pavement: the blocks between the streets, in from the kerb; the rounded
    // corners at the junctions are pavement only inside their arc.
    [Theory]
    [InlineData(-94f, -50f, false)] // a lane of the street x = -96
    [InlineData(-92.3f, -50f, false)] // a wheel at the kerb-side edge of the lane
    [InlineData(-91.5f, -50f, true)] // over the kerb, on the pavement
    [InlineData(-60f, -50f, true)] // inside the block
    [InlineData(-96f, -96f, false)] // a junction
    [InlineData(-91.5f, -91.5f, false)] // a rounded corner's cut-away, on the road
    [InlineData(-90.5f, -90.5f, true)] // the same corner, inside its arc
    [InlineData(-192f, -210f, false)] // the outer street running on out of the city
    [InlineData(-220f, -50f, true)] // the ring of blocks round the outer streets
    [InlineData(-220f, -220f, false)] // beyond both outer streets: no block there
    [InlineData(400f, 0f, false)] // the fields
    public void OnPavement_GroundPoints(float x, float z, bool pavement)
    {
        Assert.Equal(pavement, CityLayout.Default.OnPavement(new Vector3(x, 0, z), 0.2f));
    }

    // In the real level: a bus standing in the bay at the kerb side of what still counts as
    // parked hears nothing; moved with its wheels up on the pavement beside it, it hears once.
    [Fact]
    public void Pavement_BusInTheBayNoNote_WheelsOnThePavementOneNote()
    {
        using var run = LevelSceneTests.Start();
        var gm = GameManager.Instance!;
        var notes = LevelNotes.Instance!;
        run.Frames(5);
        LevelSceneTests.Park(gm);
        var bus = gm.ActiveBus!.Transform;
        bus.Position += bus.Right * (BayGeometry.SideTolerance * 0.8f);
        run.Seconds(3);
        Assert.True(ParkingManager.Instance!.GateBtn!.ActiveSelf, "not parked in the bay");
        Assert.Equal(0, notes.NotesShown);

        bus.Position += bus.Right * 2.2f;
        run.Seconds(3);
        Assert.Equal(1, notes.NotesShown);
        Assert.Equal(DrivingNotes.Pavement, notes.slotTexts[0].Value);
        Assert.False(notes.slots[0].ActiveSelf, "the note is still up after 3 s");
    }
}
