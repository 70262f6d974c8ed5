using System.Numerics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The outside of a bus, by kind: the painted shell with its wheel arches and doorways, glass,
/// trim, lights and the kind's own parts (roof battery pods, a second deck, luggage bays).
/// Glass always sits a few centimetres inside the paint round it and no two faces share a
/// plane, so nothing flickers where surfaces meet.
/// </summary>
internal sealed class BusShell
{
    /// <summary>Glass sits this far inside the surface of the paint round it.</summary>
    public const float GlassInset = 0.035f;

    private readonly BusModel model;
    private readonly BusBody body;
    private readonly float hl, hw, wheelRadius;
    private readonly float[] arches;
    private readonly float[] doors;

    public readonly MeshBuilder Lower, Upper, Trim, Dark, Glass, Glow, Mirrors;

    public BusShell(BusModel model)
    {
        this.model = model;
        body = model.Body;
        hl = body.Length * 0.5f;
        hw = body.Width * 0.5f;
        wheelRadius = model.Tuning.WheelRadius;
        arches = [model.FrontAxleZ, model.RearAxleZ];
        doors = DoorCentres(model);
        // The paint lives in the material (these meshes are white), so that a repaint is one material swap.
        Lower = new MeshBuilder { Tint = Color.White };
        Upper = new MeshBuilder { Tint = Color.White };
        Trim = new MeshBuilder { Tint = model.Trim };
        Dark = new MeshBuilder { Tint = DarkGrey };
        Glass = new MeshBuilder { Tint = Color.White };
        Glow = new MeshBuilder { Tint = Color.White };
        Mirrors = new MeshBuilder { Tint = DarkGrey };
    }

    private static readonly Color DarkGrey = new(0.12f, 0.12f, 0.13f);

    /// <summary>Local Z of each doorway's middle, front door first.</summary>
    public static float[] DoorCentres(BusModel model)
    {
        var z = new float[model.Body.Doors.Length];
        for (var i = 0; i < z.Length; i++) z[i] = model.Length * 0.5f - model.Body.Doors[i];
        return z;
    }

    /// <summary>Bottom of the painted shell above the road.</summary>
    public float Skirt => body.Kind == BusKind.Coach ? 0.45f : body.Floor - 0.06f;

    /// <summary>Radius of the cut for a wheel arch.</summary>
    public float ArchRadius => wheelRadius + 0.1f;

    /// <summary>Modern bodies have a dark glazed band: black pillars between the windows.</summary>
    public bool Glazed => body.Kind is BusKind.Midi or BusKind.Electric or BusKind.Coach;

    /// <summary>Top of the doorways: the window top of the lower deck.</summary>
    public float DoorTop => body.WindowTop - 0.02f;

    public void Build()
    {
        LowerBody();
        WindowBand(body.WindowBottom, body.WindowTop, upperDeck: false);
        if (body.Kind == BusKind.DoubleDecker)
        {
            // Between the decks, then the upper deck's windows.
            Upper.Box(new Vector3(0f, (body.WindowTop + body.UpperWindowBottom) * 0.5f, 0f), new Vector3(body.Width, body.UpperWindowBottom - body.WindowTop, body.Length), 1f, BoxFaces.Sides);
            Trim.Box(new Vector3(0f, body.WindowTop + 0.16f, 0f), new Vector3(body.Width + 0.02f, 0.12f, body.Length + 0.02f), 1f, BoxFaces.Sides);
            WindowBand(body.UpperWindowBottom, body.UpperWindowTop, upperDeck: true);
        }
        Roof();
        Front();
        Rear();
        Skirting();
        WheelArches();
        MirrorArms();
        switch (body.Kind)
        {
            case BusKind.LowFloor:
                // Air conditioning on the roof over the front half.
                Trim.Box(new Vector3(0f, body.RoofTop + 0.12f, hl * 0.25f), new Vector3(body.Width * 0.62f, 0.24f, body.Length * 0.28f), 1f, BoxFaces.AllButBottom);
                Dark.Box(new Vector3(0f, body.RoofTop + 0.245f, hl * 0.25f), new Vector3(body.Width * 0.4f, 0.01f, body.Length * 0.2f), 1f, BoxFaces.Top);
                break;
            case BusKind.Midi:
                Trim.Box(new Vector3(0f, body.RoofTop + 0.09f, hl * 0.1f), new Vector3(body.Width * 0.55f, 0.18f, body.Length * 0.25f), 1f, BoxFaces.AllButBottom);
                break;
            case BusKind.Electric:
                BatteryPods();
                break;
            case BusKind.Coach:
                LuggageBays();
                break;
        }
    }

    private void LowerBody()
    {
        var y0 = Skirt;
        var y1 = body.WindowBottom;
        Span(y0, y1, left: true);
        Span(y0, y1, left: false);
        foreach (var end in new[] { -1f, 1f })
        {
            Lower.Box(new Vector3(0f, (y0 + y1) * 0.5f, end * (hl - Wall * 0.5f)), new Vector3(body.Width - 2f * Corner, y1 - y0, Wall), 1f, BoxFaces.All);
            // Rounded corners; the columns stop just short of the wall tops, so their caps lie below them.
            foreach (var side in new[] { -1f, 1f })
                Lower.Cylinder(new Vector3(side * (hw - Corner), (y0 + y1) * 0.5f, end * (hl - Corner)), Vector3.UnitY, Corner, y1 - y0 - 0.01f, 16);
        }
        // Under the floor, so that nobody sees into the bus from below.
        Dark.Box(new Vector3(0f, y0 + 0.01f, 0f), new Vector3(body.Width - 2f * Wall, 0.02f, body.Length - 2f * Wall), 1f, BoxFaces.Bottom);
        // Doorways: a step and a grab pole, seen when the doors open.
        foreach (var dz in doors)
        {
            Trim.Tint = new Color(0.55f, 0.56f, 0.58f);
            Trim.Box(new Vector3(hw - 0.2f, body.Floor + 0.002f, dz), new Vector3(0.42f, 0.02f, body.DoorWidth), 1f, BoxFaces.Top);
            if (body.Kind == BusKind.Coach)
            {
                // Steps up to the high floor.
                for (var s = 1; s <= 3; s++)
                {
                    var y = y0 + (body.Floor - y0) * s / 4f;
                    Trim.Box(new Vector3(hw - 0.1f - s * 0.08f, y, dz), new Vector3(0.3f, 0.04f, body.DoorWidth - 0.06f), 1f, BoxFaces.Top | BoxFaces.Right);
                }
            }
            Trim.Tint = new Color(0.85f, 0.75f, 0.2f);
            Trim.Cylinder(new Vector3(hw - 0.3f, (body.Floor + DoorTop) * 0.5f, dz - body.DoorWidth * 0.5f + 0.08f), Vector3.UnitY, 0.02f, DoorTop - body.Floor, 6);
            Trim.Tint = model.Trim;
        }
    }

    /// <summary>Thickness of the shell's walls.</summary>
    public const float Wall = 0.06f;

    /// <summary>Radius of the rounded corners of the lower body.</summary>
    public const float Corner = 0.22f;

    /// <summary>One side wall of the lower body, with gaps for the arches and (on the right) the doorways.</summary>
    private void Span(float y0, float y1, bool left)
    {
        var x = left ? -hw + Wall * 0.5f : hw - Wall * 0.5f;
        var cuts = new List<(float A, float B, float Top)>();
        var ar = ArchRadius;
        foreach (var a in arches) cuts.Add((a - ar, a + ar, MathF.Min(y0 + ar * 1.15f, y1)));
        if (!left)
            foreach (var d in doors) cuts.Add((d - body.DoorWidth * 0.5f - 0.02f, d + body.DoorWidth * 0.5f + 0.02f, y1));
        cuts.Sort((p, q) => p.A.CompareTo(q.A));
        var z = -hl + Corner;
        var end = hl - Corner;
        foreach (var (a, bEnd, top) in cuts)
        {
            if (a > z) Lower.Box(new Vector3(x, (y0 + y1) * 0.5f, (z + a) * 0.5f), new Vector3(Wall, y1 - y0, a - z), 1f, BoxFaces.All);
            if (top < y1) Lower.Box(new Vector3(x, (top + y1) * 0.5f, (a + bEnd) * 0.5f), new Vector3(Wall, y1 - top, bEnd - a), 1f, BoxFaces.All);
            z = MathF.Max(z, bEnd);
        }
        if (end > z) Lower.Box(new Vector3(x, (y0 + y1) * 0.5f, (z + end) * 0.5f), new Vector3(Wall, y1 - y0, end - z), 1f, BoxFaces.All);
    }

    /// <summary>Pillars and side glass of one deck; the right side's glass stops at the doorways.</summary>
    private void WindowBand(float bottom, float top, bool upperDeck)
    {
        var h = top - bottom;
        var mid = (bottom + top) * 0.5f;
        var posts = Glazed ? Dark : Upper;
        var front = hl - 0.12f;
        var rear = -hl + 0.12f;
        // Window pillars, evenly between the front and rear corner posts, none across a doorway.
        var bays = Math.Max(2, (int)MathF.Round((front - rear) / (body.Kind == BusKind.Coach ? 1.25f : 1.45f)));
        for (var i = 1; i < bays; i++)
        {
            var z = front - (front - rear) * i / bays;
            var inDoor = false;
            if (!upperDeck)
                foreach (var d in doors)
                    if (MathF.Abs(z - d) < body.DoorWidth * 0.5f + 0.1f) inDoor = true;
            if (inDoor)
            {
                // Only the left side has this pillar.
                posts.Box(new Vector3(-hw + 0.04f, mid, z), new Vector3(0.08f, h, 0.12f), 1f, BoxFaces.All);
                continue;
            }
            foreach (var side in new[] { -1f, 1f })
                posts.Box(new Vector3(side * (hw - 0.04f), mid, z), new Vector3(0.08f, h, 0.12f), 1f, BoxFaces.All);
        }
        // Corner posts across the rounded corners: the front ones frame the windscreen, the rear ones the back window.
        foreach (var side in new[] { -1f, 1f })
        {
            // The front post's length runs from the windscreen's edge round to the side window's, along the corner.
            var diagonal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI * 0.25f);
            posts.Box(new Vector3(side * (hw - 0.075f), mid, hl - 0.075f), new Vector3(0.09f, h, 0.2f), diagonal, 1f, BoxFaces.All);
            posts.Box(new Vector3(side * (hw - 0.09f), mid, -hl + 0.09f), new Vector3(0.1f, h, 0.26f), Quaternion.Conjugate(diagonal), 1f, BoxFaces.All);
        }
        var g0 = bottom + 0.02f;
        var g1 = top - 0.02f;
        Glass.Box(new Vector3(-hw + GlassInset, (g0 + g1) * 0.5f, (front + rear) * 0.5f), new Vector3(0.01f, g1 - g0, front - rear), 1f, BoxFaces.Left);
        var z0 = rear;
        if (!upperDeck)
        {
            var sorted = (float[])doors.Clone();
            Array.Sort(sorted);
            foreach (var d in sorted)
            {
                var a = d - body.DoorWidth * 0.5f - 0.02f;
                if (a > z0) Glass.Box(new Vector3(hw - GlassInset, (g0 + g1) * 0.5f, (z0 + a) * 0.5f), new Vector3(0.01f, g1 - g0, a - z0), 1f, BoxFaces.Right);
                z0 = d + body.DoorWidth * 0.5f + 0.02f;
            }
        }
        if (front > z0) Glass.Box(new Vector3(hw - GlassInset, (g0 + g1) * 0.5f, (z0 + front) * 0.5f), new Vector3(0.01f, g1 - g0, front - z0), 1f, BoxFaces.Right);
        // Windscreen (the upper deck's front window on a double-decker) and the back window.
        Glass.Box(new Vector3(0f, (g0 + g1) * 0.5f, hl - GlassInset), new Vector3(body.Width - 0.2f, g1 - g0, 0.01f), 1f, BoxFaces.Front);
        var backTop = g1 - 0.05f;
        var backBottom = body.Kind switch
        {
            BusKind.Coach => g1 - 0.6f,
            BusKind.DoubleDecker when !upperDeck => g1 + 1f, // the engine sits behind the lower deck's back wall
            _ => bottom + 0.35f,
        };
        if (backBottom < backTop)
        {
            var x0 = -hw + 0.15f;
            var x1 = hw - 0.15f;
            if (body.Kind == BusKind.LowFloor) x0 = -hw * 0.05f; // the engine tower fills the left of the back window
            Glass.Box(new Vector3((x0 + x1) * 0.5f, (backBottom + backTop) * 0.5f, -hl + GlassInset), new Vector3(x1 - x0, backTop - backBottom, 0.01f), 1f, BoxFaces.Back);
        }
        // The back wall below and round the back window, set a little in from the corner posts.
        var wallTop = MathF.Min(backBottom, top);
        Upper.Box(new Vector3(0f, (bottom + wallTop) * 0.5f, -hl + 0.015f), new Vector3(body.Width - 0.3f, wallTop - bottom, 0.03f), 1f, BoxFaces.Back);
        if (backBottom < backTop)
        {
            Upper.Box(new Vector3(0f, (backTop + top) * 0.5f, -hl + 0.015f), new Vector3(body.Width - 0.3f, top - backTop, 0.03f), 1f, BoxFaces.Back);
            if (body.Kind == BusKind.LowFloor)
            {
                Upper.Box(new Vector3((-hw + 0.15f - hw * 0.05f) * 0.5f, (backBottom + backTop) * 0.5f, -hl + 0.015f), new Vector3(hw * 0.95f - 0.15f, backTop - backBottom, 0.03f), 1f, BoxFaces.Back);
                // The tower's side: the last side window on the left is painted over.
                Upper.Box(new Vector3(-hw - 0.007f, mid, -hl + 0.8f), new Vector3(0.014f, h, 1.4f), 1f, BoxFaces.Left);
                Dark.Box(new Vector3(-hw - 0.02f, mid - 0.2f, -hl + 0.8f), new Vector3(0.01f, 0.5f, 1.0f), 1f, BoxFaces.Left);
            }
        }
    }

    private void Roof()
    {
        var bottom = body.Kind == BusKind.DoubleDecker ? body.UpperWindowTop : body.WindowTop;
        var top = body.RoofTop;
        const float r = 0.14f;
        Upper.Box(new Vector3(0f, (bottom + top - r) * 0.5f, 0f), new Vector3(body.Width, top - r - bottom, body.Length), 1f, BoxFaces.Sides);
        Upper.Box(new Vector3(0f, top - r * 0.5f, 0f), new Vector3(body.Width - 2f * r, r, body.Length), 1f, BoxFaces.AllButBottom);
        // Rounded edges along the sides; their ends stop short of the front and back faces.
        foreach (var side in new[] { -1f, 1f })
            Upper.Cylinder(new Vector3(side * (hw - r), top - r, 0f), Vector3.UnitZ, r, body.Length - 0.02f, 10);
    }

    private void Front()
    {
        var y0 = Skirt;
        // Bumper, grille, plate.
        Dark.Box(new Vector3(0f, y0 + 0.18f, hl + 0.06f), new Vector3(body.Width - 0.4f, 0.34f, 0.12f), 1f, BoxFaces.All);
        Glow.Tint = new Color(0.95f, 0.95f, 0.9f);
        Glow.Box(new Vector3(0f, y0 + 0.2f, hl + 0.125f), new Vector3(0.52f, 0.12f, 0.01f), 1f, BoxFaces.Front);
        var lampY = body.Kind == BusKind.Coach ? y0 + 0.55f : y0 + 0.5f;
        if (Glazed)
        {
            // A dark mask round the lamps up to the windscreen, as modern fronts have.
            Dark.Box(new Vector3(0f, (lampY - 0.22f + body.WindowBottom) * 0.5f, hl + 0.004f), new Vector3(body.Width - 2f * Corner, body.WindowBottom - lampY + 0.2f, 0.008f), 1f, BoxFaces.Front);
        }
        else
        {
            // A bright grille bar between the lamps.
            Trim.Tint = new Color(0.78f, 0.79f, 0.8f);
            Trim.Box(new Vector3(0f, lampY, hl + 0.006f), new Vector3(body.Width * 0.32f, 0.1f, 0.012f), 1f, BoxFaces.Front);
            Trim.Tint = model.Trim;
        }
        if (body.Kind is BusKind.Coach or BusKind.DoubleDecker)
        {
            // A split windscreen: a bar up its middle (on both decks of a double-decker).
            Dark.Box(new Vector3(0f, (body.WindowBottom + body.WindowTop) * 0.5f, hl - 0.012f), new Vector3(0.06f, body.WindowTop - body.WindowBottom, 0.02f), 1f, BoxFaces.Front);
            if (body.Kind == BusKind.DoubleDecker)
                Dark.Box(new Vector3(0f, (body.UpperWindowBottom + body.UpperWindowTop) * 0.5f, hl - 0.012f), new Vector3(0.06f, body.UpperWindowTop - body.UpperWindowBottom, 0.02f), 1f, BoxFaces.Front);
        }
        Glow.Tint = new Color(1f, 0.97f, 0.85f);
        if (body.Kind == BusKind.Electric)
        {
            // A light bar across the whole front.
            Glow.Box(new Vector3(0f, lampY + 0.14f, hl + 0.01f), new Vector3(body.Width - 0.5f, 0.06f, 0.01f), 1f, BoxFaces.Front);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Glow.Tint = new Color(1f, 0.97f, 0.85f);
            Glow.Box(new Vector3(side * (hw - 0.44f), lampY, hl + 0.01f), new Vector3(0.36f, 0.16f, 0.01f), 1f, BoxFaces.Front);
            Glow.Tint = new Color(1f, 0.6f, 0.1f);
            Glow.Box(new Vector3(side * (hw - 0.44f), lampY - 0.14f, hl + 0.01f), new Vector3(0.24f, 0.07f, 0.01f), 1f, BoxFaces.Front);
        }
        // Wiper arms across the foot of the windscreen.
        Dark.Box(new Vector3(-0.45f, body.WindowBottom + 0.25f, hl + 0.005f), new Vector3(0.7f, 0.025f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), 1f, BoxFaces.Front);
        Dark.Box(new Vector3(0.45f, body.WindowBottom + 0.25f, hl + 0.005f), new Vector3(0.7f, 0.025f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), 1f, BoxFaces.Front);
        // Destination display over the windscreen (over the upper front window on a double-decker).
        var top = body.Kind == BusKind.DoubleDecker ? body.UpperWindowTop : body.WindowTop;
        var display = MathF.Min(0.26f, body.RoofTop - top - 0.04f);
        Dark.Box(new Vector3(0f, top + display * 0.5f + 0.01f, hl + 0.004f), new Vector3(body.Width * 0.78f, display + 0.04f, 0.008f), 1f, BoxFaces.Front);
        Glow.Tint = new Color(1f, 0.62f, 0.1f);
        Glow.Box(new Vector3(0f, top + display * 0.5f + 0.01f, hl + 0.012f), new Vector3(body.Width * 0.72f, display - 0.04f, 0.006f), 1f, BoxFaces.Front);
        if (body.Kind == BusKind.DoubleDecker)
        {
            // The panel between the windscreen and the upper front window carries the route number.
            var y = body.UpperWindowBottom - 0.25f;
            Dark.Box(new Vector3(hw - 0.45f, y, hl + 0.004f), new Vector3(0.6f, 0.3f, 0.008f), 1f, BoxFaces.Front);
            Glow.Box(new Vector3(hw - 0.45f, y, hl + 0.012f), new Vector3(0.5f, 0.22f, 0.006f), 1f, BoxFaces.Front);
        }
    }

    private void Rear()
    {
        var y0 = Skirt;
        Dark.Box(new Vector3(0f, y0 + 0.18f, -hl - 0.06f), new Vector3(body.Width - 0.4f, 0.34f, 0.12f), 1f, BoxFaces.All);
        Glow.Tint = new Color(0.95f, 0.95f, 0.9f);
        Glow.Box(new Vector3(0f, y0 + 0.2f, -hl - 0.125f), new Vector3(0.52f, 0.12f, 0.01f), 1f, BoxFaces.Back);
        foreach (var side in new[] { -1f, 1f })
        {
            Glow.Tint = new Color(0.9f, 0.1f, 0.08f);
            Glow.Box(new Vector3(side * (hw - 0.36f), y0 + 0.62f, -hl - 0.01f), new Vector3(0.2f, 0.34f, 0.01f), 1f, BoxFaces.Back);
            Glow.Tint = new Color(1f, 0.6f, 0.1f);
            Glow.Box(new Vector3(side * (hw - 0.36f), y0 + 0.86f, -hl - 0.01f), new Vector3(0.2f, 0.1f, 0.01f), 1f, BoxFaces.Back);
        }
        if (body.Kind is BusKind.LowFloor or BusKind.Coach or BusKind.DoubleDecker or BusKind.Midi)
        {
            // Engine grille between the bumper and the stripe round the back.
            for (var y = y0 + 0.5f; y < body.WindowBottom - 0.24f; y += 0.1f)
                Dark.Box(new Vector3(0f, y, -hl - 0.005f), new Vector3(body.Width * 0.5f, 0.04f, 0.01f), 1f, BoxFaces.Back);
        }
        var top = body.Kind == BusKind.DoubleDecker ? body.UpperWindowTop : body.WindowTop;
        var display = MathF.Min(0.22f, body.RoofTop - top - 0.06f);
        Glow.Tint = new Color(1f, 0.62f, 0.1f);
        Glow.Box(new Vector3(0f, top + display * 0.5f + 0.02f, -hl - 0.01f), new Vector3(body.Width * 0.4f, display - 0.02f, 0.01f), 1f, BoxFaces.Back);
    }

    /// <summary>The coloured stripe along the skirt and a thin line at the window's foot.</summary>
    private void Skirting()
    {
        var y = body.WindowBottom - 0.12f;
        SideStrip(Trim, y, 0.14f, 0.01f, -hl + Corner, hl - Corner);
        Trim.Box(new Vector3(0f, y, 0f), new Vector3(body.Width - 2f * Corner, 0.14f, body.Length + 0.02f), 1f, BoxFaces.Front | BoxFaces.Back);
        foreach (var end in new[] { -1f, 1f })
            foreach (var side in new[] { -1f, 1f })
                Trim.Cylinder(new Vector3(side * (hw - Corner), y, end * (hl - Corner)), Vector3.UnitY, Corner + 0.01f, 0.14f, 16, caps: false);
        if (body.Kind == BusKind.Electric)
        {
            // A blue line along the skirt says it runs on batteries.
            Glow.Tint = new Color(0.25f, 0.7f, 1f);
            SideStrip(Glow, Skirt + 0.3f, 0.05f, 0.008f, -hl + 0.5f, hl - 0.5f);
        }
    }

    /// <summary>A strip along both sides just outside the paint; on the right it breaks at the doorways.</summary>
    private void SideStrip(MeshBuilder b, float y, float height, float outset, float z0, float z1)
    {
        b.Box(new Vector3(-hw - outset * 0.5f, y, (z0 + z1) * 0.5f), new Vector3(outset, height, z1 - z0), 1f, BoxFaces.Left);
        var sorted = (float[])doors.Clone();
        Array.Sort(sorted);
        var z = z0;
        foreach (var d in sorted)
        {
            var a = d - body.DoorWidth * 0.5f - 0.02f;
            if (a > z) b.Box(new Vector3(hw + outset * 0.5f, y, (z + a) * 0.5f), new Vector3(outset, height, a - z), 1f, BoxFaces.Right);
            z = MathF.Max(z, d + body.DoorWidth * 0.5f + 0.02f);
        }
        if (z1 > z) b.Box(new Vector3(hw + outset * 0.5f, y, (z + z1) * 0.5f), new Vector3(outset, height, z1 - z), 1f, BoxFaces.Right);
    }

    private void WheelArches()
    {
        var ar = ArchRadius;
        var top = MathF.Min(Skirt + ar * 1.15f, body.WindowBottom);
        foreach (var a in arches)
            foreach (var side in new[] { -1f, 1f })
                Dark.Box(new Vector3(side * (hw + 0.01f), top + 0.03f, a), new Vector3(0.04f, 0.08f, ar * 2f + 0.1f), 1f, BoxFaces.All);
    }

    /// <summary>The mirrors on their arms, their backs out of the driver's way; the glass is the cab's.</summary>
    private void MirrorArms()
    {
        var eye = BusCab.Eye(model);
        foreach (var (head, mount) in BusCab.Mirrors(model))
        {
            // The arm runs out from the mount and then down to the top of the head.
            var top = head + new Vector3(0f, BusCab.MirrorHeight * 0.5f, 0f);
            var elbow = new Vector3(top.X, mount.Y, top.Z);
            Rod(mount, elbow);
            Rod(elbow, top);
            Mirrors.Box(head, new Vector3(BusCab.MirrorWidth, BusCab.MirrorHeight, BusCab.MirrorDepth), BusCab.FacingEye(head, eye), 1f, BoxFaces.All);
        }
    }

    private void Rod(Vector3 a, Vector3 b)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        Mirrors.Cylinder((a + b) * 0.5f, Vector3.Normalize(d), 0.025f, d.Length(), 6);
    }

    private void BatteryPods()
    {
        // Three pods on the roof, rounded at the ends, and a fairing at the front.
        var y0 = body.RoofTop;
        var h = body.Height - body.RoofTop - 0.04f;
        var podLength = MathF.Min(2.4f, body.Length * 0.2f);
        for (var i = 0; i < 3; i++)
        {
            var z = hl * 0.45f - i * (podLength + 0.35f);
            Trim.Tint = new Color(0.82f, 0.85f, 0.88f);
            Trim.Box(new Vector3(0f, y0 + h * 0.5f, z), new Vector3(body.Width * 0.7f, h, podLength - h), 1f, BoxFaces.AllButBottom);
            foreach (var end in new[] { -1f, 1f })
                Trim.Cylinder(new Vector3(0f, y0 + h * 0.5f, z + end * (podLength - h) * 0.5f), Vector3.UnitX, h * 0.5f, body.Width * 0.7f - 0.01f, 10);
            Trim.Tint = model.Paint;
            Trim.Box(new Vector3(0f, y0 + h * 0.55f, z), new Vector3(body.Width * 0.7f + 0.012f, 0.06f, podLength - h), 1f, BoxFaces.Left | BoxFaces.Right);
            Dark.Box(new Vector3(0f, y0 + h + 0.005f, z), new Vector3(body.Width * 0.4f, 0.01f, podLength * 0.5f), 1f, BoxFaces.Top);
        }
        Trim.Tint = model.Trim;
        Trim.Box(new Vector3(0f, y0 + h * 0.35f, hl - 0.35f), new Vector3(body.Width * 0.85f, h * 0.7f, 0.5f), 1f, BoxFaces.AllButBottom);
        // Charging socket flap on the left side, behind the front axle.
        Dark.Box(new Vector3(-hw - 0.006f, body.WindowBottom - 0.33f, model.FrontAxleZ - 1.2f), new Vector3(0.01f, 0.22f, 0.4f), 1f, BoxFaces.Left);
    }

    private void LuggageBays()
    {
        // Hatches between the axles on both sides, outlined in dark seams.
        var z0 = model.RearAxleZ + ArchRadius + 0.3f;
        var z1 = model.FrontAxleZ - ArchRadius - 0.3f;
        var y0 = Skirt + 0.1f;
        var y1 = body.Floor - 0.05f;
        var count = Math.Max(1, (int)MathF.Round((z1 - z0) / 1.5f));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (hw + 0.007f);
            var faces = side < 0 ? BoxFaces.Left : BoxFaces.Right;
            for (var i = 0; i <= count; i++)
                Dark.Box(new Vector3(x, (y0 + y1) * 0.5f, z0 + (z1 - z0) * i / count), new Vector3(0.01f, y1 - y0, 0.03f), 1f, faces);
            var x2 = side * (hw + 0.01f);
            Dark.Box(new Vector3(x2, y0, (z0 + z1) * 0.5f), new Vector3(0.01f, 0.03f, z1 - z0), 1f, faces);
            Dark.Box(new Vector3(x2, y1, (z0 + z1) * 0.5f), new Vector3(0.01f, 0.03f, z1 - z0), 1f, faces);
        }
        // The livery: a broad band along the lower body, under the seams.
        SideStrip(Trim, Skirt + 0.45f, 0.42f, 0.006f, -hl + 0.3f, hl - 0.3f);
    }
}
