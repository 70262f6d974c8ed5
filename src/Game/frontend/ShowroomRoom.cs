using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Props;

namespace Game.Frontend;

/// <summary>
/// The showroom around the bus: a closed hall (the camera goes all the way round), ceiling
/// lamps, turning depot signs by the walls and a round turntable.
/// </summary>
public static class ShowroomRoom
{
    /// <summary>Half the hall's width: well outside the camera's circle round the bus.</summary>
    public const float HalfSize = 24f;

    public const float SignTurnSpeed = 45f;

    /// <summary>
    /// The showroom's main camera, aimed left of the bus so that it stands clear of the cards on
    /// the left of the screen, near enough for it to fill the rest.
    /// </summary>
    public static Camera Camera(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 200f;
        camera.Background = new Color(0.16f, 0.18f, 0.24f);
        cam.Transform.LocalPosition = new Vector3(9.4f, 3.5f, 9.6f);
        cam.Transform.LookAt(new Vector3(3.4f, 1.0f, -0.7f));
        return camera;
    }

    /// <summary>Builds the room under <paramref name="parent"/> and returns the turntable's transform.</summary>
    public static Transform Build(Transform parent)
    {
        const float h = HalfSize, wallH = 12f;
        var room = new MeshBuilder();
        room.Tint = new Color(0.12f, 0.13f, 0.16f);
        room.Box(new Vector3(0f, -0.05f, 0f), new Vector3(60f, 0.1f, 60f));
        // Opposite walls in two shades, so that the turn of the camera shows.
        room.Tint = new Color(0.3f, 0.32f, 0.38f);
        room.Box(new Vector3(0f, wallH / 2, -h), new Vector3(2 * h + 1f, wallH, 0.5f), 1f, BoxFaces.All);
        room.Box(new Vector3(0f, wallH / 2, h), new Vector3(2 * h + 1f, wallH, 0.5f), 1f, BoxFaces.All);
        room.Tint = new Color(0.26f, 0.28f, 0.33f);
        room.Box(new Vector3(-h, wallH / 2, 0f), new Vector3(0.5f, wallH, 2 * h), 1f, BoxFaces.All);
        room.Box(new Vector3(h, wallH / 2, 0f), new Vector3(0.5f, wallH, 2 * h), 1f, BoxFaces.All);
        // A painted stripe low on every wall.
        room.Tint = new Color(0.95f, 0.7f, 0.15f);
        room.Box(new Vector3(0f, 0.6f, -h + 0.3f), new Vector3(2 * h, 0.25f, 0.1f));
        room.Box(new Vector3(0f, 0.6f, h - 0.3f), new Vector3(2 * h, 0.25f, 0.1f));
        room.Box(new Vector3(-h + 0.3f, 0.6f, 0f), new Vector3(0.1f, 0.25f, 2 * h));
        room.Box(new Vector3(h - 0.3f, 0.6f, 0f), new Vector3(0.1f, 0.25f, 2 * h));
        Add(parent, "room", room.Build("showroom"), Color.White, 0f, isStatic: true);

        var lamps = new MeshBuilder { Tint = new Color(1f, 0.95f, 0.82f) };
        for (var i = 0; i < 5; i++)
        {
            var along = -12f + i * 6f;
            lamps.Box(new Vector3(along, 10f, -h + 0.4f), new Vector3(3f, 0.4f, 0.3f));
            lamps.Box(new Vector3(along, 10f, h - 0.4f), new Vector3(3f, 0.4f, 0.3f));
            lamps.Box(new Vector3(-h + 0.4f, 10f, along), new Vector3(0.3f, 0.4f, 3f));
            lamps.Box(new Vector3(h - 0.4f, 10f, along), new Vector3(0.3f, 0.4f, 3f));
        }
        Add(parent, "lamps", lamps.Build("showroom lamps"), Color.White, 1f, isStatic: true);

        var signs = new GameObject("signs", null, parent);
        // Against the walls, outside the camera's circle: never between the camera and the bus.
        const float s = h - 3f;
        foreach (var (sx, sz) in new[] { (0f, -s), (0f, s), (-s, 0f), (s, 0f) })
            Sign(signs.Transform, new Vector3(sx, 0f, sz));

        var table = new GameObject("turntable", null, parent);
        var disc = new MeshBuilder { Tint = new Color(0.3f, 0.32f, 0.37f) };
        disc.Cylinder(new Vector3(0f, 0.07f, 0f), Vector3.UnitY, 7.6f, 0.14f, 64);
        disc.Tint = new Color(0.95f, 0.7f, 0.15f);
        disc.Cylinder(new Vector3(0f, 0.02f, 0f), Vector3.UnitY, 8.0f, 0.04f, 64);
        Add(table.Transform, "disc", disc.Build("turntable"), Color.White, 0f, isStatic: false);
        return table.Transform;
    }

    /// <summary>A bus-stop roundel on a pole that turns about its upright.</summary>
    private static void Sign(Transform parent, Vector3 foot)
    {
        var pole = new MeshBuilder { Tint = new Color(0.7f, 0.72f, 0.76f) };
        pole.Cylinder(foot + new Vector3(0f, 2.1f, 0f), Vector3.UnitY, 0.08f, 4.2f, 12);
        Add(parent, "sign pole", pole.Build("sign pole"), Color.White, 0f, isStatic: true);

        var head = new GameObject("sign", null, parent);
        head.Transform.LocalPosition = foot + new Vector3(0f, 4.3f, 0f);
        var face = new MeshBuilder { Tint = new Color(0.95f, 0.7f, 0.15f) };
        face.Cylinder(Vector3.Zero, Vector3.UnitZ, 1.05f, 0.1f, 40);
        face.Tint = new Color(0.2f, 0.5f, 0.85f);
        face.Cylinder(Vector3.Zero, Vector3.UnitZ, 0.85f, 0.16f, 40);
        face.Tint = Color.White;
        face.Box(Vector3.Zero, new Vector3(1.3f, 0.3f, 0.2f), 1f, BoxFaces.All);
        Add(head.Transform, "sign face", face.Build("sign face"), Color.White, 0.25f, isStatic: false);
        var spin = head.AddComponent<Rotator>();
        spin.dir = Vector3.UnitY;
        spin.speed = SignTurnSpeed;
    }

    private static void Add(Transform parent, string name, Mesh mesh, Color color, float emission, bool isStatic)
    {
        var go = new GameObject(name, null, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Name = name, Color = color, Emission = emission };
        r.IsStatic = isStatic;
    }
}
