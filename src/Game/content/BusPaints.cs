using Engine.Rendering;

namespace Game.Content;

/// <summary>A paint a bus can be given: its name (for its material), the key of the name the player reads, and its colour.</summary>
public sealed record BusPaint(string Name, string TextKey, Color Color)
{
    public string DisplayName => Game.Core.Texts.Get(TextKey);
}

/// <summary>
/// The paints offered for each bus: its factory paint first, then the depot's colours that do
/// not look like it. Every bus gets at least four.
/// </summary>
public static class BusPaints
{
    public static readonly IReadOnlyList<BusPaint> Depot =
    [
        new("Sunflower", "paint.sunflower", new Color(0.96f, 0.76f, 0.1f)),
        new("Post-box red", "paint.post_box_red", new Color(0.8f, 0.12f, 0.12f)),
        new("Harbour blue", "paint.harbour_blue", new Color(0.1f, 0.4f, 0.78f)),
        new("Park green", "paint.park_green", new Color(0.15f, 0.58f, 0.3f)),
        new("Tangerine", "paint.tangerine", new Color(0.98f, 0.45f, 0.1f)),
        new("Snow white", "paint.snow_white", new Color(0.93f, 0.94f, 0.95f)),
        new("Night grey", "paint.night_grey", new Color(0.22f, 0.24f, 0.28f)),
        new("Royal purple", "paint.royal_purple", new Color(0.4f, 0.22f, 0.6f)),
    ];

    /// <summary>How far apart two colours must be (sum of channel differences) to count as different.</summary>
    public const float Distinct = 0.35f;

    public static IReadOnlyList<BusPaint> For(BusModel bus)
    {
        var list = new List<BusPaint> { new("Factory", "paint.factory", bus.Paint) };
        foreach (var p in Depot)
            if (Difference(p.Color, bus.Paint) >= Distinct) list.Add(p);
        return list;
    }

    /// <summary>
    /// The paints of <paramref name="bus"/> as materials: the bus's own <paramref name="factory"/>
    /// material first, so that choosing it puts the bus back as built, then one new material each.
    /// </summary>
    public static Material[] Materials(BusModel bus, Material factory)
    {
        var paints = For(bus);
        var materials = new Material[paints.Count];
        materials[0] = factory;
        for (var i = 1; i < paints.Count; i++) materials[i] = new Material { Name = "bus paint " + paints[i].Name, Color = paints[i].Color };
        return materials;
    }

    private static float Difference(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
