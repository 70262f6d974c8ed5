/*
 * Runs a bus down a street of box buildings in a real window, steering it through virtual input
 * axes. BuildDriveScene makes the ground, buildings, bus and camera, and reuses VehicleScene.Build
 * for the physics body. While the window runs, the Script handler sets the axes, and
 * KeyboardDriving reads them in each fixed update and passes them to the VehicleController. The
 * test then checks the screenshot file, the distance covered and that the bus is still upright.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Engine.Tests;

/// <summary>The bus driven through the keyboard's virtual axes in a real window.</summary>
[Collection(WindowCollection.Name)]
public class VehicleWindowTests
{
    /// <summary>Hands the driving axes ("Vertical", "Horizontal", "Jump") to the bus, as the arrow keys and space set them.</summary>
    private sealed class KeyboardDriving : Component
    {
        /// <summary>
        /// Stays null if the object has no VehicleController, in which case FixedUpdate does
        /// nothing.
        /// </summary>
        [NotCopied] private VehicleController? v;

        protected override void Start() => v = GetComponent<VehicleController>();

        protected override void FixedUpdate()
        {
            if (v is null) return;
            var input = Runtime.Input;
            var pedal = input.GetAxis("Vertical");
            v.Steer = input.GetAxis("Horizontal");
            // One pedal axis serves as throttle, brake and reverse, split at 0.5 m/s. At 8 m/s a
            // pedal of -1 gives throttle 0 and brake 1; once the speed is below 0.5 it gives
            // throttle -1 and brake 0, and the bus backs up.
            v.Throttle = pedal > 0f || v.Speed < 0.5f ? pedal : 0f;
            v.Brake = pedal < 0f && v.Speed >= 0.5f ? -pedal : 0f;
            v.Handbrake = input.GetAxis("Jump");
        }
    }

    internal static void BuildDriveScene(Scene s)
    {
        var asphalt = new Material { Name = "asphalt", Color = new Color(0.32f, 0.33f, 0.35f) };
        var paint = new Material { Name = "bus", Color = new Color(0.95f, 0.55f, 0.1f) };
        var brick = new Material { Name = "building", Color = new Color(0.7f, 0.62f, 0.55f) };
        var cube = Cube();

        var ground = s.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(600, 1, 600);
        ground.AddComponent<BoxCollider>();
        Show(ground, cube, asphalt);

        for (var i = 0; i < 24; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var b = s.CreateObject("building");
            var h = 6f + i % 5 * 3f;
            // Integer division puts two buildings, one each side, at the same z, from -20 to 178
            // in steps of 18. Centres at x = ±16 with a width of 12 leave a street 20 wide, and y
            // = h / 2 stands each one on the ground.
            b.Transform.Position = new Vector3(side * 16f, h / 2f, -20f + i / 2 * 18f);
            b.Transform.LocalScale = new Vector3(12, h, 14);
            b.AddComponent<BoxCollider>();
            Show(b, cube, brick);
        }

        var settings = new VehicleSettings();
        var bus = VehicleScene.Build(s, "bus", settings, Vector3.Zero);
        bus.GameObject.AddComponent<KeyboardDriving>();
        var model = s.CreateObject("model", bus.Transform);
        // The box matches the hull collider in VehicleScene.Build, with the same 0.6 clearance and
        // 0.35 shift, so change both together. For a height of 3 the centre is at 1.8 and the box
        // spans 0.6 to 3.
        model.Transform.LocalPosition = new Vector3(0, 0.6f + (settings.Height - 0.6f) / 2f, 0.35f + (settings.FrontAxleZ + settings.RearAxleZ) / 2f);
        model.Transform.LocalScale = new Vector3(settings.Width, settings.Height - 0.6f, settings.Length);
        Show(model, cube, paint);
        for (var i = 0; i < 4; i++)
        {
            var wheel = s.CreateObject("wheel", bus.Transform);
            var tyre = s.CreateObject("tyre", wheel.Transform);
            // The scale sits on a child, so the wheel transform handed to the controller carries
            // none.
            tyre.Transform.LocalScale = new Vector3(0.3f, settings.WheelRadius * 2f, settings.WheelRadius * 2f);
            Show(tyre, cube, new Material { Name = "tyre", Color = new Color(0.08f, 0.08f, 0.08f) });
            bus.WheelModels[i] = wheel.Transform;
        }

        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.AddComponent<DrivingCamera>().Target = bus.Transform;
    }

    private static void Show(GameObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>A unit cube centred on its origin, four vertices a face.</summary>
    private static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ })
        {
            // The helper axis must not be parallel to the face normal, or the cross product would
            // be zero; the two Y faces therefore use X.
            var u = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t = Vector3.Cross(axis, u);
            // Taken before the four corners are added, so the indices below point at this face.
            // Corners aren't shared between faces because each face needs its own normal, which
            // makes 24 vertices and 36 indices.
            var start = (ushort)v.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add((axis + u * a + t * b) * 0.5f);
                n.Add(axis);
                uv.Add(new Vector2((a + 1) / 2, (b + 1) / 2));
            }
            // Two triangles share the diagonal from corner 0 to corner 2. Since u cross t equals
            // the face normal, they wind counter-clockwise seen from outside.
            idx.AddRange([start, (ushort)(start + 1), (ushort)(start + 2), start, (ushort)(start + 2), (ushort)(start + 3)]);
        }
        var mesh = new Mesh { Name = "cube", Vertices = [.. v], Normals = [.. n], UVs = [.. uv], Indices = [.. idx] };
        mesh.RecalculateBounds();
        return mesh;
    }

    [SkippableFact]
    public void Window_KeyboardAxes_DriveTheBusDownTheStreet()
    {
        // Skip works by throwing, which SkippableFact reports as skipped; a plain Fact would count
        // it as a failure.
        Skip.IfNot(WindowHost.DisplayAvailable, "no display: run under xvfb-run");
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        runtime.Scenes.Add(SceneDefinition.FromAction("drive", BuildDriveScene));
        runtime.Scenes.LoadImmediately(0);
        var shot = Path.Combine(Path.GetTempPath(), "busgame-drive.png");
        File.Delete(shot);
        var bus = runtime.FindObjectOfType<VehicleController>()!;
        var steps = 0;
        void Script(Runtime rt)
        {
            // Counts calls of this handler, not physics steps. Calls 1 to 199 press forwards and
            // later ones backwards, with a slight turn during calls 121 to 169.
            steps++;
            rt.Input.SetVirtualAxis("Vertical", steps < 200 ? 1f : -1f);
            rt.Input.SetVirtualAxis("Horizontal", steps is > 120 and < 170 ? 0.4f : 0f);
        }
        WindowHost.FrameDrawn += Script;
        try
        {
            WindowHost.Run(runtime, new HostOptions { Seconds = 5, Screenshot = shot, Title = "Drive test" });
        }
        finally
        {
            // The event is static, so a handler left subscribed would go on setting axes in later
            // window tests, even after a failed run.
            WindowHost.FrameDrawn -= Script;
        }
        Assert.True(File.Exists(shot));
        Assert.True(bus.Transform.Position.Z > 10f, $"bus at {bus.Transform.Position}");
        Assert.True(bus.Transform.Up.Y > 0.95f);
    }
}
