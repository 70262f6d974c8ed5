using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// The settings' display page: window, borderless or exclusive full screen (one setting with F11
/// and the main panel's switch, "displayFullscreen" and "displayBorderless"), the frame rate
/// ("displayFrameRate") and the unit of speeds ("speedUnit"). Changes are stored and applied at once.
/// </summary>
public sealed class DisplayPage : Component
{
    public static string[] ModeNames => [Texts.Get("display.window"), Texts.Get("display.borderless"), Texts.Get("display.fullscreen")];

    /// <summary>One highlight behind each mode's button, by <see cref="DisplayMode"/>; the one in use shows.</summary>
    public GameObject[] modeHighlights = [];
    public Dropdown? frameRate;
    public Dropdown? speedUnit;

    /// <summary>The window to change; left empty, the runtime's (none headless: then only the keys are stored).</summary>
    [NotCopied] public IWindowMode? window;

    [NotCopied] private DisplayMode shown = (DisplayMode)(-1);

    private IWindowMode? Window => window ?? GameObject.Runtime?.Window;

    protected override void OnEnable()
    {
        var prefs = PrefsManager.Store;
        frameRate?.SetValueWithoutNotify(WindowPrefs.StoredFrameRate(prefs));
        speedUnit?.SetValueWithoutNotify(SpeedUnits.Stored(prefs));
        Highlight(Current);
    }

    // F11 may change the window while the page is open.
    protected override void Update()
    {
        if (Current != shown) Highlight(Current);
    }

    /// <summary>The mode as the window is now; without a window, as stored.</summary>
    public DisplayMode Current => Window?.Display ?? WindowPrefs.StoredDisplay(PrefsManager.Store);

    /// <summary>A mode button: 0 window, 1 borderless, 2 exclusive full screen.</summary>
    public void SetDisplay(int mode)
    {
        if (mode is < 0 or > 2) return;
        var m = (DisplayMode)mode;
        var prefs = PrefsManager.Store;
        prefs.Set(PrefKeys.DisplayFullscreen, m == DisplayMode.Window ? 0 : 1);
        // Back to the window keeps what full screen means for the next F11.
        if (m != DisplayMode.Window) prefs.Set(PrefKeys.DisplayBorderless, m == DisplayMode.Borderless);
        if (Window is { } w)
        {
            if (m != DisplayMode.Window) w.FullscreenKind = m;
            w.SetDisplay(m);
        }
        Highlight(m);
    }

    public void FrameRate(int index)
    {
        if (index < 0 || index >= WindowPrefs.FrameRates.Length) return;
        PrefsManager.Store.Set(PrefKeys.DisplayFrameRate, index);
        var (_, vsync, cap) = WindowPrefs.FrameRates[index];
        Window?.SetFrameRate(vsync, cap);
    }

    public void SpeedUnit(int unit)
    {
        if (unit is SpeedUnits.Kmh or SpeedUnits.Mph) PrefsManager.Store.Set(PrefKeys.SpeedUnit, unit);
    }

    private void Highlight(DisplayMode mode)
    {
        shown = mode;
        for (var i = 0; i < modeHighlights.Length; i++) modeHighlights[i]?.SetActive(i == (int)mode);
    }
}
