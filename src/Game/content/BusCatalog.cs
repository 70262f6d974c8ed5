using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The buses in garage order; index n is bus number n everywhere (store keys, garage, level).
/// Stats are the garage's display values (top speed in km/h, handling, road grip), rising with price.
/// The first bus is free; the second costs less than the three first levels are sure to pay
/// (at least 14,912 with the starting cash), the rest more and more.
/// </summary>
public static class BusCatalog
{
    public static readonly IReadOnlyList<BusModel> Buses =
    [
        new("City Hopper", 0, 27,
            new BusBody(BusKind.Midi, 9.6f, 2.35f, 2.95f, 2.15f, 0.34f, 1.12f, 2.48f, [0.98f, 5.15f], 1.1f),
            new Color(0.98f, 0.68f, 0.08f), new Color(0.3f, 0.32f, 0.36f),
            72f, 700f, 7f, new BusTuning(10500f, 160f, 72f, 38f, 4.6f, 1.95f, 0.42f, 6.3f, 1.0f, DragArea: 4.8f, CenterOfMassHeight: 0.85f)) { TextKey = "bus.city_hopper" },
        new("Metro Classic", 14500, 35,
            new BusBody(BusKind.LowFloor, 11.95f, 2.55f, 3.1f, 2.7f, 0.34f, 1.15f, 2.55f, [1.05f, 5.2f, 9.85f]),
            new Color(0.8f, 0.12f, 0.12f), new Color(0.95f, 0.95f, 0.95f),
            75f, 820f, 8f, new BusTuning(15000f, 220f, 75f, 34.5f, 5.845f, 2.1f, 0.48f, 6.5f, 1.0f, DragArea: 5.6f)) { TextKey = "bus.metro_classic" },
        new("Volt Line", 40000, 37,
            new BusBody(BusKind.Electric, 12.15f, 2.55f, 3.3f, 2.75f, 0.34f, 1.1f, 2.5f, [1.1f, 5.6f], 1.25f),
            new Color(0.1f, 0.6f, 0.5f), new Color(0.93f, 0.95f, 0.96f),
            78f, 900f, 8.5f, new BusTuning(16500f, 240f, 78f, 34.5f, 5.9f, 2.1f, 0.48f, 6.5f, 1.02f, DragArea: 5.5f, CenterOfMassHeight: 0.95f, Electric: true)) { TextKey = "bus.volt_line" },
        new("Twin Deck", 70000, 67,
            new BusBody(BusKind.DoubleDecker, 11.2f, 2.55f, 4.3f, 2.5f, 0.34f, 1.0f, 2.15f, [1.0f, 5.0f]),
            new Color(0.12f, 0.3f, 0.68f), new Color(0.95f, 0.9f, 0.72f),
            80f, 960f, 9.2f, new BusTuning(17500f, 235f, 80f, 34.5f, 5.6f, 2.1f, 0.48f, 6.3f, 1.0f, DragArea: 7f, CenterOfMassHeight: 1.05f)) { TextKey = "bus.twin_deck" },
        new("Grand Express", 120000, 53,
            new BusBody(BusKind.Coach, 12.9f, 2.55f, 3.6f, 2.65f, 1.25f, 1.55f, 3.05f, [1.05f], 0.95f),
            new Color(0.9f, 0.91f, 0.93f), new Color(0.36f, 0.2f, 0.58f),
            88f, 1000f, 10f, new BusTuning(17500f, 300f, 88f, 34.5f, 6.3f, 2.1f, 0.5f, 6.5f, 1.05f, DragArea: 5f, CenterOfMassHeight: 1.1f)) { TextKey = "bus.grand_express" },
    ];

    public static BusModel Get(int index) => Buses[Math.Clamp(index, 0, Buses.Count - 1)];
}
