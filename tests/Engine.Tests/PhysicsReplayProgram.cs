using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Vehicles;

namespace Engine.Tests;

/// <summary>
/// A busy physics scene run as a child program (dotnet Engine.Tests.dll physics-replay STEPS):
/// a bus steering through a heap of loose crates beside kerbs, many contacts starting in the
/// same steps. Prints one hash of every body's pose per 60 steps, so two processes can be compared.
/// </summary>
public static class PhysicsReplayProgram
{
    public const string Command = "physics-replay";
    public const int Interval = 60;

    public static int Run(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var steps) || steps <= 0)
        {
            Console.Error.WriteLine("usage: dotnet Engine.Tests.dll physics-replay STEPS");
            return 2;
        }
        var output = Console.Out;
        foreach (var line in Replay(steps)) output.WriteLine(line);
        output.Flush();
        return 0;
    }

    /// <summary>"step hash" every <see cref="Interval"/> steps.</summary>
    public static List<string> Replay(int steps)
    {
        var lines = new List<string>();
        var bodies = new List<Rigidbody>();
        VehicleController bus = null!;
        using var world = HeadlessRun.OneScene(s =>
        {
            PhysicsScene.Ground(s, 600f);
            for (var k = 0; k < 12; k++)
            {
                PhysicsScene.StaticBox(s, "kerb L" + k, new Vector3(-4.2f, 0.075f, 8f + k * 6f), new Vector3(0.3f, 0.15f, 5.8f));
                PhysicsScene.StaticBox(s, "kerb R" + k, new Vector3(4.2f, 0.075f, 8f + k * 6f), new Vector3(0.3f, 0.15f, 5.8f));
            }
            // Crates dropped in staggered layers: each lands on two below at once, so contacts that
            // share a body start in the same step and the solver's order among them matters.
            for (var layer = 0; layer < 4; layer++)
                for (var x = 0; x < 6 - (layer & 1); x++)
                    for (var z = 0; z < 6 - (layer & 1); z++)
                        bodies.Add(PhysicsScene.Body(s, $"crate {layer} {x} {z}",
                            new Vector3(-2.5f + x + 0.5f * (layer & 1), 0.5f + layer * 1.0f, 20f + z + 0.5f * (layer & 1)), new Vector3(0.9f, 0.9f, 0.9f), mass: 40f));
            bus = VehicleScene.Build(s, "bus", new VehicleSettings(), Vector3.Zero);
        });
        bodies.Add(bus.GetComponent<Rigidbody>()!);
        for (var i = 1; i <= steps; i++)
        {
            // Weave through the crates and over the kerbs.
            bus.Steer = MathF.Sin(i * 0.01f) * 0.6f;
            bus.Throttle = i < steps / 2 ? 0.8f : 0.3f;
            world.Steps(1);
            if (i % Interval == 0) lines.Add(i.ToString(CultureInfo.InvariantCulture) + " " + PoseHash(bodies).ToString("x16", CultureInfo.InvariantCulture));
        }
        return lines;
    }

    /// <summary>FNV-1a over the exact bits of every position and rotation.</summary>
    public static ulong PoseHash(List<Rigidbody> bodies)
    {
        var h = 14695981039346656037UL;
        for (var i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Transform;
            var p = t.Position;
            var q = t.Rotation;
            Mix(ref h, p.X); Mix(ref h, p.Y); Mix(ref h, p.Z);
            Mix(ref h, q.X); Mix(ref h, q.Y); Mix(ref h, q.Z); Mix(ref h, q.W);
        }
        return h;

        static void Mix(ref ulong h, float v)
        {
            var bits = BitConverter.SingleToUInt32Bits(v);
            for (var b = 0; b < 4; b++)
            {
                h ^= (bits >> (8 * b)) & 0xff;
                h *= 1099511628211UL;
            }
        }
    }
}
