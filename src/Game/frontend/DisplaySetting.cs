using Engine.Core;
using Engine.Hosting;
using Engine.Store;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// Fullscreen or windowed and the window size, stored under keys of the desktop version
/// ("displayFullscreen" 1 = fullscreen, "displayWindowSize" an index into <see cref="Sizes"/>).
/// The switch and F11 are one setting: the switch shows the window as it is, and the window
/// host keeps what F11 does under the same key (<see cref="WindowPrefs"/>).
/// </summary>
public sealed class DisplaySetting : Component
{
    public static readonly (int Width, int Height)[] Sizes = [(1024, 576), (1280, 720), (1600, 900), (1920, 1080)];

    public Button? fullscreen;
    public Dropdown? windowSize;
    public Sprite? spriteOn;
    public Sprite? spriteOff;

    /// <summary>The window to change; left empty, the runtime's window (none headless: then only the keys are stored).</summary>
    [NotCopied] public IWindowMode? window;

    private IWindowMode? Window => window ?? GameObject.Runtime?.Window;

    public static IReadOnlyList<string> SizeNames()
    {
        var names = new List<string>(Sizes.Length);
        foreach (var (w, h) in Sizes) names.Add(w + " × " + h);
        return names;
    }

    [NotCopied] private bool shown;

    protected override void Start()
    {
        if (windowSize is not null) windowSize.Value = StoredSize(PrefsManager.Store);
        SetLook(IsOn);
    }

    // F11 may change the window while the panel is open.
    protected override void Update()
    {
        if (IsOn != shown) SetLook(IsOn);
    }

    /// <summary>Full screen as the window is now; without a window, as stored.</summary>
    private bool IsOn => Window?.IsFullscreen ?? PrefsManager.Store.Get(PrefKeys.DisplayFullscreen) == 1;

    public static int StoredSize(PrefStore prefs) => Math.Clamp(prefs.Get(PrefKeys.DisplayWindowSize), 0, Sizes.Length - 1);

    /// <summary>The switch: full screen (of the kind chosen on the display page) or back to the window as it was.</summary>
    public void ToggleFullscreen()
    {
        var next = !IsOn;
        PrefsManager.Store.Set(PrefKeys.DisplayFullscreen, next ? 1 : 0);
        Window?.SetFullscreen(next);
        SetLook(next);
    }

    public void WindowSize(int index)
    {
        if (index < 0 || index >= Sizes.Length) return;
        PrefsManager.Store.Set(PrefKeys.DisplayWindowSize, index);
        if (Window is { IsFullscreen: false } w) w.SetSize(Sizes[index].Width, Sizes[index].Height);
    }

    private void SetLook(bool on)
    {
        shown = on;
        if (fullscreen?.GetComponent<Image>() is { } img) img.Sprite = on ? spriteOn : spriteOff;
    }
}
