using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The shared materials of the city and its furniture. Static batching merges everything that
/// uses the same material, so builders tint with vertex colours rather than making new materials.
/// </summary>
public static class ContentMaterials
{
    public static readonly Material Asphalt = new() { Name = "asphalt", Texture = ContentTextures.Asphalt };
    public static readonly Material Paving = new() { Name = "paving", Texture = ContentTextures.Paving };
    public static readonly Material Grass = new() { Name = "grass", Texture = ContentTextures.Grass };

    /// <summary>White vertex-coloured surfaces: kerbs, paint, roofs, poles, bodies.</summary>
    public static readonly Material Plain = new() { Name = "plain" };

    public static readonly Material Office = new() { Name = "office", Texture = ContentTextures.OfficeWindows, Shader = "Facade" };
    public static readonly Material Flats = new() { Name = "flats", Texture = ContentTextures.FlatWindows, Shader = "Facade" };
    public static readonly Material Shops = new() { Name = "shops", Texture = ContentTextures.Shopfront, Shader = "Facade" };

    /// <summary>Tinted see-through glass: bus windows, shelter panes.</summary>
    public static readonly Material Glass = new() { Name = "glass", Color = new Color(0.3f, 0.4f, 0.46f, 0.5f), Shader = "Transparent" };

    /// <summary>Road paint is a touch emissive so it stays readable in the fog.</summary>
    public static readonly Material Paint = new() { Name = "paint", Emission = 0.15f };

    /// <summary>Glowing parts: lamp heads, lit signal lamps, bay arrows.</summary>
    public static readonly Material Glow = new() { Name = "glow", Shader = "Unlit" };

    public static readonly Material SignalRed = new() { Name = "signal red", Color = new Color(1f, 0.12f, 0.08f), Shader = "Unlit" };
    public static readonly Material SignalAmber = new() { Name = "signal amber", Color = new Color(1f, 0.7f, 0.05f), Shader = "Unlit" };
    public static readonly Material SignalGreen = new() { Name = "signal green", Color = new Color(0.1f, 1f, 0.45f), Shader = "Unlit" };
}
