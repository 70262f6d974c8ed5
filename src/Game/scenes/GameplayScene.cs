using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.ClassicMenu;
using Game.Content;
using Game.Frontend;
using Game.Level;
using Game.Level.Autopilot;

namespace Game.Scenes;

/// <summary>
/// The level scene "Gameplay": the city, every level from the level files with its stands and
/// save points, every bus of the catalogue in garage order, the level controller, the driving
/// controls and panels, the map and the clips. Everything is wired as an editor would: buses
/// and levels inactive, the controller picks and activates the chosen ones when it wakes.
/// </summary>
public sealed class GameplayScene : SceneDefinition
{
    public override string Name => SceneName;

    /// <summary>"Gameplay" for the main game; each of the classic menu's routes has a name of its own.</summary>
    public string SceneName { get; init; } = "Gameplay";

    /// <summary>The level this scene always plays (−1: the stored "CurrentGameLevel").</summary>
    public int FixedLevel { get; init; } = -1;

    /// <summary>The classic menu's route this scene plays (mode, route, routes in the mode), or null for the main game.</summary>
    public (MainMenu.Mode Mode, int Level, int Routes)? ClassicRoute { get; init; }

    /// <summary>Where MENU and NEXT lead back to.</summary>
    public string HomeScene { get; init; } = "garage";

    /// <summary>A folder to read the level files from instead of the shipped ones (tests).</summary>
    public string? LevelFolder { get; init; }

    public override IEnumerable<float> Build(Scene scene)
    {
        var layout = CityLayout.Default;
        var roads = RoadGraph.Build(layout);
        var catalog = LevelCatalog.Load(LevelFolder, roads);
        catalog.Report(scene.Runtime.Log);
        yield return 0.05f;

        var keepClear = new List<LevelMarker>();
        for (var i = 0; i < catalog.Count; i++)
            foreach (var s in catalog.Level(i)?.Stands ?? []) keepClear.Add(s.Bay);
        var city = CityBuilder.Build(scene, layout, keepClear);
        city.Root.SetActive(false); // the controller shows it when it wakes
        Boundary(scene, city.Root, layout);
        yield return 0.35f;

        var templates = PassengerTemplates();
        SceneAds.LevelBreakCanvas(scene);
        var ui = new GameplayHud(scene, roads);
        yield return 0.45f;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var view = camera.AddComponent<Camera>();
        view.FarClip = 600f;
        ui.AddSettings(view);
        var drivingCamera = camera.AddComponent<DrivingCamera>();
        drivingCamera.SoftObstacles = city.TreeCrowns;
        camera.AddComponent<DrivingCameraPreference>().drivingCamera = drivingCamera;
        ui.HideInCab(drivingCamera);

        var buses = new GameObject[BusCatalog.Buses.Count];
        for (var i = 0; i < buses.Length; i++)
        {
            buses[i] = Bus(scene, i, camera, ui);
            yield return 0.45f + 0.2f * (i + 1) / buses.Length;
        }

        var bays = new List<GameObject>();
        var levels = new GameObject[catalog.Count];
        var starts = new Transform[catalog.Count];
        for (var i = 0; i < catalog.Count; i++)
        {
            (levels[i], starts[i]) = catalog.Level(i) is { } file
                ? Level(scene, file, layout, roads, templates, ui, bays)
                : Unavailable(scene, i);
            yield return 0.65f + 0.3f * (i + 1) / catalog.Count;
        }

        // Music first: the menu leaves its manager alive; a level started directly makes one,
        // awake before the controller switches the tune.
        scene.CreateObject("Music").AddComponent<LevelMusic>();

        var controller = scene.CreateObject("GameManager");
        controller.AddComponent<AudioSource>();
        var gm = controller.AddComponent<GameManager>();
        controller.AddComponent<LevelFocusPause>().gameManager = gm;
        gm.Environment = city.Root;
        gm.vc = drivingCamera;
        gm.VehicleBus = buses;
        gm.levels = levels;
        gm.levelsSpawnPositions = starts;
        gm.fixedLevel = FixedLevel;
        gm.homeScene = HomeScene;
        if (ClassicRoute is { } route)
        {
            var progress = controller.AddComponent<ClassicRouteProgress>();
            (progress.gameManager, progress.mode, progress.level, progress.routes) = (gm, route.Mode, route.Level, route.Routes);
        }
        gm.cashClip = LevelClips.Cash();
        gm.countClip = LevelClips.Count();
        gm.gearForword = LevelSprites.Gear(forward: true);
        gm.gearReverse = LevelSprites.Gear(forward: false);
        ui.WireController(gm);
        SceneAds.Level(ui);

        // Traffic after the controller: it follows the bus the controller picks.
        var traffic = LevelTraffic.Build(scene, city, bays);
        Manners(scene, layout, traffic);
        var routes = scene.CreateObject("Autopilot Routes").AddComponent<AutopilotRoutes>();
        routes.Roads = city.Roads;
        routes.StopOfLane = traffic.StopOfLane;
        yield return 1f;
    }

    /// <summary>The horn, and the notes on red lights run and wheels on the pavement.</summary>
    private static void Manners(Scene scene, CityLayout layout, LevelTrafficParts traffic)
    {
        var horn = scene.CreateObject("Horn");
        var source = horn.AddComponent<AudioSource>();
        source.Clip = GameSounds.Horn;
        horn.AddComponent<BusHorn>().hornSource = source;
        var notes = scene.CreateObject("Driving Notes").AddComponent<DrivingNotes>();
        notes.lights = traffic.Lights.ToArray();
        notes.city = layout;
    }

    /// <summary>Thickness and height of the invisible walls round the city.</summary>
    internal const float WallThickness = 2f, WallHeight = 6f;

    /// <summary>Where the walls stand: half a block beyond the outer streets, past the last buildings.</summary>
    internal static float BoundaryHalfSize(CityLayout layout) => layout.Extent * 0.5f + layout.Spacing * 0.5f;

    /// <summary>Invisible static walls along the city's edge, so that no bus drives off into the fields.</summary>
    private static void Boundary(Scene scene, GameObject cityRoot, CityLayout layout)
    {
        var wall = scene.CreateObject("City Boundary", cityRoot.Transform);
        var e = BoundaryHalfSize(layout) + WallThickness * 0.5f;
        var length = 2f * e + WallThickness;
        var y = WallHeight * 0.5f;
        Wall(wall, new Vector3(0f, y, e), new Vector3(length, WallHeight, WallThickness));
        Wall(wall, new Vector3(0f, y, -e), new Vector3(length, WallHeight, WallThickness));
        Wall(wall, new Vector3(e, y, 0f), new Vector3(WallThickness, WallHeight, length));
        Wall(wall, new Vector3(-e, y, 0f), new Vector3(WallThickness, WallHeight, length));
    }

    private static void Wall(GameObject on, Vector3 center, Vector3 size)
    {
        var box = on.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    private static GameObject[] PassengerTemplates()
    {
        var templates = new GameObject[PassengerBuilder.Looks.Count];
        for (var i = 0; i < templates.Length; i++)
        {
            var p = PassengerBuilder.Build(null, i);
            p.Root.AddComponent<passengerMoveAndSite>().isFeMale = p.Look.IsFeMale;
            p.Root.AddComponent<SeatReserved>();
            p.Root.AddComponent<lookAt>();
            templates[i] = p.Root;
        }
        return templates;
    }

    private static GameObject Bus(Scene scene, int index, GameObject drivingCamera, GameplayHud ui)
    {
        var parts = BusBuilder.Build(scene, index);
        var root = parts.Root;
        root.SetActive(false);
        var input = root.AddComponent<VehicleStandardInput>();
        input.steeringWheel = ui.Wheel;
        input.ArrowControll = ui.Arrows;
        var way = root.AddComponent<BusWayPoint>();
        way.wayPointDoor_1 = parts.DoorPath1;
        way.wayPointDoor_2 = parts.DoorPath2;
        way.DropWayPointDoor_1 = parts.AlightingPath;
        way.DropWayPointDoor_2 = parts.AlightingPath2;
        way.totalSeat = new BusWayPoint.TotalSeats[parts.Seats.Length];
        for (var s = 0; s < parts.Seats.Length; s++)
            way.totalSeat[s] = new BusWayPoint.TotalSeats { seatwp = new BusWayPoint.SeatWP { WP = [parts.Seats[s]] } };
        way.BusCamera = parts.StandCamera;
        way.MainCamera = drivingCamera;
        way.vehicleAudio = parts.EngineSound;
        way.star2 = parts.Star2;
        way.star3 = parts.Star3;
        way.mesh = parts.PaintRenderers;
        way.vehicleId = index;
        ShowroomBuses.Paintable(parts); // the garage's paint swapper, on the factory paint
        return root;
    }

    private static (GameObject Level, Transform Start) Level(Scene scene, LevelFile file, CityLayout layout, RoadGraph roads, GameObject[] templates, GameplayHud ui, List<GameObject> bays)
    {
        var level = scene.CreateObject("Level " + file.Index + " " + file.Name);
        level.SetActive(false);
        var manager = level.AddComponent<LevelManager>();
        manager.mapLevel = ui.MapLevel(scene, file);
        manager.busStands = new GameObject[file.Stands.Count];
        manager.standNames = new string[file.Stands.Count];
        var tracks = RouteTracks.Build(file, roads);
        for (var i = 0; i < file.Stands.Count; i++)
        {
            var stand = StandBuilder.Build(scene, file.Stands[i], layout, level, tracks[i]);
            var spawner = stand.Root.AddComponent<CharacterSpawner>();
            spawner.isFinalBusStands = i == file.Stands.Count - 1;
            spawner.CharacterPreFebs = templates;
            spawner.SpawnPosition = stand.SpawnMarkers;
            spawner.WalkWp_1 = stand.WalkPath1;
            spawner.WalkWP_2 = stand.WalkPath2;
            spawner.WalkWP_3 = stand.WalkPath3;
            spawner.mapTrack = stand.MapTrack;
            stand.MapTrack.SetActive(false);
            bays.Add(stand.BayRoot);
            var bay = stand.BayRoot.AddComponent<ParkingManager>();
            bay.ParkingObj = stand.BayMarking;
            bay.GateBtn = ui.DoorButton.GameObject;
            End(stand.FrontVolume, bay, TriggerType.Front, stand.FrontArrow);
            End(stand.BackVolume, bay, TriggerType.Back, stand.BackArrow);
            if (i > 0) stand.Root.SetActive(false);
            manager.busStands[i] = stand.Root;
            manager.standNames[i] = file.Stands[i].Name;
        }
        foreach (var save in file.SavePoints)
        {
            var point = scene.CreateObject("Save Point", level.Transform);
            point.Transform.Position = save.Position;
            point.Transform.Rotation = save.Rotation;
            var volume = point.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Center = new Vector3(0f, 1.5f, 0f);
            volume.Size = new Vector3(layout.LaneWidth * 2f, 3f, 3f);
            point.AddComponent<SavePoint>();
        }
        var start = scene.CreateObject("Start " + file.Index, level.Transform.Parent);
        start.Transform.Position = file.Start.Position;
        start.Transform.Rotation = file.Start.Rotation;
        return (level, start.Transform);
    }

    /// <summary>A level whose file is broken: an empty object without a level manager, which the controller never picks.</summary>
    private static (GameObject Level, Transform Start) Unavailable(Scene scene, int index)
    {
        var level = scene.CreateObject("Level " + index + " (unavailable)");
        level.SetActive(false);
        return (level, scene.CreateObject("Start " + index).Transform);
    }

    private static void End(BoxCollider volume, ParkingManager bay, TriggerType type, GameObject arrow)
    {
        var end = volume.GameObject.AddComponent<TriggerFrontBack>();
        end.manager = bay;
        end.triggerType = type;
        end.arrow = arrow;
    }
}
