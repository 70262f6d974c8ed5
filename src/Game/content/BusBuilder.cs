using System.Numerics;
using Engine.Animation;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game.Content;

/// <summary>
/// Builds a bus of the catalogue in its own shape (<see cref="BusShell"/>, <see cref="BusInterior"/>,
/// <see cref="BusCab"/>): body, windows, seats, wheels, sliding doors on the animator flag
/// "gateOpen", the "Player" body collider, the "front"/"back" bay markers at its two ends, the
/// door and alighting paths, the seat markers, the stand camera, the driver's seat with its cab,
/// the engine-sound object and the stars; and its vehicle figures from the catalogue.
/// </summary>
public static class BusBuilder
{
    public const string GateFlag = "gateOpen";

    /// <summary>Builds bus <paramref name="busIndex"/> into the scene (or as a template when the scene is null).</summary>
    public static BusParts Build(Scene? scene, int busIndex)
    {
        var model = BusCatalog.Get(busIndex);
        var body = model.Body;
        var root = scene is null ? new GameObject(model.Name) : scene.CreateObject(model.Name);
        root.Tag = "Player";
        var L = model.Length;
        var W = model.Width;
        var H = model.Height;
        var hl = L * 0.5f;
        var hw = W * 0.5f;
        var t = model.Tuning;
        var doorZ = BusShell.DoorCentres(model);
        var doorWidth = body.DoorWidth;

        var shell = new BusShell(model);
        shell.Build();
        var inside = new MeshBuilder();
        var seatMarkers = BusInterior.Build(model, inside, Fabric(model.Kind));
        var driverSeat = BusCab.Eye(model) - new Vector3(0f, 1.4f, 0.05f);

        var shape = ContentObjects.Child(root, "Model", Vector3.Zero);
        // The parts that share a material and never move apart are one mesh each: a draw call
        // costs the software renderer more than their vertices.
        var lower = ContentObjects.Part(shape, "Body", Vector3.Zero, Joined("bus body", shell.Lower, shell.Upper), new Material { Name = "bus paint", Color = model.Paint });
        ContentObjects.Part(shape, "Trim", Vector3.Zero, Joined("bus trim", shell.Trim, shell.Dark, shell.Mirrors, inside), ContentMaterials.Plain);
        var driverFigure = ContentObjects.Part(shape, "Driver", Vector3.Zero, BusInterior.Driver(driverSeat), ContentMaterials.Plain, shadows: false);
        ContentObjects.Part(shape, "Windows", Vector3.Zero, shell.Glass.Build("bus windows"), model.Kind == BusKind.Coach ? TintedGlass : BusGlass, shadows: false);
        ContentObjects.Part(shape, "Lights", Vector3.Zero, shell.Glow.Build("bus lights"), ContentMaterials.Glow, shadows: false);
        var paintRenderers = new[] { lower.GetComponent<MeshRenderer>()! };
        // One box throws the bus's shadow, so the many parts do not darken it over and over.
        var shadow = ContentObjects.Child(shape, "Shadow", Vector3.Zero);
        ContentObjects.Render(shadow, ContentObjects.BoxMesh(new Vector3(W, H, L), Color.Black, new Vector3(0f, H * 0.5f, 0f)), ContentMaterials.Plain).ShadowOnly = true;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = t.MassKg;
        var vehicle = root.AddComponent<VehicleController>();
        var animator = root.AddComponent<Animator>();
        var bottom = shell.Skirt + 0.05f;
        var bodyCollider = ContentObjects.Box(root, new Vector3(0f, (bottom + H) * 0.5f, 0f), new Vector3(W, H - bottom, L));

        // Bay markers just inside the nose and the tail: a bay takes any bus standing within its lines.
        var front = Marker(root, "front", hl - BayGeometry.MarkerInset);
        var back = Marker(root, "back", -hl + BayGeometry.MarkerInset);

        // Doors: two leaves per doorway sliding outwards and apart.
        var leaves = new List<GameObject>();
        var triggers = new List<BoxCollider>();
        var leafMesh = DoorLeafMesh(model, shell, doorWidth * 0.5f);
        for (var i = 0; i < doorZ.Length; i++)
        {
            var dz = doorZ[i];
            var door = ContentObjects.Child(root, DoorNames[Math.Min(i, DoorNames.Length - 1)], new Vector3(hw, 0f, dz));
            door.Tag = "Door";
            triggers.Add(ContentObjects.Box(door, new Vector3(0.3f, 1.2f + body.Floor * 0.5f, 0f), new Vector3(0.8f, 2.2f, doorWidth), trigger: true));
            foreach (var side in new[] { -1f, 1f })
            {
                var closed = new Vector3(0.0f, 0f, side * doorWidth * 0.25f);
                var open = new Vector3(0.12f, 0f, side * doorWidth * 0.72f);
                var leaf = ContentObjects.Part(door, side < 0 ? "Leaf A" : "Leaf B", closed, leafMesh, ContentMaterials.Plain);
                var tween = leaf.AddComponent<AnimatorTween>();
                tween.Animator = animator;
                tween.Flag = GateFlag;
                tween.OffPosition = closed;
                tween.OnPosition = open;
                tween.Duration = 0.7f;
                leaves.Add(leaf);
            }
        }

        // Boarding through the front door and the middle one; alighting through the middle (the front on a one-door coach).
        var frontDoor = doorZ[0];
        var midDoor = doorZ.Length > 1 ? doorZ[1] : doorZ[0];
        var floor = body.Floor;
        var paths = ContentObjects.Child(root, "Paths", Vector3.Zero);
        var door1 = Path(paths, "Door 1 Path", [new(hw + 1.3f, 0.15f, frontDoor), new(hw + 0.2f, floor, frontDoor), new(0.3f, floor + 0.4f, frontDoor - 0.9f)]);
        var door2 = Path(paths, "Door 2 Path", [new(hw + 1.3f, 0.15f, midDoor), new(hw + 0.2f, floor, midDoor), new(0.3f, floor + 0.4f, midDoor + 0.9f)]);
        var drop1 = Path(paths, "Alighting Path", [new(0.4f, floor + 0.4f, midDoor), new(hw + 1.3f, 0.15f, midDoor - 0.3f), new(hw + 1.9f, 0.15f, midDoor - 1.2f)]);
        var drop2 = Path(paths, "Alighting Path 2", [new(0.4f, floor + 0.4f, frontDoor), new(hw + 1.3f, 0.15f, frontDoor + 0.3f), new(hw + 1.9f, 0.15f, frontDoor + 1.2f)]);
        var seatsRoot = ContentObjects.Child(root, "Seats", Vector3.Zero);
        var seats = new Transform[seatMarkers.Count];
        for (var i = 0; i < seats.Length; i++) seats[i] = ContentObjects.Marker(seatsRoot, $"Seat {i}", seatMarkers[i]);

        // Over the pavement ahead of the bus, high enough to clear a shelter, looking back at the doors.
        var standCam = ContentObjects.Child(root, "Bus Camera", new Vector3(hw + 3.4f, MathF.Max(6.2f, H + 2.2f), hl + 3.5f));
        standCam.Transform.LookAt(root.Transform.TransformPoint(new Vector3(hw + 0.8f, 0.6f, midDoor)));
        var cam = standCam.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        standCam.SetActive(false);

        // The driver's seat view: the cab is drawn only while the camera sits here.
        var driver = ContentObjects.Marker(root, "Driver View", BusCab.Eye(model));
        driver.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 7f * MathUtil.Deg2Rad);
        var (cabMesh, cabMirrors) = BusCab.Build(model);
        var cab = ContentObjects.Child(root, "Cab", Vector3.Zero);
        ContentObjects.Part(cab, "Dashboard", Vector3.Zero, cabMesh, ContentMaterials.Plain);
        ContentObjects.Part(cab, "Mirror Glass", Vector3.Zero, cabMirrors, ContentMaterials.Glow);
        cab.SetActive(false);
        var seat = driver.GameObject.AddComponent<CameraSeat>();
        seat.ShownHere = cab;
        seat.HiddenHere = [driverFigure];

        var sound = ContentObjects.Child(root, "Engine Sound", new Vector3(0f, 1f, t.Electric ? 0f : -hl + 1f));

        var starMesh = StarMesh();
        var starY = body.WindowBottom + 0.1f;
        var star2 = ContentObjects.Part(shape, "Star 2", new Vector3(-0.25f, starY, hl - 0.4f), starMesh, ContentMaterials.Glow, shadows: false);
        var star3 = ContentObjects.Part(shape, "Star 3", new Vector3(0.05f, starY, hl - 0.4f), starMesh, ContentMaterials.Glow, shadows: false);

        var wheels = new List<BusWheel>();
        var frontWheel = WheelMesh(t.WheelRadius, twin: false);
        var rearWheel = WheelMesh(t.WheelRadius, twin: model.Kind != BusKind.Midi);
        foreach (var (z, isFront) in new[] { (model.FrontAxleZ, true), (model.RearAxleZ, false) })
            foreach (var side in new[] { -1f, 1f })
            {
                var w = ContentObjects.Part(root, $"Wheel {(isFront ? "F" : "R")}{(side < 0 ? "L" : "R")}",
                    new Vector3(side * t.Track * 0.5f, t.WheelRadius, z), isFront ? frontWheel : rearWheel, ContentMaterials.Plain);
                wheels.Add(new BusWheel(w.Transform, isFront, side < 0, t.WheelRadius));
            }

        vehicle.Settings = Figures(model, vehicle.Settings);
        for (var i = 0; i < wheels.Count && i < vehicle.WheelModels.Length; i++) vehicle.WheelModels[i] = wheels[i].Transform;

        return new BusParts(root, model, busIndex, rb, vehicle, animator, [bodyCollider], front, back, leaves.ToArray(), triggers.ToArray(),
            door1, door2, drop1, drop2, seats, standCam, driver, sound, star2, star3, wheels.ToArray(), paintRenderers, cab);
    }

    /// <summary>The vehicle figures of a bus, from its catalogue entry on top of the defaults.</summary>
    public static VehicleSettings Figures(BusModel model, VehicleSettings defaults)
    {
        var t = model.Tuning;
        var s = defaults.Clone();
        s.Mass = t.MassKg;
        s.Length = model.Length;
        s.Width = model.Width;
        s.Height = model.Height;
        s.FrontAxleZ = model.FrontAxleZ;
        s.Wheelbase = t.Wheelbase;
        s.Track = t.Track;
        s.WheelRadius = t.WheelRadius;
        s.TopSpeedKmh = t.TopSpeedKmh;
        s.MaxSteerAngle = t.MaxSteerDegrees;
        s.BrakeDeceleration = t.BrakeDeceleration;
        s.Grip *= t.Grip;
        s.DragArea = t.DragArea;
        s.CenterOfMassHeight = t.CenterOfMassHeight;
        // Rear-engined buses carry most of their weight on the driven axle; a midi a little less.
        s.FrontLoadShare = model.Kind == BusKind.Midi ? 0.4f : 0.36f;
        if (t.Electric)
        {
            // One fixed reduction; full torque from standstill up to the base speed, full power above it.
            const float baseRpm = 1000f, maxRpm = 2400f;
            var omega = baseRpm * MathF.Tau / 60f;
            var torque = t.EnginePowerKw * 1000f / omega;
            s.TorqueCurveRpm = [0f, baseRpm, maxRpm];
            s.TorqueCurve = [torque, torque, torque * baseRpm / maxRpm];
            s.GearRatios = [1f];
            s.IdleRpm = 1f;
            s.StallRpm = 1f;
            s.ConverterMultiplication = 1f;
            // The motor reaches its top speed at the top of its range, a little beyond the governed speed.
            s.FinalDrive = maxRpm * 0.95f / (t.TopSpeedKmh / 3.6f / (MathF.Tau * t.WheelRadius) * 60f);
            s.DrivelineEfficiency = 0.92f;
        }
        else
        {
            // The default engine's curve, scaled to this engine's peak power.
            var peak = 0f;
            for (var i = 0; i < s.TorqueCurve.Length && i < s.TorqueCurveRpm.Length; i++)
                peak = MathF.Max(peak, s.TorqueCurve[i] * s.TorqueCurveRpm[i] * MathF.Tau / 60f);
            var scale = t.EnginePowerKw * 1000f / MathF.Max(peak, 1f);
            s.TorqueCurve = Array.ConvertAll(s.TorqueCurve, v => v * scale);
        }
        return s;
    }

    private static readonly string[] DoorNames = ["Front Door", "Middle Door", "Rear Door"];

    // Darker and denser than a shop window's: a bus's glass shows the seats only faintly.
    private static readonly Material BusGlass = new() { Name = "bus glass", Color = new Color(0.2f, 0.25f, 0.3f, 0.72f), Shader = "Transparent" };
    private static readonly Material TintedGlass = new() { Name = "tinted glass", Color = new Color(0.1f, 0.12f, 0.16f, 0.84f), Shader = "Transparent" };

    private static Color Fabric(BusKind kind) => kind switch
    {
        BusKind.Midi => new Color(0.2f, 0.3f, 0.6f),
        BusKind.LowFloor => new Color(0.55f, 0.15f, 0.2f),
        BusKind.Electric => new Color(0.15f, 0.45f, 0.45f),
        BusKind.DoubleDecker => new Color(0.6f, 0.2f, 0.15f),
        _ => new Color(0.22f, 0.25f, 0.4f),
    };

    private static Mesh Joined(string name, params MeshBuilder[] parts)
    {
        var all = new MeshBuilder();
        foreach (var part in parts) all.Append(part.Build(name), Matrix4x4.Identity);
        return all.Build(name);
    }

    private static BoxCollider Marker(GameObject root, string tag, float z)
    {
        var go = ContentObjects.Child(root, tag == "front" ? "Front Marker" : "Back Marker", new Vector3(0f, BayGeometry.MarkerHeight, z));
        go.Tag = tag;
        return ContentObjects.Box(go, Vector3.Zero, new Vector3(BayGeometry.MarkerSize));
    }

    private static Mesh DoorLeafMesh(BusModel model, BusShell shell, float width)
    {
        var bottom = shell.Skirt;
        var top = shell.DoorTop;
        var b = new MeshBuilder { Tint = model.Trim };
        b.Box(new Vector3(0.02f, (bottom + top) * 0.5f, 0f), new Vector3(0.05f, top - bottom, width), 1f, BoxFaces.All);
        b.Tint = new Color(0.25f, 0.33f, 0.4f);
        var glassBottom = bottom + (top - bottom) * 0.3f;
        b.Box(new Vector3(0.05f, (glassBottom + top - 0.12f) * 0.5f, 0f), new Vector3(0.02f, top - 0.12f - glassBottom, width - 0.12f), 1f, BoxFaces.Right | BoxFaces.Left);
        return b.Build("door leaf");
    }

    private static Mesh WheelMesh(float radius, bool twin)
    {
        var width = twin ? 0.55f : 0.32f;
        var b = new MeshBuilder { Tint = new Color(0.1f, 0.1f, 0.1f) };
        b.Cylinder(Vector3.Zero, Vector3.UnitX, radius, width, 16);
        b.Tint = new Color(0.75f, 0.75f, 0.78f);
        b.Cylinder(Vector3.Zero, Vector3.UnitX, radius * 0.55f, width + 0.02f, 12);
        b.Tint = new Color(0.3f, 0.3f, 0.32f);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            b.Box(new Vector3(0f, MathF.Sin(a) * radius * 0.32f, MathF.Cos(a) * radius * 0.32f), new Vector3(width + 0.04f, 0.06f, 0.06f));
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

    private static Transform[] Path(GameObject parent, string name, Vector3[] points)
    {
        var go = ContentObjects.Child(parent, name, Vector3.Zero);
        var markers = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++) markers[i] = ContentObjects.Marker(go, $"{name} {i}", points[i]);
        return markers;
    }
}
