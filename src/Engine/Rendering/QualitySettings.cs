namespace Engine;

/// <summary>The engine's graphics quality levels, 0 (lowest) to 5.</summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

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

    public event Action<int>? Changed;
}
