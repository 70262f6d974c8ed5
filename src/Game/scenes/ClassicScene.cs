using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.ClassicMenu;
using Game.Content;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Game.Props;

namespace Game.Scenes;

/// <summary>
/// The classic menu (build index 4): the showroom with every bus of the catalogue on a turning
/// table, and the menu's canvas. Its routes are scenes of their own (<see cref="LevelScenes"/>):
/// each plays one level file, so that nothing has to be stored to say which.
/// </summary>
public sealed class ClassicScene : SceneDefinition
{
    public override string Name => ClassicRoutes.MenuScene;

    /// <summary>Degrees a second the turntable turns.</summary>
    public const float TurnSpeed = 9f;

    public override IEnumerable<float> Build(Scene scene)
    {
        AudioManagerTemplate.Register(scene.Runtime.Resources);
        scene.CreateObject("Music").AddComponent<LevelMusic>();
        scene.CreateObject("Menu Music").AddComponent<ClassicMusic>();

        var (camera, table) = Showroom(scene);
        var vehicles = new MainMenu.VehicleSetting[BusCatalog.Buses.Count];
        var paintNames = new string[vehicles.Length][];
        for (var i = 0; i < vehicles.Length; i++)
        {
            (vehicles[i], paintNames[i]) = Vehicle(scene, table, i);
            yield return 0.5f * (i + 1) / vehicles.Length;
        }

        var menu = ClassicMenuBuilder.Build(scene, vehicles, paintNames, Routes());
        var view = scene.CreateObject("Showroom View").AddComponent<ShowroomView>();
        view.showroomCamera = camera;
        view.garagePanel = menu.menuPanels.SelectVehicle;
        view.morePanels = [menu.menuPanels.Upgrade];
        view.loadingPanel = menu.menuGUI.loading;
        yield return 1f;
    }

    /// <summary>A level scene for every route of the three modes, in mode order.</summary>
    public static IEnumerable<SceneDefinition> LevelScenes(int files)
    {
        for (var m = 0; m < ClassicRoutes.ModeCount; m++)
            for (var level = 0; level < ClassicRoutes.Count(files, m); level++)
                yield return new GameplayScene
                {
                    SceneName = ClassicRoutes.SceneName((MainMenu.Mode)m, level),
                    FixedLevel = ClassicRoutes.File(files, m, level),
                    HomeScene = ClassicRoutes.MenuScene,
                    ClassicRoute = ((MainMenu.Mode)m, level, ClassicRoutes.Count(files, m)),
                };
    }

    /// <summary>The level buttons of each mode, named after the route each plays.</summary>
    private static IReadOnlyList<ClassicRoute>[] Routes()
    {
        var catalog = LevelCatalog.LoadDefault();
        var routes = new IReadOnlyList<ClassicRoute>[ClassicRoutes.ModeCount];
        for (var m = 0; m < routes.Length; m++)
        {
            var list = new List<ClassicRoute>();
            for (var level = 0; level < ClassicRoutes.Count(catalog.Count, m); level++)
            {
                // A route whose file is broken keeps its place; its level scene plays the first good level.
                var file = catalog.Level(ClassicRoutes.File(catalog.Count, m, level));
                list.Add(new ClassicRoute((MainMenu.Mode)m, level, ClassicRoutes.SceneName((MainMenu.Mode)m, level),
                    file?.Name ?? Texts.Get("classic.route_unavailable"), file?.Stands.Count ?? 0));
            }
            routes[m] = list;
        }
        return routes;
    }

    private static (Camera Camera, Transform Table) Showroom(Scene scene)
    {
        var camera = ShowroomRoom.Camera(scene);
        var room = scene.CreateObject("Showroom");
        var table = ShowroomRoom.Build(room.Transform);
        var turn = table.GameObject.AddComponent<Rotator>();
        turn.dir = Vector3.UnitY;
        turn.speed = TurnSpeed;
        return (camera, table);
    }

    /// <summary>Bus <paramref name="index"/> of the catalogue on the turntable, with its paints and the three stats.</summary>
    private static (MainMenu.VehicleSetting, string[]) Vehicle(Scene scene, Transform table, int index)
    {
        var model = BusCatalog.Buses[index];
        var parts = ShowroomBuses.BuildStill(scene, table, index);
        parts.Root.SetActive(false);
        var renderers = parts.PaintRenderers;
        var paints = BusPaints.For(model);
        var names = new string[paints.Count];
        for (var k = 0; k < names.Length; k++) names[k] = paints[k].DisplayName;
        var setting = new MainMenu.VehicleSetting
        {
            name = model.DisplayName,
            price = model.Price,
            vehicle = parts.Root,
            vehiclePower = new MainMenu.VehiclePower
            {
                SeatCapacity = model.Seats,
                Comfort = model.Handling,
                // Litres per 100 km, rising with the engine.
                FuelConsumption = MathF.Round(model.Tuning.EnginePowerKw / 6.5f, 1),
            },
            VehicleCustomization = new MainMenu.VehicleColorMaterial
            {
                material = BusPaints.Materials(model, renderers[0].Material!),
                mesh = renderers,
                MeshIndex = new int[renderers.Length],
            },
        };
        return (setting, names);
    }
}
