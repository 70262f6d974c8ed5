using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game.Content;

/// <summary>
/// Builds a bus of the catalogue: body, windows, seats, wheels, sliding doors on the animator
/// flag "gateOpen", the "Player" body collider, the "front"/"back" bay markers, the door and
/// alighting paths, the seat markers, the stand camera, the engine-sound object and the stars.
/// </summary>
public static class BusBuilder
{
    public const string GateFlag = "gateOpen";
    private const float Floor = 0.38f;
    private const float WindowBottom = 1.2f;
    private const float WindowTop = 2.55f;

    /// <summary>Builds bus <paramref name="busIndex"/> into the scene (or as a template when the scene is null).</summary>
    public static BusParts Build(Scene? scene, int busIndex)
    {
        var model = BusCatalog.Get(busIndex);
        var root = scene is null ? new GameObject(model.Name) : scene.CreateObject(model.Name);
        root.Tag = "Player";
        var L = model.Length;
        var W = model.Width;
        var H = model.Height;
        var hl = L * 0.5f;
        var hw = W * 0.5f;
        var t = model.Tuning;
        var frontAxle = hl - (L - t.Wheelbase) * 0.45f;
        var rearAxle = frontAxle - t.Wheelbase;
        var frontDoor = hl - 1.35f;
        var midDoor = MathF.Min(rearAxle + 1.9f, -0.3f);
        const float doorWidth = 1.2f;

        // The paint lives in the material (the mesh is white), so that a repaint is one material swap.
        var body = new MeshBuilder { Tint = Color.White };
        // Lower body, cut for the wheel arches and, on the right, for the doorways.
        var arches = new[] { frontAxle, rearAxle };
        var ar = t.WheelRadius + 0.1f;
        Span(body, -hl, hl, Floor, WindowBottom, arches, ar, left: true, [], W);
        Span(body, -hl, hl, Floor, WindowBottom, arches, ar, left: false, [frontDoor, midDoor], W);
        // Belt, pillars, roof.
        var paintTop = new MeshBuilder { Tint = Color.White };
        paintTop.Box(new Vector3(0f, (WindowTop + H) * 0.5f, 0f), new Vector3(W, H - WindowTop, L), 1f, BoxFaces.All);
        for (var z = -hl + 0.1f; z <= hl - 2.0f; z += 1.55f)
        {
            if (MathF.Abs(z - frontDoor) < doorWidth * 0.6f || MathF.Abs(z - midDoor) < doorWidth * 0.6f) continue;
            paintTop.Box(new Vector3(0f, (WindowBottom + WindowTop) * 0.5f, z), new Vector3(W, WindowTop - WindowBottom, 0.14f));
        }
        // Rear panel up to the back window, and the frame round it.
        paintTop.Box(new Vector3(0f, (WindowBottom + 1.6f) * 0.5f, -hl + 0.06f), new Vector3(W, 1.6f - WindowBottom, 0.12f), 1f, BoxFaces.All);
        paintTop.Box(new Vector3(-hw + 0.125f, (1.6f + WindowTop) * 0.5f, -hl + 0.06f), new Vector3(0.25f, WindowTop - 1.6f, 0.12f), 1f, BoxFaces.All);
        paintTop.Box(new Vector3(hw - 0.125f, (1.6f + WindowTop) * 0.5f, -hl + 0.06f), new Vector3(0.25f, WindowTop - 1.6f, 0.12f), 1f, BoxFaces.All);
        // Trim: skirt stripe, bumpers, roof unit.
        var trim = new MeshBuilder { Tint = model.Trim };
        trim.Box(new Vector3(0f, WindowBottom - 0.12f, 0f), new Vector3(W + 0.02f, 0.14f, L + 0.02f), 1f, BoxFaces.Sides);
        trim.Box(new Vector3(0f, H + 0.2f, -hl * 0.3f), new Vector3(W * 0.7f, 0.4f, L * 0.3f), 1f, BoxFaces.AllButBottom);
        var dark = new MeshBuilder { Tint = new Color(0.12f, 0.12f, 0.13f) };
        // Mirrors on arms at the front corners.
        foreach (var side in new[] { -1f, 1f })
        {
            dark.Box(new Vector3(side * (hw + 0.2f), WindowTop - 0.1f, hl + 0.05f), new Vector3(0.45f, 0.05f, 0.05f));
            dark.Box(new Vector3(side * (hw + 0.42f), WindowTop - 0.45f, hl + 0.05f), new Vector3(0.1f, 0.5f, 0.2f), 1f, BoxFaces.All);
        }
        // Wheel arch trims.
        foreach (var a in new[] { frontAxle, rearAxle })
            foreach (var side in new[] { -1f, 1f })
                dark.Box(new Vector3(side * (hw + 0.01f), Floor + (t.WheelRadius + 0.1f) * 1.15f + 0.04f, a), new Vector3(0.04f, 0.08f, (t.WheelRadius + 0.1f) * 2f + 0.1f), 1f, BoxFaces.All);
        dark.Box(new Vector3(0f, Floor + 0.15f, hl + 0.05f), new Vector3(W - 0.1f, 0.35f, 0.12f), 1f, BoxFaces.All);
        dark.Box(new Vector3(0f, Floor + 0.15f, -hl - 0.05f), new Vector3(W - 0.1f, 0.35f, 0.12f), 1f, BoxFaces.All);
        // Interior: floor, seats, doorway shadows.
        var inside = new MeshBuilder { Tint = new Color(0.3f, 0.3f, 0.32f) };
        inside.Box(new Vector3(0f, Floor + 0.4f, 0f), new Vector3(W - 0.1f, 0.05f, L - 0.2f), 1f, BoxFaces.Top);
        var seatMarkers = new List<Vector3>();
        var seatTint = new Color(0.2f, 0.3f, 0.6f);
        for (var z = hl - 3.2f; seatMarkers.Count < model.Seats; z -= 0.85f)
        {
            foreach (var x in new[] { -0.95f, -0.5f, 0.5f, 0.95f })
            {
                if (seatMarkers.Count >= model.Seats) break;
                if (x > 0f && MathF.Abs(z - midDoor) < 1.0f) continue;
                seatMarkers.Add(new Vector3(x, Floor + 0.45f, z));
                inside.Tint = seatTint;
                inside.Box(new Vector3(x, Floor + 0.85f, z), new Vector3(0.42f, 0.1f, 0.42f));
                inside.Box(new Vector3(x, Floor + 1.2f, z - 0.2f), new Vector3(0.42f, 0.6f, 0.08f));
            }
            if (z < -hl + 1f) break;
        }
        // The driver, in a uniform shirt.
        var seat = new Vector3(-hw + 0.75f, Floor + 0.45f, hl - 1.25f);
        inside.Tint = new Color(0.2f, 0.2f, 0.22f);
        inside.Box(seat + new Vector3(0f, 0.45f, -0.1f), new Vector3(0.5f, 0.12f, 0.5f));
        inside.Tint = new Color(0.35f, 0.5f, 0.75f);
        inside.Box(seat + new Vector3(0f, 0.85f, -0.05f), new Vector3(0.42f, 0.6f, 0.26f), 1f, BoxFaces.All);
        inside.Tint = new Color(0.88f, 0.72f, 0.6f);
        inside.Ball(seat + new Vector3(0f, 1.32f, 0f), new Vector3(0.11f, 0.13f, 0.12f), 4, 8);
        inside.Tint = new Color(0.1f, 0.1f, 0.1f);
        inside.Cylinder(seat + new Vector3(0f, 0.95f, 0.45f), Vector3.Normalize(new Vector3(0f, 1f, -0.6f)), 0.22f, 0.04f, 12);
        inside.Tint = new Color(0.08f, 0.08f, 0.09f);
        foreach (var dz in new[] { frontDoor, midDoor })
            inside.Box(new Vector3(hw - 0.25f, (Floor + WindowTop) * 0.5f, dz), new Vector3(0.1f, WindowTop - Floor, doorWidth), 1f, BoxFaces.Right);
        // Glass all round, set in a little.
        var glass = new MeshBuilder { Tint = Color.White };
        glass.Box(new Vector3(0f, (WindowBottom + WindowTop) * 0.5f, -0.1f), new Vector3(W - 0.04f, WindowTop - WindowBottom, L - 0.2f), 1f, BoxFaces.Sides);
        glass.Box(new Vector3(0f, (0.95f + WindowTop) * 0.5f, hl - 0.03f), new Vector3(W - 0.2f, WindowTop - 0.95f, 0.02f), 1f, BoxFaces.Front);
        glass.Box(new Vector3(0f, (1.6f + WindowTop) * 0.5f, -hl + 0.11f), new Vector3(W - 0.5f, WindowTop - 1.6f, 0.02f), 1f, BoxFaces.Back);
        // Lights and the destination display.
        var glow = new MeshBuilder { Tint = new Color(1f, 0.97f, 0.85f) };
        glow.Box(new Vector3(-hw + 0.3f, Floor + 0.5f, hl + 0.01f), new Vector3(0.35f, 0.18f, 0.02f), 1f, BoxFaces.Front);
        glow.Box(new Vector3(hw - 0.3f, Floor + 0.5f, hl + 0.01f), new Vector3(0.35f, 0.18f, 0.02f), 1f, BoxFaces.Front);
        glow.Tint = new Color(1f, 0.6f, 0.1f);
        glow.Box(new Vector3(0f, WindowTop + 0.2f, hl + 0.01f), new Vector3(W * 0.7f, 0.25f, 0.02f), 1f, BoxFaces.Front);
        glow.Tint = new Color(0.9f, 0.1f, 0.08f);
        glow.Box(new Vector3(-hw + 0.2f, Floor + 0.8f, -hl - 0.01f), new Vector3(0.2f, 0.4f, 0.02f), 1f, BoxFaces.Back);
        glow.Box(new Vector3(hw - 0.2f, Floor + 0.8f, -hl - 0.01f), new Vector3(0.2f, 0.4f, 0.02f), 1f, BoxFaces.Back);
        glow.Tint = new Color(1f, 0.6f, 0.1f);
        glow.Box(new Vector3(0f, WindowTop + 0.2f, -hl - 0.01f), new Vector3(W * 0.4f, 0.22f, 0.02f), 1f, BoxFaces.Back);

        var shape = ContentObjects.Child(root, "Model", Vector3.Zero);
        var lower = ContentObjects.Part(shape, "Body", Vector3.Zero, body.Build("bus body"), new Material { Name = "bus paint", Color = model.Paint });
        var upper = ContentObjects.Part(shape, "Roof", Vector3.Zero, paintTop.Build("bus roof"), lower.GetComponent<MeshRenderer>()!.Material!);
        ContentObjects.Part(shape, "Trim", Vector3.Zero, trim.Build("bus trim"), ContentMaterials.Plain);
        ContentObjects.Part(shape, "Bumpers", Vector3.Zero, dark.Build("bus bumpers"), ContentMaterials.Plain);
        ContentObjects.Part(shape, "Interior", Vector3.Zero, inside.Build("bus interior"), ContentMaterials.Plain, shadows: false);
        ContentObjects.Part(shape, "Windows", Vector3.Zero, glass.Build("bus windows"), ContentMaterials.Glass, shadows: false);
        ContentObjects.Part(shape, "Lights", Vector3.Zero, glow.Build("bus lights"), ContentMaterials.Glow, shadows: false);
        var paintRenderers = new[] { lower.GetComponent<MeshRenderer>()!, upper.GetComponent<MeshRenderer>()! };
        // One box throws the bus's shadow, so the many parts do not darken it over and over.
        var shadow = ContentObjects.Child(shape, "Shadow", Vector3.Zero);
        ContentObjects.Render(shadow, ContentObjects.BoxMesh(new Vector3(W, H, L), Color.Black, new Vector3(0f, H * 0.5f, 0f)), ContentMaterials.Plain).ShadowOnly = true;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = t.MassKg;
        var vehicle = root.AddComponent<VehicleController>();
        var animator = root.AddComponent<Animator>();
        var bodyCollider = ContentObjects.Box(root, new Vector3(0f, (Floor + H) * 0.5f + 0.05f, 0f), new Vector3(W, H - Floor - 0.1f, L));

        // Bay markers: same spacing on every bus so that one bay fits all of them.
        var front = Marker(scene, root, "front", BayGeometry.MarkerSpacing * 0.5f);
        var back = Marker(scene, root, "back", -BayGeometry.MarkerSpacing * 0.5f);

        // Doors: two leaves per doorway sliding outwards and apart.
        var leaves = new List<GameObject>();
        var triggers = new List<BoxCollider>();
        var leafMesh = DoorLeafMesh(model, doorWidth * 0.5f);
        var doorMaterial = ContentMaterials.Plain;
        foreach (var (dz, name) in new[] { (frontDoor, "Front Door"), (midDoor, "Middle Door") })
        {
            var door = ContentObjects.Child(root, name, new Vector3(hw, 0f, dz));
            door.Tag = "Door";
            triggers.Add(ContentObjects.Box(door, new Vector3(0.3f, 1.2f, 0f), new Vector3(0.8f, 2.2f, doorWidth), trigger: true));
            foreach (var side in new[] { -1f, 1f })
            {
                var closed = new Vector3(0.0f, 0f, side * doorWidth * 0.25f);
                var open = new Vector3(0.12f, 0f, side * doorWidth * 0.72f);
                var leaf = ContentObjects.Part(door, side < 0 ? "Leaf A" : "Leaf B", closed, leafMesh, doorMaterial);
                var tween = leaf.AddComponent<AnimatorTween>();
                tween.Animator = animator;
                tween.Flag = GateFlag;
                tween.OffPosition = closed;
                tween.OnPosition = open;
                tween.Duration = 0.7f;
                leaves.Add(leaf);
            }
        }

        var paths = ContentObjects.Child(root, "Paths", Vector3.Zero);
        var door1 = Path(scene, paths, "Door 1 Path", [new(hw + 1.3f, 0.15f, frontDoor), new(hw + 0.2f, Floor, frontDoor), new(0.3f, Floor + 0.4f, frontDoor - 0.9f)]);
        var door2 = Path(scene, paths, "Door 2 Path", [new(hw + 1.3f, 0.15f, midDoor), new(hw + 0.2f, Floor, midDoor), new(0.3f, Floor + 0.4f, midDoor + 0.9f)]);
        var drop1 = Path(scene, paths, "Alighting Path", [new(0.4f, Floor + 0.4f, midDoor), new(hw + 1.3f, 0.15f, midDoor - 0.3f), new(hw + 1.9f, 0.15f, midDoor - 1.2f)]);
        var drop2 = Path(scene, paths, "Alighting Path 2", [new(0.4f, Floor + 0.4f, frontDoor), new(hw + 1.3f, 0.15f, frontDoor + 0.3f), new(hw + 1.9f, 0.15f, frontDoor + 1.2f)]);
        var seatsRoot = ContentObjects.Child(root, "Seats", Vector3.Zero);
        var seats = new Transform[seatMarkers.Count];
        for (var i = 0; i < seats.Length; i++) seats[i] = ContentObjects.Marker(seatsRoot, $"Seat {i}", seatMarkers[i]);

        // Over the pavement ahead of the bus, high enough to clear a shelter, looking back at the doors.
        var standCam = ContentObjects.Child(root, "Bus Camera", new Vector3(hw + 3.4f, 6.2f, hl + 3.5f));
        standCam.Transform.LookAt(root.Transform.TransformPoint(new Vector3(hw + 0.8f, 0.6f, midDoor)));
        var cam = standCam.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        standCam.SetActive(false);
        var driver = ContentObjects.Marker(root, "Driver View", new Vector3(-hw + 0.7f, 2.2f, hl - 1.0f));
        var sound = ContentObjects.Child(root, "Engine Sound", new Vector3(0f, 1f, -hl + 1f));

        var starMesh = StarMesh();
        var star2 = ContentObjects.Part(shape, "Star 2", new Vector3(-0.25f, WindowBottom + 0.1f, hl - 0.4f), starMesh, ContentMaterials.Glow, shadows: false);
        var star3 = ContentObjects.Part(shape, "Star 3", new Vector3(0.05f, WindowBottom + 0.1f, hl - 0.4f), starMesh, ContentMaterials.Glow, shadows: false);

        var wheels = new List<BusWheel>();
        var wheelMesh = WheelMesh(t.WheelRadius);
        foreach (var (z, isFront) in new[] { (frontAxle, true), (rearAxle, false) })
            foreach (var side in new[] { -1f, 1f })
            {
                var w = ContentObjects.Part(root, $"Wheel {(isFront ? "F" : "R")}{(side < 0 ? "L" : "R")}",
                    new Vector3(side * t.Track * 0.5f, t.WheelRadius, z), wheelMesh, ContentMaterials.Plain);
                wheels.Add(new BusWheel(w.Transform, isFront, side < 0, t.WheelRadius));
            }

        // Vehicle figures from the catalogue; wheels in the controller's order FL, FR, RL, RR.
        var s = vehicle.Settings.Clone();
        s.Mass = t.MassKg;
        s.Length = L;
        s.Width = W;
        s.Height = H;
        s.FrontAxleZ = frontAxle;
        s.Wheelbase = t.Wheelbase;
        s.Track = t.Track;
        s.WheelRadius = t.WheelRadius;
        s.TopSpeedKmh = t.TopSpeedKmh;
        s.MaxSteerAngle = t.MaxSteerDegrees;
        s.BrakeDeceleration = t.BrakeDeceleration;
        s.Grip *= t.Grip;
        var torque = t.EnginePowerKw / 200f;
        s.TorqueCurve = Array.ConvertAll(s.TorqueCurve, v => v * torque);
        vehicle.Settings = s;
        for (var i = 0; i < wheels.Count && i < vehicle.WheelModels.Length; i++) vehicle.WheelModels[i] = wheels[i].Transform;

        return new BusParts(root, model, busIndex, rb, vehicle, animator, [bodyCollider], front, back, leaves.ToArray(), triggers.ToArray(),
            door1, door2, drop1, drop2, seats, standCam, driver, sound, star2, star3, wheels.ToArray(), paintRenderers);
    }

    private static BoxCollider Marker(Scene? scene, GameObject root, string tag, float z)
    {
        var go = ContentObjects.Child(root, tag == "front" ? "Front Marker" : "Back Marker", new Vector3(0f, BayGeometry.MarkerHeight, z));
        go.Tag = tag;
        return ContentObjects.Box(go, Vector3.Zero, new Vector3(BayGeometry.MarkerSize));
    }

    /// <summary>One side of the lower body between <paramref name="z0"/> and <paramref name="z1"/>, with gaps for arches and doorways.</summary>
    private static void Span(MeshBuilder b, float z0, float z1, float y0, float y1, float[] arches, float archRadius, bool left, float[] doors, float width)
    {
        var x = left ? -width * 0.25f : width * 0.25f;
        var cuts = new List<(float A, float B, float Top)>();
        foreach (var a in arches) cuts.Add((a - archRadius, a + archRadius, y0 + archRadius * 1.15f));
        foreach (var d in doors) cuts.Add((d - 0.62f, d + 0.62f, y1));
        cuts.Sort((p, q) => p.A.CompareTo(q.A));
        var z = z0;
        foreach (var (a, bEnd, top) in cuts)
        {
            if (a > z) b.Box(new Vector3(x, (y0 + y1) * 0.5f, (z + a) * 0.5f), new Vector3(width * 0.5f, y1 - y0, a - z), 1f, BoxFaces.All);
            if (top < y1) b.Box(new Vector3(x, (top + y1) * 0.5f, (a + bEnd) * 0.5f), new Vector3(width * 0.5f, y1 - top, bEnd - a), 1f, BoxFaces.All);
            z = bEnd;
        }
        if (z1 > z) b.Box(new Vector3(x, (y0 + y1) * 0.5f, (z + z1) * 0.5f), new Vector3(width * 0.5f, y1 - y0, z1 - z), 1f, BoxFaces.All);
    }

    private static Mesh DoorLeafMesh(BusModel model, float width)
    {
        var b = new MeshBuilder { Tint = model.Trim };
        b.Box(new Vector3(0.02f, (Floor + WindowTop) * 0.5f, 0f), new Vector3(0.05f, WindowTop - Floor, width), 1f, BoxFaces.All);
        b.Tint = new Color(0.25f, 0.33f, 0.4f);
        b.Box(new Vector3(0.05f, (WindowBottom * 0.7f + WindowTop) * 0.5f, 0f), new Vector3(0.02f, WindowTop - WindowBottom * 0.7f - 0.15f, width - 0.12f), 1f, BoxFaces.Right);
        return b.Build("door leaf");
    }

    private static Mesh WheelMesh(float radius)
    {
        var b = new MeshBuilder { Tint = new Color(0.1f, 0.1f, 0.1f) };
        b.Cylinder(Vector3.Zero, Vector3.UnitX, radius, 0.32f, 14);
        b.Tint = new Color(0.75f, 0.75f, 0.78f);
        b.Cylinder(Vector3.Zero, Vector3.UnitX, radius * 0.55f, 0.34f, 10);
        b.Tint = new Color(0.3f, 0.3f, 0.32f);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            b.Box(new Vector3(0f, MathF.Sin(a) * radius * 0.32f, MathF.Cos(a) * radius * 0.32f), new Vector3(0.36f, 0.06f, 0.06f));
        }
        return b.Build("wheel");
    }

    private static Mesh StarMesh()
    {
        var b = new MeshBuilder { Tint = new Color(1f, 0.85f, 0.2f) };
        var c = Vector3.Zero;
        for (var i = 0; i < 5; i++)
        {
            var a0 = i * MathF.Tau / 5f;
            var a1 = a0 + MathF.Tau / 10f;
            var a2 = a0 + MathF.Tau / 5f;
            var p0 = new Vector3(MathF.Sin(a0) * 0.1f, MathF.Cos(a0) * 0.1f, 0f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.04f, MathF.Cos(a1) * 0.04f, 0f);
            var p2 = new Vector3(MathF.Sin(a2) * 0.1f, MathF.Cos(a2) * 0.1f, 0f);
            b.Triangle(c, p1, p0);
            b.Triangle(c, p2, p1);
            b.Triangle(c, p0, p1);
            b.Triangle(c, p1, p2);
        }
        return b.Build("star");
    }

    private static Transform[] Path(Scene? scene, GameObject parent, string name, Vector3[] points)
    {
        var go = ContentObjects.Child(parent, name, Vector3.Zero);
        var markers = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++) markers[i] = ContentObjects.Marker(go, $"{name} {i}", points[i]);
        return markers;
    }
}
