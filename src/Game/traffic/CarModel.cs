using System.Numerics;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>One kind of car: its size and the proportions of its cabin, in metres.</summary>
public sealed record CarModel(string Name, float Length, float Width, float BodyHeight, float CabinLength, float CabinHeight, float CabinShift)
{
    public float Height => BodyHeight + CabinHeight + WheelLift;

    internal const float WheelLift = 0.3f;

    /// <summary>Height of the bottom of a car's collider above the road.</summary>
    public const float ColliderLift = 0.25f;

    /// <summary>The models the city's traffic uses: small and large cars, a taxi-sized saloon, a van, a pickup.</summary>
    public static readonly CarModel[] All =
    [
        new("hatchback", 3.9f, 1.75f, 0.65f, 2.0f, 0.6f, -0.3f),
        new("saloon", 4.6f, 1.8f, 0.6f, 2.3f, 0.55f, 0f),
        new("estate", 4.7f, 1.82f, 0.62f, 2.9f, 0.58f, -0.45f),
        new("van", 5.2f, 2.0f, 0.9f, 3.9f, 1.0f, -0.4f),
        new("pickup", 5.3f, 1.9f, 0.75f, 1.8f, 0.7f, 0.55f),
    ];

    /// <summary>Paints of the traffic cars.</summary>
    public static readonly Color[] Paints =
    [
        new(0.78f, 0.08f, 0.07f), new(0.1f, 0.25f, 0.65f), new(0.92f, 0.92f, 0.9f), new(0.12f, 0.12f, 0.13f),
        new(0.95f, 0.75f, 0.1f), new(0.2f, 0.5f, 0.25f), new(0.55f, 0.57f, 0.6f), new(0.45f, 0.2f, 0.5f),
    ];

    /// <summary>Dark parts (wheels, windows) keep a dark colour under any paint.</summary>
    private static readonly Color Trim = new(0.09f, 0.1f, 0.11f);

    /// <summary>
    /// The whole car in one mesh, standing on the ground at y = 0, front towards +Z: body and
    /// cabin take the paint, wheels and a window band stay dark. One mesh keeps it one draw call.
    /// </summary>
    internal Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        void Add(Vector3 center, Vector3 half, Color tint)
        {
            b.Tint = tint;
            b.Box(center, half * 2f, faces: BoxFaces.All);
        }
        Add(new Vector3(0, WheelLift + BodyHeight / 2f, 0), new Vector3(Width, BodyHeight, Length) / 2f, Color.White);
        Add(new Vector3(0, WheelLift + BodyHeight + CabinHeight / 2f, CabinShift), new Vector3(Width * 0.86f, CabinHeight, CabinLength) / 2f, Color.White);
        var wheelHalf = new Vector3(0.13f, 0.33f, 0.33f);
        var axle = Length / 2f - 0.85f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var end in (ReadOnlySpan<float>)[-1f, 1f])
                Add(new Vector3(side * (Width / 2f - wheelHalf.X), 0.33f, end * axle), wheelHalf, Trim);
        Add(new Vector3(0, WheelLift + BodyHeight + CabinHeight * 0.55f, CabinShift),
            new Vector3(Width * 0.88f, CabinHeight * 0.6f, CabinLength * 1.02f) / 2f, Trim);
        return b.Build(Name);
    }
}
