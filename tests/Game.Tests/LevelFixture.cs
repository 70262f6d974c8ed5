/*
 * Builds a level out of plain objects for the level tests. Run makes a GameRun with a "Gameplay"
 * scene and an empty "garage", and Build, called from Run's scene callback, creates the objects,
 * wires them to the GameManager and keeps them in fields for the test. No physics world reports
 * contacts: ParkInBay and BoardAll raise the trigger events themselves, and StandInMotion moves
 * the bodies. A test therefore loads through Run first, then steps frames, and only then parks or
 * boards.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Store;
using Engine.UI;
using Engine.Vehicles;
using Game.Level;

namespace Game.Tests;

/// <summary>
/// A minimal level scene: one controller, one bus (or more), one level with a route of stands,
/// each stand with its bay and spawner, and a passenger template. Objects are plain, without
/// meshes; the test drives triggers and frames itself.
/// </summary>
internal sealed class LevelFixture
{
    /// <summary>
    /// A run whose first scene, "Gameplay", is built by <paramref name="build"/> and loaded; the
    /// second is an empty "garage" for the level to leave to.
    /// </summary>
    public static GameRun Run(Action<Scene> build, long seed = 1, Action<PrefStore>? prefs = null)
    {
        // Stored values go in with the run itself, before the scene loads, because the level reads
        // them as it starts.
        var run = new GameRun(seed, prefs);
        run.AddScene("Gameplay", build);
        run.AddScene("garage", _ => { });
        // Scenes are loaded by the order they were added, so "Gameplay" has to stay first.
        run.Load(0);
        return run;
    }

    /// <summary>
    /// These stay null until Build has run.
    /// </summary>
    public GameManager Gm = null!;
    public GameObject Bus = null!;
    public BusWayPoint Way = null!;
    public VehicleController Vehicle = null!;
    public VehicleStandardInput Input = null!;
    public Animator Doors = null!;
    public LevelManager Level = null!;
    /// <summary>
    /// This list and the three after it are filled in the same loop, so one index gives a stand
    /// together with its bay and the bay's two ends.
    /// </summary>
    public readonly List<CharacterSpawner> Stands = new();
    public readonly List<ParkingManager> Bays = new();
    public readonly List<TriggerFrontBack> FrontEnds = new();
    public readonly List<TriggerFrontBack> BackEnds = new();
    public GameObject Template = null!;
    public GameObject GateBtn = null!, CloseBtn = null!, Arrow = null!;
    public BoxCollider BusBody = null!, BusFront = null!, BusBack = null!;
    public Text Speed = null!, LevelLabel = null!;
    public Text[] Bonus = null!;
    public GameObject[] Popups = null!;
    public GameObject[] Stars = null!;
    public Image Gear = null!;
    public Sprite Forward = null!, Reverse = null!;

    /// <summary>Builds the fixture; <paramref name="spawnMarkers"/> gives each stand's marker count (0 = final stand).</summary>
    public static LevelFixture Build(Scene s, int[] spawnMarkers, int levelCount = 1, int seats = 12, int popups = 12, bool motion = true, int routeLevel = 0)
    {
        var f = new LevelFixture();
        // Without this the bodies keep their place whatever their velocity, unless something else
        // moves them.
        if (motion) s.CreateObject("motion").AddComponent<StandInMotion>();

        // Made with new and not through the scene, as it is only the pattern that the spawners are
        // handed.
        f.Template = new GameObject("Passenger");
        f.Template.AddComponent<passengerMoveAndSite>().isFeMale = true;
        f.Template.AddComponent<SeatReserved>();
        f.Template.AddComponent<lookAt>();
        // Gravity is off since there is no ground here to carry a passenger.
        f.Template.AddComponent<Rigidbody>().UseGravity = false;
        f.Template.AddComponent<SphereCollider>().IsTrigger = true;
        f.Template.AddComponent<Animator>();

        var ui = s.CreateObject("ui");
        // Panels start hidden unless told otherwise, so a test that finds one active knows the
        // controller showed it.
        GameObject Panel(string name, bool active = false)
        {
            var o = s.CreateObject(name, ui.Transform);
            o.SetActive(active);
            return o;
        }
        f.GateBtn = Panel("door button");
        f.CloseBtn = Panel("close button");
        f.CloseBtn.AddComponent<Image>();
        f.Arrow = Panel("guide arrow");
        f.Speed = Panel("speed", true).AddComponent<Text>();
        f.LevelLabel = Panel("level", true).AddComponent<Text>();
        f.Gear = Panel("gear", true).AddComponent<Image>();
        f.Forward = new Sprite("forward", null!);
        f.Reverse = new Sprite("reverse", null!);
        f.Popups = new GameObject[popups];
        for (var i = 0; i < popups; i++)
        {
            f.Popups[i] = Panel("cash" + i);
            // The popup's text sits on a child object, not on the popup itself.
            s.CreateObject("amount", f.Popups[i].Transform).AddComponent<Text>();
        }
        f.Bonus = new Text[5];
        for (var i = 0; i < 5; i++) f.Bonus[i] = Panel("bonus" + i, true).AddComponent<Text>();
        f.Stars = [Panel("star0"), Panel("star1"), Panel("star2")];

        // The bus: inactive until the controller picks it.
        f.Bus = s.CreateObject("Bus");
        f.Bus.SetActive(false);
        f.Bus.Tag = "Player";
        f.Bus.AddComponent<Rigidbody>().Mass = 1000f;
        f.Vehicle = f.Bus.AddComponent<VehicleController>();
        f.Input = f.Bus.AddComponent<VehicleStandardInput>();
        f.Doors = f.Bus.AddComponent<Animator>();
        f.Way = f.Bus.AddComponent<BusWayPoint>();
        f.BusBody = f.Bus.AddComponent<BoxCollider>();
        // The two markers that a bay's ends look for. They are children of the bus and are told
        // apart by their tags.
        f.BusFront = Tagged(s, "front", f.Bus.Transform);
        f.BusBack = Tagged(s, "back", f.Bus.Transform);
        // Path makes its markers without a parent, so the door, drop and seat points stay at these
        // places when the bus moves.
        f.Way.wayPointDoor_1 = Path(s, "door1-", new Vector3(1, 0, 0), new Vector3(0.5f, 0, 0));
        f.Way.wayPointDoor_2 = Path(s, "door2-", new Vector3(1, 0, 1), new Vector3(0.5f, 0, 1));
        f.Way.DropWayPointDoor_1 = Path(s, "drop-", new Vector3(1, 0, -1), new Vector3(1.5f, 0, -1), new Vector3(2, 0, -1));
        f.Way.totalSeat = Seats(s, seats);
        f.Way.BusCamera = s.CreateObject("stand camera", f.Bus.Transform);
        f.Way.BusCamera.SetActive(false);
        f.Way.MainCamera = s.CreateObject("driving camera");
        f.Way.vehicleAudio = s.CreateObject("engine sound", f.Bus.Transform);
        f.Way.star2 = s.CreateObject("bus star2", f.Bus.Transform);
        f.Way.star3 = s.CreateObject("bus star3", f.Bus.Transform);

        var levels = new GameObject[levelCount];
        var spawns = new Transform[levelCount];
        // The levels all get a start and a map, but only routeLevel gets stands. A test that
        // stores another current level has to pass the same number as routeLevel if it wants a
        // route to drive.
        for (var l = 0; l < levelCount; l++)
        {
            levels[l] = s.CreateObject("Level" + l);
            levels[l].SetActive(false);
            // Starts lie 10 m apart: (0, 0, 5) for level 0, (10, 0, 5) for level 1.
            spawns[l] = Marker(s, "start" + l, new Vector3(10 * l, 0, 5));
            var lm = levels[l].AddComponent<LevelManager>();
            lm.mapLevel = s.CreateObject("map" + l, levels[l].Transform);
            lm.mapLevel.SetActive(false);
            if (l != routeLevel) continue;
            f.Level = lm;
            lm.busStands = new GameObject[spawnMarkers.Length];
            for (var i = 0; i < spawnMarkers.Length; i++)
            {
                var stand = s.CreateObject("Stand" + i, levels[l].Transform);
                // Only the first stand is open at the start; the controller opens the later ones
                // as the bus moves along the route.
                if (i > 0) stand.SetActive(false);
                lm.busStands[i] = stand;
                var sp = stand.AddComponent<CharacterSpawner>();
                // A count of 0 does two things: it marks the stand as final and leaves it without
                // places for passengers. [3, 3, 0] is two stops with three places each and then
                // the end.
                sp.isFinalBusStands = spawnMarkers[i] == 0;
                sp.CharacterPreFebs = [f.Template];
                var markers = new Vector3[spawnMarkers[i]];
                // The places stand in a row 1 m apart; three of them are (3, 0, 0), (3, 0, 1) and
                // (3, 0, 2).
                for (var m = 0; m < markers.Length; m++) markers[m] = new Vector3(3, 0, m);
                sp.SpawnPosition = Path(s, $"spawn{i}-", markers);
                sp.WalkWp_1 = Path(s, $"walk{i}a-", new Vector3(3, 0, -3));
                sp.WalkWP_2 = Path(s, $"walk{i}b-", new Vector3(4, 0, -3));
                sp.WalkWP_3 = Path(s, $"walk{i}c-", new Vector3(5, 0, -3));
                // Not a child of the stand, so its active flag has to be switched on its own and
                // does not follow the stand's.
                sp.mapTrack = s.CreateObject($"track{i}");
                sp.mapTrack.SetActive(false);
                var bay = s.CreateObject("bay", stand.Transform);
                var pm = bay.AddComponent<ParkingManager>();
                pm.ParkingObj = s.CreateObject("marking", bay.Transform);
                // The bays share one door button, so a test sees the same object whichever stand
                // is active.
                pm.GateBtn = f.GateBtn;
                f.Stands.Add(sp);
                f.Bays.Add(pm);
                f.FrontEnds.Add(End(s, bay, pm, TriggerType.Front));
                f.BackEnds.Add(End(s, bay, pm, TriggerType.Back));
            }
        }

        var gmObj = s.CreateObject("GameManager");
        gmObj.AddComponent<AudioSource>();
        f.Gm = gmObj.AddComponent<GameManager>();
        // One bus only, so 0 is the only bus number the store can ask for without falling back.
        f.Gm.VehicleBus = [f.Bus];
        f.Gm.levels = levels;
        f.Gm.levelsSpawnPositions = spawns;
        f.Gm.casAnimhObj = f.Popups;
        f.Gm.gateCloseBtn = f.CloseBtn;
        f.Gm.gateArrow = f.Arrow;
        f.Gm.PausePanel = Panel("pause");
        f.Gm.ControllPanel = Panel("controls", true);
        f.Gm.loadingPanel = Panel("loading");
        f.Gm.mapCanvas = Panel("map", true).AddComponent<Canvas>();
        f.Gm.gearBTN = f.Gear;
        f.Gm.gearForword = f.Forward;
        f.Gm.gearReverse = f.Reverse;
        f.Gm.speedText = f.Speed;
        f.Gm.levelShowText = f.LevelLabel;
        f.Gm.CompletePanel = Panel("complete");
        f.Gm.ControllBtn = Panel("complete buttons");
        f.Gm.StarPanel = Panel("star panel");
        (f.Gm.TextTimeBonus, f.Gm.TextSkillBonus, f.Gm.TextPassengerDrop, f.Gm.TextTrafficBonus, f.Gm.TextTotalBonus) =
            (f.Bonus[0], f.Bonus[1], f.Bonus[2], f.Bonus[3], f.Bonus[4]);
        f.Gm.stars = f.Stars;
        return f;
    }

    /// <summary>
    /// Makes one end of a bay: a trigger that knows its manager and whether it stands for the front
    /// or the back. ParkInBay later feeds it the matching bus marker.
    /// </summary>
    private static TriggerFrontBack End(Scene s, GameObject bay, ParkingManager pm, TriggerType type)
    {
        var o = s.CreateObject(type + " end", bay.Transform);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var end = o.AddComponent<TriggerFrontBack>();
        end.manager = pm;
        end.triggerType = type;
        end.arrow = s.CreateObject("arrow", o.Transform);
        return end;
    }

    /// <summary>Puts the bus's markers into the active bay's ends, as the physics would report.</summary>
    public void ParkInBay(int stand)
    {
        // Raises both events directly, so the bus need not stand in the bay. The stand number is
        // used as given; a caller has to pass the one that is active at that moment.
        PhysicsEvents.TriggerEnter(FrontEnds[stand], BusFront);
        PhysicsEvents.TriggerEnter(BackEnds[stand], BusBack);
    }

    /// <summary>Passengers of the scene that still wait to board (live, with their boarding behaviour).</summary>
    public List<passengerMoveAndSite> Waiting(Runtime rt)
    {
        var list = new List<passengerMoveAndSite>();
        rt.FindObjectsOfType(list);
        return list;
    }

    /// <summary>Lets every waiting passenger walk in: the bus stays inside their trigger each physics step.</summary>
    public void BoardAll(GameRun w, int maxFrames = 600)
    {
        // Stops as soon as nobody waits. If the frames run out first, 600 being 10 s, it returns
        // in the same way, so a caller learns whether all are aboard only by looking at Waiting.
        for (var i = 0; i < maxFrames; i++)
        {
            // Looked up again each frame, so passengers who have boarded drop out and newly
            // spawned ones are taken in.
            var waiting = Waiting(w.Runtime);
            if (waiting.Count == 0) return;
            foreach (var p in waiting)
            {
                // Enter comes before stay, in the order an engine reports them, and is repeated
                // each frame because a passenger may have appeared since the last one.
                PhysicsEvents.TriggerEnter(p, BusBody);
                PhysicsEvents.TriggerStay(p, BusBody);
            }
            w.Frames(1);
        }
    }

    public static Transform Marker(Scene scene, string name, Vector3 position, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        return o.Transform;
    }

    /// <summary>
    /// Markers are named by the prefix plus their index, so "walk0a-" gives "walk0a-0", and tests
    /// recognise a path by that name. No points give an empty array, not null.
    /// </summary>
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

    /// <summary>A collider on a new object with this tag.</summary>
    public static BoxCollider Tagged(Scene scene, string tag, Transform? parent = null)
    {
        // The tag is what tells the colliders apart; the longer name only makes the object easy to
        // find.
        var o = scene.CreateObject(tag + " collider", parent);
        o.Tag = tag;
        return o.AddComponent<BoxCollider>();
    }
}

/// <summary>Moves every body of the scene by its velocity each physics step (fixtures without a physics world).</summary>
internal sealed class StandInMotion : Component
{
    /// <summary>
    /// Kept between steps so that no new list is made for each one.
    /// </summary>
    private readonly List<Rigidbody> bodies = new();

    protected override void FixedUpdate()
    {
        // Emptied and filled anew, so bodies added or removed since the last step are taken into
        // account.
        bodies.Clear();
        Runtime.FindObjectsOfType(bodies);
        // Velocity times step length: 3 m/s over a step of 0.02 s moves a body 0.06 m. There is no
        // gravity, drag or collision in it, so a body goes on in a straight line until its
        // velocity is changed.
        foreach (var b in bodies) b.Transform.Position += b.Velocity * Time.FixedDeltaTime;
    }
}
