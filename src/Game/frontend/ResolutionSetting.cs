using Engine.Core;
using Engine.Store;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// The 3D view's resolution (<see cref="PrefKeys.RenderResolution"/>): Auto follows the frame
/// time, or a fixed share of the window's width and height.
/// </summary>
public sealed class ResolutionSetting : Component
{
    public const int Auto = 0;

    private static readonly float?[] Scales = [null, 1f, 0.85f, 0.7f];

    /// <summary>The choices as the player reads them: Auto, then each share in per cent.</summary>
    public static string[] Names => Array.ConvertAll(Scales, s => s is { } scale ? Texts.Format("settings.percent", scale * 100f) : Texts.Get("display.resolution_auto"));

    public Dropdown? resolution;

    protected override void Start()
    {
        if (resolution is not null) resolution.Value = Stored(PrefsManager.Store);
        ApplyStored(PrefsManager.Store, Runtime);
    }

    /// <summary>The stored choice; anything out of range counts as Auto.</summary>
    public static int Stored(PrefStore prefs)
    {
        var v = prefs.Get(PrefKeys.RenderResolution);
        return v >= 0 && v < Scales.Length ? v : Auto;
    }

    public static void ApplyStored(PrefStore prefs, Runtime runtime) => runtime.Quality.FixedRenderScale = Scales[Stored(prefs)];

    public void Resolution(int index)
    {
        if (index < 0 || index >= Scales.Length) return;
        PrefsManager.Store.Set(PrefKeys.RenderResolution, index);
        Runtime.Quality.FixedRenderScale = Scales[index];
    }
}
