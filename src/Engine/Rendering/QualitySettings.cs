namespace Engine.Rendering;

public enum ShadowQuality
{
    None = 0,

    /// <summary>A soft dark disc under each moving object.</summary>
    Blob = 1,

    /// <summary>The object's outline cast along the sun onto the ground.</summary>
    Cast = 2,
}

/// <summary>
/// What one quality level turns on. <see cref="RenderScale"/> is the highest share of the window's
/// width and height the 3D view is drawn at when the resolution follows the frame time (the
/// lowest levels stay below the full window, which the software rasteriser pays much less for).
/// <see cref="SmoothEdges"/> smooths the picture's edges in a pass after drawing.
/// </summary>
public sealed record QualityLevel(string Name, ShadowQuality Shadows, bool SmoothEdges, float DrawDistance, int Detail, float RenderScale = 1f);

/// <summary>The engine's graphics quality levels, 0 (lowest) to 5, and the render resolution.</summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <summary>Draw distance caps the camera's far clip; detail hides small props below it.</summary>
    public static readonly QualityLevel[] Levels =
    [
        new(Names[0], ShadowQuality.None, false, 180f, 0, 0.7f),
        new(Names[1], ShadowQuality.Blob, false, 260f, 1, 0.85f),
        new(Names[2], ShadowQuality.Cast, false, 340f, 2),
        new(Names[3], ShadowQuality.Cast, true, 450f, 3),
        new(Names[4], ShadowQuality.Cast, true, 600f, 4),
        new(Names[5], ShadowQuality.Cast, true, 800f, 5),
    ];

    private int level = 1;

    public int Level
    {
        get => level;
        set
        {
            var v = Math.Clamp(value, 0, Names.Length - 1);
            if (v == level) return;
            level = v;
            Changed?.Invoke(level);
        }
    }

    public QualityLevel Current => Levels[level];

    /// <summary>
    /// The share of the window the 3D view is drawn at, fixed by the player (0.5 to 1), or null
    /// to follow the frame time up to the level's <see cref="QualityLevel.RenderScale"/>.
    /// </summary>
    public float? FixedRenderScale { get; set; }

    public event Action<int>? Changed;
}
