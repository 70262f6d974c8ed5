using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Physics;
using Engine.Store;
using Engine.Vehicles;
using Game.Core;
using Game.Frontend;
using Game.Level;

namespace Game.Tests;

/// <summary>
/// A headless runtime with a fresh in-memory store and fresh ride counters, and one small
/// fixture scene built by the test. Optional stand-in motion moves bodies by their velocity
/// on each physics step, for fixtures that do not set up a physics world.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public LevelWorld(Action<Scene, LevelWorld> build, long seed = 1, Action<PrefStore>? prefs = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Headless = true, Log = new Log { WriteToStandardError = false } });
        RunState.Reset(Runtime.Prefs, new GameLinks());
        prefs?.Invoke(Runtime.Prefs);
        Runtime.Log.Capture(Lines);
        Runtime.Scenes.Add(SceneDefinition.FromAction("Gameplay", s => build(s, this)));
        Runtime.Scenes.Add(SceneDefinition.FromAction("garage", _ => { }));
        Runtime.Scenes.LoadImmediately(0);
    }

    public Runtime Runtime { get; }
    public List<string> Lines { get; } = new();
    public Scene Scene => Runtime.Scenes.ActiveScene!;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>Runs frames for this many seconds of game time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * 60 - 1e-6));

    public void Dispose() => Runtime.Dispose();

    /// <summary>A root created in a live scene does not wake by itself: toggling it does.</summary>
    public static void Wake(GameObject o)
    {
        o.SetActive(false);
        o.SetActive(true);
    }

    public static Transform Marker(Scene scene, string name, Vector3 position, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        return o.Transform;
    }

    public static Transform[] Path(Scene scene, string name, params Vector3[] points)
    {
        var markers = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++) markers[i] = Marker(scene, name + i, points[i]);
        return markers;
    }

    public static BusWayPoint.TotalSeats[] Seats(Scene scene, int count)
    {
        var seats = new BusWayPoint.TotalSeats[count];
        for (var i = 0; i < count; i++)
            seats[i] = new BusWayPoint.TotalSeats { seatwp = new BusWayPoint.SeatWP { WP = [Marker(scene, "seat" + i, new Vector3(0, 1, i))] } };
        return seats;
    }

    public static void Enter(Component c, Collider other) => Call(c, "OnTriggerEnter", other);
    public static void Stay(Component c, Collider other) => Call(c, "OnTriggerStay", other);
    public static void Exit(Component c, Collider other) => Call(c, "OnTriggerExit", other);

    private static void Call(Component c, string name, object arg) =>
        c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(c, [arg]);

    /// <summary>A collider on a new object with this tag.</summary>
    public static BoxCollider Tagged(Scene scene, string tag, Transform? parent = null)
    {
        var o = scene.CreateObject(tag + " collider", parent);
        o.Tag = tag;
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>The vehicle's speed, which only the physics normally writes.</summary>
    public static void SetSpeed(VehicleController v, float speed) =>
        typeof(VehicleController).GetProperty(nameof(VehicleController.Speed))!.SetValue(v, speed);
}

/// <summary>Moves every body of the scene by its velocity each physics step (fixtures without a physics world).</summary>
internal sealed class StandInMotion : Component
{
    private readonly List<Rigidbody> bodies = new();

    protected override void FixedUpdate()
    {
        bodies.Clear();
        Runtime.FindObjectsOfType(bodies);
        foreach (var b in bodies) b.Transform.Position += b.Velocity * Time.FixedDeltaTime;
    }
}
