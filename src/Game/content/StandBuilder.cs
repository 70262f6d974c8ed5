using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Builds a bus stand: the marked bay in the kerb-side lane with its two end volumes and their
/// arrows, and on the pavement a shelter, a sign, the waiting area with its spawn markers and
/// three paths that alighting passengers walk away along.
/// </summary>
public static class StandBuilder
{
    private static readonly Color Yellow = new(1f, 0.82f, 0.1f);

    /// <param name="track">The road to this stand from the previous one, drawn on the corner map while the stand is active.</param>
    public static StandParts Build(Scene scene, LevelStand stand, CityLayout? layout = null, GameObject? parent = null, Vector3[]? track = null)
    {
        layout ??= CityLayout.Default;
        var root = parent is null ? scene.CreateObject("Bus Stand " + stand.Name) : scene.CreateObject("Bus Stand " + stand.Name, parent.Transform);
        root.Transform.Position = stand.Bay.Position;
        root.Transform.Rotation = stand.Bay.Rotation;
        var kerb = layout.LaneWidth * 0.5f;
        var top = layout.KerbHeight;
        var half = layout.BayLength * 0.5f;

        // Bay: painted outline, a yellow zigzag along the kerb, "BUS" markings.
        var bay = ContentObjects.Child(root, "Bay", Vector3.Zero);
        var marking = ContentObjects.Child(bay, "Bay Marking", Vector3.Zero);
        var paint = new MeshBuilder { Tint = Yellow };
        var w = BayGeometry.BayWidth * 0.5f;
        var x0 = -w;
        var x1 = w;
        CityBuilder.Stripe(paint, new Vector3(x0, 0, -half), new Vector3(x0, 0, half), 0.2f, 0.016f);
        CityBuilder.Stripe(paint, new Vector3(x1, 0, -half), new Vector3(x1, 0, half), 0.2f, 0.016f);
        CityBuilder.Stripe(paint, new Vector3(x0, 0, half), new Vector3(x1, 0, half), 0.3f, 0.016f);
        CityBuilder.Stripe(paint, new Vector3(x0, 0, -half), new Vector3(x1, 0, -half), 0.3f, 0.016f);
        for (var z = -half; z < half - 0.1f; z += 1.5f)
        {
            var a = new Vector3(kerb - 0.25f, 0f, z);
            var b = new Vector3(kerb - 0.85f, 0f, z + 0.75f);
            var d = new Vector3(kerb - 0.25f, 0f, MathF.Min(z + 1.5f, half));
            CityBuilder.Stripe(paint, a, b, 0.12f, 0.017f);
            CityBuilder.Stripe(paint, b, d, 0.12f, 0.017f);
        }
        Letters(paint, new Vector3(0f, 0.017f, 0f));
        ContentObjects.Render(marking, paint.Build("bay marking"), ContentMaterials.Paint, shadows: false);

        // Two white lines across the bay, just inside its ends: stop with the whole bus between
        // them, whatever its length (each bus's markers sit just inside its nose and tail).
        var lineAt = BayGeometry.StopLineOffset(layout.BayLength);
        var frontLine = StopLine(marking, "Front Stop Line", lineAt, 1f);
        var rearLine = StopLine(marking, "Rear Stop Line", -lineAt, -1f);

        var (volumeZ, volumeSize) = BayGeometry.EndVolume(layout.BayLength);
        var front = EndVolume(bay, "Bay Front", volumeZ, volumeSize);
        var back = EndVolume(bay, "Bay Back", -volumeZ, volumeSize);
        // The arrows hover over the bay's two end lines, where the nose and the tail should be.
        var frontArrow = Arrow(bay, "Front Arrow", half - 1.2f);
        var backArrow = Arrow(bay, "Back Arrow", -half + 1.2f);

        // Shelter on the pavement, glass back wall towards the buildings.
        var sx = kerb + 3.4f;
        var shelter = ContentObjects.Child(root, "Shelter", new Vector3(sx, top, 1.5f));
        var frame = new MeshBuilder { Tint = new Color(0.25f, 0.3f, 0.36f) };
        foreach (var (px, pz) in new[] { (-0.8f, -2.4f), (-0.8f, 2.4f), (0.9f, -2.4f), (0.9f, 2.4f) })
            frame.Box(new Vector3(px, 1.25f, pz), new Vector3(0.1f, 2.5f, 0.1f));
        frame.Tint = new Color(0.9f, 0.9f, 0.92f);
        frame.Box(new Vector3(0.05f, 2.55f, 0f), new Vector3(2.2f, 0.12f, 5.2f), 1f, BoxFaces.All);
        frame.Tint = new Color(0.55f, 0.38f, 0.22f);
        frame.Box(new Vector3(0.55f, 0.5f, 0f), new Vector3(0.45f, 0.06f, 3.6f));
        frame.Tint = new Color(0.2f, 0.2f, 0.22f);
        frame.Box(new Vector3(0.6f, 0.25f, -1.5f), new Vector3(0.3f, 0.5f, 0.08f));
        frame.Box(new Vector3(0.6f, 0.25f, 1.5f), new Vector3(0.3f, 0.5f, 0.08f));
        ContentObjects.Render(shelter, frame.Build("shelter"), ContentMaterials.Plain);
        var glass = new MeshBuilder { Tint = new Color(1.2f, 1.3f, 1.4f) };
        glass.Box(new Vector3(0.95f, 1.35f, 0f), new Vector3(0.03f, 2.0f, 4.7f), 1f, BoxFaces.All);
        glass.Box(new Vector3(0.05f, 1.35f, -2.4f), new Vector3(1.6f, 2.0f, 0.03f), 1f, BoxFaces.All);
        var glassObj = ContentObjects.Child(shelter, "Glass", Vector3.Zero);
        ContentObjects.Render(glassObj, glass.Build("shelter glass"), ContentMaterials.Glass, shadows: false);
        ContentObjects.Box(shelter, new Vector3(0.05f, 1.3f, 0f), new Vector3(2.2f, 2.6f, 5.2f));

        // Sign on a pole at the front of the bay, readable from the road.
        var sign = ContentObjects.Child(root, "Sign", new Vector3(kerb + 0.6f, top, half - 1.5f));
        var s = new MeshBuilder { Tint = new Color(0.3f, 0.32f, 0.35f) };
        s.Cylinder(new Vector3(0f, 1.5f, 0f), Vector3.UnitY, 0.05f, 3f, 6);
        s.Tint = new Color(0.1f, 0.45f, 0.25f);
        s.Box(new Vector3(0f, 2.75f, 0f), new Vector3(0.06f, 0.7f, 0.7f), 1f, BoxFaces.All);
        s.Tint = new Color(1f, 0.82f, 0.1f);
        s.Box(new Vector3(-0.04f, 2.75f, 0f), new Vector3(0.02f, 0.4f, 0.4f), 1f, BoxFaces.Left);
        s.Box(new Vector3(0.04f, 2.75f, 0f), new Vector3(0.02f, 0.4f, 0.4f), 1f, BoxFaces.Right);
        ContentObjects.Render(sign, s.Build("sign"), ContentMaterials.Plain);
        ContentObjects.Box(sign, new Vector3(0f, 1.5f, 0f), new Vector3(0.2f, 3f, 0.2f));

        // Waiting area: tactile paving strip and the spawn markers in rows, all facing the road.
        var waiting = ContentObjects.Child(root, "Waiting Area", new Vector3(kerb, top, 0f));
        var tiles = new MeshBuilder { Tint = new Color(0.85f, 0.78f, 0.55f) };
        tiles.Ground(new Vector2(0.3f, -4.5f), new Vector2(2.1f, 4.5f), 0.012f);
        ContentObjects.Render(waiting, tiles.Build("waiting area"), ContentMaterials.Paving, shadows: false);
        var spawns = new Transform[stand.SpawnMarkers];
        for (var i = 0; i < spawns.Length; i++)
        {
            var row = i % 3;
            var col = i / 3;
            spawns[i] = ContentObjects.Marker(waiting, $"Spawn {i + 1}", new Vector3(1.0f + col * 0.9f, 0f, -1.6f + row * 1.6f + col * 0.5f), -90f);
        }

        // Walk-away paths start where the alighting path leaves the passenger on the pavement.
        var walks = ContentObjects.Child(root, "Walk Paths", Vector3.Zero);
        var p1 = Path(scene, walks, "Walk 1", [new(kerb + 1.6f, top, -3f), new(kerb + 2.2f, top, -9f), new(kerb + 2.2f, top, -22f)]);
        var p2 = Path(scene, walks, "Walk 2", [new(kerb + 1.6f, top, 4.5f), new(kerb + 2.2f, top, 10f), new(kerb + 2.2f, top, 24f)]);
        var p3 = Path(scene, walks, "Walk 3", [new(kerb + 1.5f, top, -4f), new(kerb + 4.6f, top, -6f), new(kerb + 4.6f, top, -18f)]);

        var map = ContentObjects.Child(root, "Map Track", Vector3.Zero);
        map.AddComponent<MiniMapTrack>().Points = track ?? [stand.Bay.Position];
        return new StandParts(root, shelter, sign, waiting, spawns, bay, marking, front, back, frontArrow, backArrow, p1, p2, p3, map, frontLine, rearLine);
    }

    private static readonly Mesh[] StopLineMeshes = [BuildStopLine(1f), BuildStopLine(-1f)];

    /// <summary>A stop line whose inner edge lies on its object's origin; the line runs outwards (+1 ahead, −1 behind).</summary>
    private static GameObject StopLine(GameObject marking, string name, float z, float outwards)
    {
        var go = ContentObjects.Child(marking, name, new Vector3(0f, 0f, z));
        ContentObjects.Render(go, StopLineMeshes[outwards > 0f ? 0 : 1], ContentMaterials.Paint, shadows: false);
        return go;
    }

    private static Mesh BuildStopLine(float outwards)
    {
        var b = new MeshBuilder { Tint = new Color(1.25f, 1.25f, 1.25f) };
        var w = BayGeometry.BayWidth * 0.5f - 0.1f;
        var mid = outwards * BayGeometry.StopLineWidth * 0.5f;
        // Above the bay's yellow paint, so that the two never fight over the same depth.
        CityBuilder.Stripe(b, new Vector3(-w, 0f, mid), new Vector3(w, 0f, mid), BayGeometry.StopLineWidth, 0.019f);
        // Short ticks along the kerb and the lane edge point the way in.
        foreach (var x in new[] { -w + 0.1f, w - 0.1f })
            CityBuilder.Stripe(b, new Vector3(x, 0f, 0f), new Vector3(x, 0f, -outwards * 1.2f), 0.2f, 0.019f);
        return b.Build(outwards > 0f ? "front stop line" : "rear stop line");
    }

    private static BoxCollider EndVolume(GameObject bay, string name, float z, Vector3 size)
    {
        var go = ContentObjects.Child(bay, name, new Vector3(0f, 0f, z));
        return ContentObjects.Box(go, new Vector3(0f, size.Y * 0.5f, 0f), size, trigger: true);
    }

    private static readonly Mesh ArrowMesh = BuildArrow();

    /// <summary>Height of a bay arrow over the road: below the follow camera, so that it never fills the view.</summary>
    public const float ArrowHeight = 2.4f;

    /// <summary>A glowing chevron hovering over a bay end, pointing down at where the marker must be.</summary>
    private static GameObject Arrow(GameObject bay, string name, float z)
    {
        var go = ContentObjects.Child(bay, name, new Vector3(0f, ArrowHeight, z));
        ContentObjects.Render(go, ArrowMesh, ContentMaterials.Glow, shadows: false);
        return go;
    }

    private static Mesh BuildArrow()
    {
        var b = new MeshBuilder { Tint = new Color(0.2f, 1f, 0.35f) };
        b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.35f, 0.7f, 0.35f), 1f, BoxFaces.All);
        // Pyramid head pointing down.
        var t = new Vector3(0f, 0.2f, 0f);
        var tip = new Vector3(0f, -0.45f, 0f);
        var q = new[] { new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f) };
        for (var i = 0; i < 4; i++)
        {
            b.Triangle(t + q[i], tip, t + q[(i + 1) % 4]);
            b.Triangle(t + q[i], t + q[(i + 1) % 4], tip);
        }
        b.Quad(t + q[0], t + q[1], t + q[2], t + q[3], Vector2.Zero, Vector2.One);
        return b.Build("bay arrow");
    }

    private static Transform[] Path(Scene scene, GameObject parent, string name, Vector3[] points)
    {
        var go = ContentObjects.Child(parent, name, Vector3.Zero);
        var markers = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var next = i + 1 < points.Length ? points[i + 1] - points[i] : points[i] - points[i - 1];
            markers[i] = ContentObjects.Marker(go, $"{name} {i}", points[i], CityLayout.YawOf(Vector3.Normalize(next)));
        }
        return markers;
    }

    /// <summary>"BUS" in block letters across the middle of the bay, readable from the driver's seat.</summary>
    private static void Letters(MeshBuilder b, Vector3 at)
    {
        // A 3 × 5 grid per letter, side by side across the lane, stretched along it as road text is.
        string[][] glyphs =
        [
            ["###", "#.#", "###", "#.#", "###"],
            ["#.#", "#.#", "#.#", "#.#", "###"],
            ["###", "#..", "###", "..#", "###"],
        ];
        const float cx = 0.26f;
        const float cz = 0.6f;
        for (var g = 0; g < glyphs.Length; g++)
            for (var row = 0; row < 5; row++)
                for (var col = 0; col < 3; col++)
                {
                    if (glyphs[g][row][col] != '#') continue;
                    // The top row lies farthest from the driver.
                    var z = at.Z + (2 - row) * cz;
                    var x = at.X + (g * 4 + col - 5) * cx;
                    b.Quad(new Vector3(x - cx / 2, at.Y, z - cz / 2), new Vector3(x - cx / 2, at.Y, z + cz / 2),
                        new Vector3(x + cx / 2, at.Y, z + cz / 2), new Vector3(x + cx / 2, at.Y, z - cz / 2), Vector2.Zero, Vector2.One);
                }
    }
}
