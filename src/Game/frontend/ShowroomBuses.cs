using System.Numerics;
using Engine;

namespace Game;

/// <summary>The garage's bus list and stand-in models for the showroom.</summary>
public static class ShowroomBuses
{
    /// <summary>Stat bar ranges: speed in km/h, handling and road grip on the list's own scales.</summary>
    public const float MaxSpeed = 100f, MaxHandling = 2000f, MaxRoadGrip = 20f;

    public static IReadOnlyList<ShowroomBus> List() =>
    [
        new("City Hopper", 0, 10.5f, new Color(0.95f, 0.75f, 0.15f), 70f, 1300f, 11f),
        new("Metro Line", 12000, 12f, new Color(0.2f, 0.55f, 0.9f), 75f, 1150f, 12f),
        new("Harbour Express", 25000, 12.5f, new Color(0.15f, 0.7f, 0.45f), 82f, 1100f, 14f),
        new("Night Liner", 40000, 13f, new Color(0.35f, 0.25f, 0.6f), 88f, 1250f, 15f),
        new("Grand Articulated", 60000, 18f, new Color(0.85f, 0.25f, 0.2f), 80f, 900f, 18f),
    ];

    /// <summary>A simple model from boxes: body, window band, wheels, destination sign. Length along Z.</summary>
    public static GameObject BuildModel(Transform parent, ShowroomBus bus)
    {
        var root = new GameObject(bus.Name, null, parent);
        var l = bus.Length;
        BoxMesh.Add(root.Transform, "body", new Vector3(0, 1.75f, 0), new Vector3(2.5f, 2.6f, l), bus.Paint);
        BoxMesh.Add(root.Transform, "roof", new Vector3(0, 3.12f, 0), new Vector3(2.3f, 0.16f, l * 0.9f), new Color(0.92f, 0.92f, 0.9f));
        BoxMesh.Add(root.Transform, "windows", new Vector3(0, 2.25f, 0.2f), new Vector3(2.54f, 1.0f, l - 1.6f), new Color(0.12f, 0.16f, 0.22f));
        BoxMesh.Add(root.Transform, "windscreen", new Vector3(0, 2.0f, l / 2 + 0.01f), new Vector3(2.2f, 1.6f, 0.04f), new Color(0.14f, 0.2f, 0.28f));
        BoxMesh.Add(root.Transform, "sign", new Vector3(0, 2.95f, l / 2 + 0.02f), new Vector3(1.8f, 0.3f, 0.04f), new Color(1f, 0.6f, 0.1f), emission: 1f);
        BoxMesh.Add(root.Transform, "bumper", new Vector3(0, 0.55f, l / 2 + 0.05f), new Vector3(2.5f, 0.3f, 0.12f), new Color(0.2f, 0.2f, 0.22f));
        var axles = l > 15 ? new[] { l / 2 - 2.7f, 0.5f, -l / 2 + 3f } : new[] { l / 2 - 2.7f, -l / 2 + 3.2f };
        foreach (var z in axles)
            foreach (var x in new[] { -1.2f, 1.2f })
                BoxMesh.Add(root.Transform, "wheel", new Vector3(x, 0.48f, z), new Vector3(0.32f, 0.96f, 0.96f), new Color(0.08f, 0.08f, 0.09f));
        return root;
    }
}
