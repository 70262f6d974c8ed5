using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The buses in garage order; index n is bus number n everywhere (store keys, garage, level).
/// Stats are the garage's display values (speed in km/h-ish, handling, road grip), rising with price.
/// </summary>
public static class BusCatalog
{
    public static readonly IReadOnlyList<BusModel> Buses =
    [
        new("City Hopper", 0, 12, 10.6f, 2.5f, 3.0f, new Color(0.95f, 0.75f, 0.1f), new Color(0.15f, 0.15f, 0.17f),
            55f, 700f, 7f, new BusTuning(9500f, 160f, 70f, 40f, 5.0f, 2.1f, 0.46f, 5.5f, 1.0f)),
        new("Metro Classic", 20000, 16, 11.95f, 2.55f, 3.08f, new Color(0.8f, 0.12f, 0.12f), new Color(0.95f, 0.95f, 0.95f),
            62f, 820f, 8f, new BusTuning(11000f, 200f, 76f, 38f, 5.845f, 2.1f, 0.48f, 6.0f, 1.05f)),
        new("Harbour Line", 45000, 18, 12.3f, 2.55f, 3.1f, new Color(0.1f, 0.42f, 0.75f), new Color(0.9f, 0.92f, 0.95f),
            68f, 900f, 8.5f, new BusTuning(11800f, 220f, 80f, 38f, 6.0f, 2.12f, 0.48f, 6.3f, 1.1f)),
        new("Green Arrow", 80000, 20, 12.8f, 2.55f, 3.2f, new Color(0.15f, 0.6f, 0.3f), new Color(0.95f, 0.95f, 0.9f),
            74f, 960f, 9.2f, new BusTuning(12400f, 250f, 85f, 37f, 6.2f, 2.12f, 0.5f, 6.6f, 1.15f)),
        new("Grand Express", 150000, 24, 13.5f, 2.55f, 3.4f, new Color(0.35f, 0.2f, 0.55f), new Color(0.85f, 0.75f, 0.35f),
            82f, 1000f, 10f, new BusTuning(13500f, 290f, 90f, 38f, 6.6f, 2.14f, 0.5f, 7.0f, 1.2f)),
    ];

    public static BusModel Get(int index) => Buses[Math.Clamp(index, 0, Buses.Count - 1)];
}
