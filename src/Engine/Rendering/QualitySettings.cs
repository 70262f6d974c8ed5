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
/// What one quality level turns on. <see cref="RenderScale"/> below 1 draws the 3D view into a smaller
/// picture that is stretched to the window, which the software rasteriser pays much less for.
/// </summary>
public sealed record QualityLevel(string Name, ShadowQuality Shadows, int Msaa, float DrawDistance, int Detail, float RenderScale = 1f);

/// <summary>The engine's graphics quality levels, 0 (lowest) to 5.</summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <summary>
    /// Draw distance caps the camera's far clip; detail hides small props below it. Anti-aliasing
    /// needs a new window, so it takes effect on the next start.
    /// </summary>
    public static readonly QualityLevel[] Levels =
    [
        new(Names[0], ShadowQuality.None, 0, 180f, 0, 0.7f),
        new(Names[1], ShadowQuality.Blob, 0, 260f, 1, 0.85f),
        new(Names[2], ShadowQuality.Cast, 0, 340f, 2),
        new(Names[3], ShadowQuality.Cast, 4, 450f, 3),
        new(Names[4], ShadowQuality.Cast, 4, 600f, 4),
        new(Names[5], ShadowQuality.Cast, 4, 800f, 5),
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

    public event Action<int>? Changed;
}
