using System.Numerics;
using Engine;

namespace Game;

/// <summary>The showroom around the bus: floor, walls, ceiling lamps and a round turntable.</summary>
public static class ShowroomRoom
{
    /// <summary>Builds the room under <paramref name="parent"/> and returns the turntable's transform.</summary>
    public static Transform Build(Transform parent)
    {
        var room = new MeshBuilder();
        room.Tint = new Color(0.12f, 0.13f, 0.16f);
        room.Box(new Vector3(0f, -0.05f, 0f), new Vector3(60f, 0.1f, 60f));
        room.Tint = new Color(0.3f, 0.32f, 0.38f);
        room.Box(new Vector3(-12f, 6f, -14f), new Vector3(50f, 12f, 0.5f), 1f, BoxFaces.All);
        room.Tint = new Color(0.26f, 0.28f, 0.33f);
        room.Box(new Vector3(-16f, 6f, 0f), new Vector3(0.5f, 12f, 40f), 1f, BoxFaces.All);
        room.Tint = new Color(0.95f, 0.7f, 0.15f);
        room.Box(new Vector3(-12f, 0.6f, -13.7f), new Vector3(50f, 0.25f, 0.1f)); // a painted stripe on the wall
        Add(parent, "room", room.Build("showroom"), Color.White, 0f, isStatic: true);

        var lamps = new MeshBuilder { Tint = new Color(1f, 0.95f, 0.82f) };
        for (var i = 0; i < 5; i++) lamps.Box(new Vector3(-14f + i * 6f, 10f, -13.6f), new Vector3(3f, 0.4f, 0.3f));
        Add(parent, "lamps", lamps.Build("showroom lamps"), Color.White, 1f, isStatic: true);

        var table = new GameObject("turntable", null, parent);
        var disc = new MeshBuilder { Tint = new Color(0.3f, 0.32f, 0.37f) };
        disc.Cylinder(new Vector3(0f, 0.07f, 0f), Vector3.UnitY, 7.6f, 0.14f, 64);
        disc.Tint = new Color(0.95f, 0.7f, 0.15f);
        disc.Cylinder(new Vector3(0f, 0.02f, 0f), Vector3.UnitY, 8.0f, 0.04f, 64);
        Add(table.Transform, "disc", disc.Build("turntable"), Color.White, 0f, isStatic: false);
        return table.Transform;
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
