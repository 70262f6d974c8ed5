using Engine.Core;
using Engine.Hosting;
using Engine.Store;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// Fullscreen or windowed and the window size, stored under keys of the desktop version
/// ("displayFullscreen" 1 = fullscreen, "displayWindowSize" an index into <see cref="Sizes"/>).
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

    [NotCopied] private bool shownFullscreen;

    protected override void Start()
    {
        if (windowSize is not null) windowSize.Value = StoredSize(PrefsManager.Store);
        SetLook(IsFullscreen());
    }

    /// <summary>
    /// The switch shows the window as it is: F11 switches the window without this panel, so the
    /// panel follows (and stores the player's latest choice, for the next start).
    /// </summary>
    protected override void Update()
    {
        if (Window is not { } w || w.IsFullscreen == shownFullscreen) return;
        PrefsManager.Store.Set(PrefKeys.DisplayFullscreen, w.IsFullscreen ? 1 : 0);
        SetLook(w.IsFullscreen);
    }

    /// <summary>The window's own state; without a window, the stored choice.</summary>
    private bool IsFullscreen() => Window?.IsFullscreen ?? PrefsManager.Store.Get(PrefKeys.DisplayFullscreen) == 1;

    public static int StoredSize(PrefStore prefs) => Math.Clamp(prefs.Get(PrefKeys.DisplayWindowSize), 0, Sizes.Length - 1);

    /// <summary>Applies the stored choice to a window; called once at start-up.</summary>
    public static void ApplyStored(PrefStore prefs, IWindowMode? window)
    {
        if (window is null) return;
        var (w, h) = Sizes[StoredSize(prefs)];
        if (prefs.Get(PrefKeys.DisplayFullscreen) == 1) window.SetFullscreen(true);
        else window.SetSize(w, h);
    }

    public void ToggleFullscreen()
    {
        var next = IsFullscreen() ? 0 : 1;
        PrefsManager.Store.Set(PrefKeys.DisplayFullscreen, next);
        SetLook(next == 1);
        if (Window is not { } w) return;
        w.SetFullscreen(next == 1);
        if (next == 0) w.SetSize(Sizes[StoredSize(PrefsManager.Store)].Width, Sizes[StoredSize(PrefsManager.Store)].Height);
    }

    public void WindowSize(int index)
    {
        if (index < 0 || index >= Sizes.Length) return;
        PrefsManager.Store.Set(PrefKeys.DisplayWindowSize, index);
        if (Window is { IsFullscreen: false } w) w.SetSize(Sizes[index].Width, Sizes[index].Height);
    }

    private void SetLook(bool on)
    {
        shownFullscreen = on;
        if (fullscreen?.GetComponent<Image>() is { } img) img.Sprite = on ? spriteOn : spriteOff;
    }
}
