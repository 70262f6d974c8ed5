using System.Numerics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The inside of a bus: floors, the seats in rows (pairs either side of the aisle, a bench across
/// the back), the staircase of a double-decker, and the driver. The seat layout leaves room for
/// the driver's cab, the doorways and, on low-floor buses, the wheelchair bay opposite the middle door.
/// </summary>
internal static class BusInterior
{
    private const float Pitch = 0.8f;

    /// <summary>Where a seated passenger goes, and the seat's look, one per seat of the model.</summary>
    public static List<Vector3> Build(BusModel model, MeshBuilder inside, Color fabric)
    {
        var body = model.Body;
        var hl = body.Length * 0.5f;
        var hw = body.Width * 0.5f;
        var doors = BusShell.DoorCentres(model);
        var seats = new List<Vector3>(model.Seats);
        var wall = BusShell.Wall;
        inside.Tint = new Color(0.32f, 0.32f, 0.34f);
        inside.Box(new Vector3(0f, body.Floor - 0.02f, 0f), new Vector3(body.Width - 2f * wall, 0.04f, body.Length - 2f * wall), 1f, BoxFaces.Top);
        // Ceiling under the roof.
        inside.Tint = new Color(0.86f, 0.86f, 0.84f);
        var ceiling = body.Kind == BusKind.DoubleDecker ? body.UpperWindowTop : body.WindowTop;
        inside.Box(new Vector3(0f, ceiling + 0.01f, 0f), new Vector3(body.Width - 2f * wall, 0.02f, body.Length - 2f * wall), 1f, BoxFaces.Bottom);
        // Wheel housings stand up through a low floor.
        var archTop = (body.Kind == BusKind.Coach ? 0.45f : body.Floor - 0.06f) + (model.Tuning.WheelRadius + 0.1f) * 1.15f + 0.05f;
        if (archTop > body.Floor)
        {
            inside.Tint = new Color(0.26f, 0.26f, 0.28f);
            foreach (var axle in new[] { model.FrontAxleZ, model.RearAxleZ })
                foreach (var side in new[] { -1f, 1f })
                    inside.Box(new Vector3(side * (hw - wall - 0.3f), (body.Floor + archTop) * 0.5f, axle), new Vector3(0.6f, archTop - body.Floor, (model.Tuning.WheelRadius + 0.1f) * 2f + 0.1f), 1f, BoxFaces.AllButBottom);
        }
        var lowFloor = body.Kind is BusKind.Midi or BusKind.LowFloor or BusKind.Electric;
        var cabEnd = hl - (body.Kind == BusKind.Coach ? 2.1f : 1.9f);

        if (body.Kind == BusKind.DoubleDecker)
        {
            // Lower deck, then the upper deck over the whole length but for the stairwell.
            var stairFront = hl - 2.0f;
            var stairBack = stairFront - 1.7f;
            Deck(seats, model.Seats, inside, fabric, body.Floor, cabEnd, -hl + 0.45f, hw, doors, body.DoorWidth, (stairBack, stairFront), null, coach: false, lowerDeckOfTwo: true);
            inside.Tint = new Color(0.3f, 0.3f, 0.32f);
            inside.Box(new Vector3(0f, body.UpperFloor, 0f), new Vector3(body.Width - 0.1f, 0.04f, body.Length - 0.2f), 1f, BoxFaces.Top | BoxFaces.Bottom);
            Stairs(inside, -hw + 0.45f, body.Floor, body.UpperFloor, stairFront, stairBack);
            Deck(seats, model.Seats, inside, fabric, body.UpperFloor, hl - 0.55f, -hl + 0.45f, hw, doors, body.DoorWidth, null, (stairBack - 0.1f, stairFront + 0.1f), coach: false, lowerDeckOfTwo: false);
        }
        else
        {
            (float, float)? wheelchair = null;
            if (lowFloor && doors.Length > 1) wheelchair = (doors[1] - 1.3f, doors[1] + 1.3f);
            Deck(seats, model.Seats, inside, fabric, body.Floor, cabEnd, -hl + (body.Kind == BusKind.LowFloor ? 0.5f : 0.4f), hw, doors, body.DoorWidth, wheelchair, null,
                coach: body.Kind == BusKind.Coach, lowerDeckOfTwo: false);
        }
        if (body.Kind == BusKind.Coach)
        {
            // Luggage racks along both sides under the roof.
            inside.Tint = new Color(0.22f, 0.22f, 0.25f);
            foreach (var side in new[] { -1f, 1f })
                inside.Box(new Vector3(side * (hw - 0.3f), body.WindowTop - 0.05f, -0.5f), new Vector3(0.45f, 0.08f, body.Length - 3.5f), 1f, BoxFaces.All);
        }
        return seats;
    }

    /// <summary>
    /// Rows from <paramref name="front"/> back to <paramref name="back"/>: two seats each side of the aisle, none in
    /// the doorways or in <paramref name="leftGap"/> on the left, none in <paramref name="bothGap"/>; a bench of five at the back.
    /// </summary>
    private static void Deck(List<Vector3> seats, int wanted, MeshBuilder m, Color fabric, float floor, float front, float back, float hw,
        float[] doors, float doorWidth, (float A, float B)? leftGap, (float A, float B)? bothGap, bool coach, bool lowerDeckOfTwo)
    {
        float[] xs = [-(hw - 0.36f), -(hw - 0.8f), hw - 0.8f, hw - 0.36f];
        var benchZ = back + 0.1f;
        for (var z = front - 0.35f; z > benchZ + Pitch * 0.9f && seats.Count < wanted; z -= Pitch)
        {
            if (bothGap is { } g && z > g.A && z < g.B) continue;
            foreach (var x in xs)
            {
                if (seats.Count >= wanted) break;
                if (x > 0f && InDoor(z, doors, doorWidth)) continue;
                if (x < 0f && leftGap is { } l && z > l.A && z < l.B) continue;
                Seat(seats, m, fabric, new Vector3(x, floor, z), coach);
            }
        }
        if (lowerDeckOfTwo) return;
        for (var i = -2; i <= 2 && seats.Count < wanted; i++)
        {
            var x = i * (hw - 0.3f) * 0.48f;
            Seat(seats, m, fabric, new Vector3(x, floor, benchZ + 0.2f), coach);
        }
    }

    private static bool InDoor(float z, float[] doors, float doorWidth)
    {
        foreach (var d in doors)
            if (MathF.Abs(z - d) < doorWidth * 0.5f + 0.45f) return true;
        return false;
    }

    private static void Seat(List<Vector3> seats, MeshBuilder m, Color fabric, Vector3 at, bool coach)
    {
        seats.Add(at + new Vector3(0f, 0.45f, 0f));
        m.Tint = new Color(0.45f, 0.46f, 0.48f);
        m.Box(at + new Vector3(0f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.3f));
        m.Tint = fabric;
        m.Box(at + new Vector3(0f, 0.45f, 0.02f), new Vector3(0.42f, 0.1f, 0.42f));
        var backHeight = coach ? 0.85f : 0.62f;
        m.Box(at + new Vector3(0f, 0.5f + backHeight * 0.5f, -0.19f), new Vector3(0.42f, backHeight, 0.08f), 1f, BoxFaces.All);
        if (!coach) return;
        m.Tint = new Color(0.92f, 0.92f, 0.9f);
        m.Box(at + new Vector3(0f, 0.5f + backHeight - 0.12f, -0.14f), new Vector3(0.3f, 0.16f, 0.02f), 1f, BoxFaces.Front);
    }

    private static void Stairs(MeshBuilder m, float x, float floor, float top, float front, float back)
    {
        // A straight flight rising towards the back of the bus, with a wall on the aisle side.
        const int steps = 7;
        m.Tint = new Color(0.25f, 0.25f, 0.27f);
        for (var i = 0; i < steps; i++)
        {
            var y = floor + (top - floor) * (i + 1) / (steps + 1);
            var z = front - (front - back) * (i + 0.5f) / steps;
            m.Box(new Vector3(x, (floor + y) * 0.5f, z), new Vector3(0.7f, y - floor, (front - back) / steps), 1f, BoxFaces.AllButBottom);
        }
        m.Tint = new Color(0.85f, 0.75f, 0.2f);
        m.Box(new Vector3(x + 0.4f, (floor + top) * 0.5f + 0.2f, (front + back) * 0.5f), new Vector3(0.05f, top - floor + 0.4f, front - back), 1f, BoxFaces.All);
    }

    /// <summary>The driver in a uniform shirt, at the wheel; hidden while the camera sits in his place.</summary>
    public static Mesh Driver(Vector3 seat)
    {
        var m = new MeshBuilder { Tint = new Color(0.2f, 0.2f, 0.22f) };
        m.Box(seat + new Vector3(0f, 0.45f, -0.1f), new Vector3(0.5f, 0.12f, 0.5f));
        m.Box(seat + new Vector3(0f, 0.9f, -0.33f), new Vector3(0.46f, 0.8f, 0.1f), 1f, BoxFaces.All);
        m.Tint = new Color(0.35f, 0.5f, 0.75f);
        m.Box(seat + new Vector3(0f, 0.85f, -0.05f), new Vector3(0.42f, 0.6f, 0.26f), 1f, BoxFaces.All);
        m.Tint = new Color(0.88f, 0.72f, 0.6f);
        m.Ball(seat + new Vector3(0f, 1.32f, 0f), new Vector3(0.11f, 0.13f, 0.12f), 4, 8);
        m.Tint = new Color(0.1f, 0.1f, 0.1f);
        m.Cylinder(seat + new Vector3(0f, 0.95f, 0.45f), Vector3.Normalize(new Vector3(0f, 1f, -0.6f)), 0.22f, 0.04f, 12);
        return m.Build("bus driver");
    }
}
