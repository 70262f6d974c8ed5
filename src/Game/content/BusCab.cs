using System.Numerics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// What the driver sees of the bus from the seat: the dashboard with its gauges and the wheel,
/// the frame round the windscreen, the sun visor, the door on the right and both mirrors, sized
/// to the bus. The outside shell faces away from the driver and is not drawn from in here, so
/// the cab supplies everything at the edges of the view.
/// </summary>
internal static class BusCab
{
    /// <summary>The driver's eye in the bus's space.</summary>
    public static Vector3 Eye(BusModel model)
    {
        var body = model.Body;
        // The driver sits on a podium; in a coach, below the passengers' high floor.
        var driverFloor = body.Kind switch
        {
            BusKind.Coach => body.Floor - 0.2f,
            BusKind.DoubleDecker => body.Floor + 0.35f,
            _ => body.Floor + 0.5f,
        };
        return new Vector3(-body.Width * 0.5f + 0.72f, driverFloor + 1.25f, body.Length * 0.5f - 1.15f);
    }

    /// <summary>
    /// Where the two mirror heads hang, and the points their arms start from: the left one close by
    /// the driver, the right one far forward on its arm, so that both show through the windscreen.
    /// </summary>
    public static (Vector3 Head, Vector3 Mount)[] Mirrors(BusModel model)
    {
        var body = model.Body;
        var hl = body.Length * 0.5f;
        var hw = body.Width * 0.5f;
        var eye = Eye(model);
        var mountY = body.Kind == BusKind.Coach ? body.RoofTop - 0.12f : body.WindowTop - 0.04f;
        return
        [
            (new Vector3(-hw - 0.28f, eye.Y - 0.15f, hl + 0.05f), new Vector3(-hw + 0.06f, mountY, hl - 0.02f)),
            (new Vector3(hw + 0.05f, eye.Y - 0.1f, hl + 0.9f), new Vector3(hw - 0.06f, mountY, hl - 0.02f)),
        ];
    }

    /// <summary>Turn that makes a mirror head's face look at the driver's eye.</summary>
    public static Quaternion FacingEye(Vector3 head, Vector3 eye) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(eye.X - head.X, eye.Z - head.Z));

    public static (Mesh Solid, Mesh MirrorGlass) Build(BusModel model)
    {
        var body = model.Body;
        var hl = body.Length * 0.5f;
        var hw = body.Width * 0.5f;
        var eye = Eye(model);
        var dark = new Color(0.13f, 0.13f, 0.14f);
        var m = new MeshBuilder { Tint = dark };

        // Windscreen frame: the shell's corner posts stand at its sides; the header goes over the glass.
        var glassTop = body.WindowTop;
        var ledge = body.WindowBottom;
        m.Tint = new Color(0.2f, 0.2f, 0.22f);
        m.Box(new Vector3(0f, glassTop + 0.06f, hl - 0.4f), new Vector3(body.Width - 0.14f, 0.16f, 0.6f), 1f, BoxFaces.All);
        // Sun visor over the driver.
        m.Tint = new Color(0.1f, 0.12f, 0.14f);
        m.Box(new Vector3(eye.X + 0.1f, glassTop - 0.12f, hl - 0.3f), new Vector3(0.9f, 0.14f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), 1f, BoxFaces.All);
        // Ledge under the windscreen, then the dashboard in front of the driver.
        m.Tint = new Color(0.24f, 0.24f, 0.26f);
        m.Box(new Vector3(0f, ledge - 0.06f, hl - 0.32f), new Vector3(body.Width - 0.14f, 0.16f, 0.5f), 1f, BoxFaces.All);
        var dashTop = eye.Y - 0.46f;
        m.Tint = dark;
        m.Box(new Vector3(eye.X + 0.12f, (dashTop + body.Floor) * 0.5f + 0.01f, eye.Z + 0.78f), new Vector3(1.3f, dashTop - body.Floor - 0.02f, 0.42f), 1f, BoxFaces.All);
        m.Box(new Vector3(eye.X + 0.8f, dashTop - 0.13f, eye.Z + 0.8f), new Vector3(0.5f, 0.2f, 0.36f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f), 1f, BoxFaces.AllButBottom);
        // Instrument panel under a hood, tilted towards the driver, with two round gauges and a screen.
        var panel = new Vector3(eye.X, dashTop + 0.05f, eye.Z + 0.82f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f);
        m.Tint = new Color(0.07f, 0.07f, 0.08f);
        m.Box(panel, new Vector3(0.5f, 0.15f, 0.04f), tilt, 1f, BoxFaces.All);
        m.Box(panel + new Vector3(0f, 0.085f, 0.04f), new Vector3(0.54f, 0.025f, 0.12f), 1f, BoxFaces.All);
        var toward = Vector3.Transform(new Vector3(0f, 0f, -1f), tilt);
        foreach (var dx in new[] { -0.15f, 0.15f })
        {
            m.Tint = new Color(0.9f, 0.9f, 0.85f);
            m.Cylinder(panel + new Vector3(dx, 0f, 0f) + toward * 0.027f, toward, 0.05f, 0.006f, 16);
            m.Tint = new Color(0.9f, 0.2f, 0.1f);
            m.Box(panel + Vector3.Transform(new Vector3(dx, 0.018f, 0f), tilt) + toward * 0.036f, new Vector3(0.008f, 0.04f, 0.004f), tilt, 1f, BoxFaces.All);
        }
        m.Tint = new Color(0.2f, 0.45f, 0.55f);
        m.Box(panel + toward * 0.025f, new Vector3(0.11f, 0.07f, 0.004f), tilt, 1f, BoxFaces.Back);
        // The wheel: a rim of short pieces round a hub, tilted back as a bus's is, nearly flat.
        var hub = new Vector3(eye.X, eye.Y - 0.58f, eye.Z + 0.5f);
        var wheelTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.05f);
        var axis = Vector3.Transform(Vector3.UnitZ, wheelTilt);
        m.Tint = new Color(0.06f, 0.06f, 0.07f);
        const int segments = 18;
        const float radius = 0.25f;
        for (var i = 0; i < segments; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / segments;
            var p = Vector3.Transform(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), wheelTilt);
            var q = wheelTilt * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            // Every other piece a little thicker, so that neighbours' faces never share a plane.
            var t = i % 2 == 0 ? 0.035f : 0.039f;
            m.Box(hub + p, new Vector3(t, 2f * radius * MathF.Sin(MathF.PI / segments) + 0.01f, t), q, 1f, BoxFaces.All);
        }
        for (var i = 0; i < 3; i++)
        {
            var a = -MathF.PI * 0.5f + i * MathF.Tau / 3f;
            // From the hub's edge out to the rim, so the three do not cross in the middle.
            var p = Vector3.Transform(new Vector3(MathF.Cos(a) * radius * 0.6f, MathF.Sin(a) * radius * 0.6f, 0f), wheelTilt);
            var q = wheelTilt * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            m.Box(hub + p, new Vector3(radius * 0.8f, 0.03f, 0.02f), q, 1f, BoxFaces.All);
        }
        m.Cylinder(hub, axis, 0.06f, 0.05f, 12);
        m.Cylinder(hub + axis * 0.3f, axis, 0.04f, 0.55f, 8);
        // The wall beside the driver, the door frame on the right.
        m.Tint = new Color(0.3f, 0.3f, 0.32f);
        m.Box(new Vector3(-hw + 0.1f, (body.Floor + ledge) * 0.5f, eye.Z - 0.1f), new Vector3(0.05f, ledge - body.Floor - 0.04f, 2.0f), 1f, BoxFaces.All);
        m.Tint = new Color(0.7f, 0.7f, 0.72f);
        var door = hl - body.Doors[0];
        foreach (var end in new[] { -1f, 1f })
            m.Box(new Vector3(hw - 0.13f, (body.Floor + glassTop) * 0.5f, door + end * (body.DoorWidth * 0.5f + 0.05f)), new Vector3(0.08f, glassTop - body.Floor - 0.04f, 0.06f), 1f, BoxFaces.All);

        // The mirror glass, towards the driver: sky above, the road behind below.
        var glass = new MeshBuilder();
        foreach (var (head, _) in Mirrors(model))
        {
            var yaw = FacingEye(head, eye);
            var face = head + Vector3.Transform(new Vector3(0f, 0f, MirrorDepth * 0.5f + 0.004f), yaw);
            glass.Tint = new Color(0.68f, 0.8f, 0.92f);
            glass.Box(face + new Vector3(0f, 0.09f, 0f), new Vector3(MirrorWidth - 0.05f, MirrorHeight * 0.5f - 0.04f, 0.004f), yaw, 1f, BoxFaces.Front);
            glass.Tint = new Color(0.42f, 0.43f, 0.46f);
            glass.Box(face + new Vector3(0f, -0.09f, 0f), new Vector3(MirrorWidth - 0.05f, MirrorHeight * 0.5f - 0.04f, 0.004f), yaw, 1f, BoxFaces.Front);
        }
        return (m.Build("bus cab"), glass.Build("cab mirror glass"));
    }

    public const float MirrorWidth = 0.28f, MirrorHeight = 0.42f, MirrorDepth = 0.1f;
}
