using Engine;

namespace Game;

/// <summary>
/// Keyboard and gamepad for the menus: Escape (or the pad's B) closes the top popup or goes back
/// one panel; arrows, Tab or the stick move a focus frame over the buttons of the top layer;
/// Return (or the pad's A) presses the focused button.
/// </summary>
public sealed class MenuNavigator : Component
{
    public const int KeyTab = 9, KeyReturn = 13, KeyEscape = 27, PadSubmit = 330, PadBack = 331;

    public MenuManager? menu;

    /// <summary>Popups from the bottom up: the last open one is the top.</summary>
    public GameObject[] popups = [];
    public Image? focusFrame;

    [NotCopied] private readonly List<Button> candidates = new();
    [NotCopied] private Button? focused;
    [NotCopied] private GameObject? focusedLayer;
    private float lastHorizontal, lastVertical;

    public Button? Focused => focused;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(KeyEscape) || input.GetKeyDown(PadBack))
        {
            Back();
            return;
        }

        var step = 0;
        var h = input.GetAxis("Horizontal");
        var v = input.GetAxis("Vertical");
        if ((h > 0.5f && lastHorizontal <= 0.5f) || (v < -0.5f && lastVertical >= -0.5f) || input.GetKeyDown(KeyTab)) step = 1;
        else if ((h < -0.5f && lastHorizontal >= -0.5f) || (v > 0.5f && lastVertical <= 0.5f)) step = -1;
        lastHorizontal = h;
        lastVertical = v;

        var layer = TopLayer();
        if (layer != focusedLayer || (focused is not null && !Usable(focused)))
        {
            focused = null;
            focusedLayer = layer;
            HideFrame();
        }
        if (step != 0 && layer is not null) Move(layer, step);
        if (focused is not null && (input.GetKeyDown(KeyReturn) || input.GetKeyDown(PadSubmit))) focused.OnClick.Invoke();
    }

    /// <summary>What Escape does: the top popup closes, else the menu steps back one panel.</summary>
    public void Back()
    {
        for (var i = popups.Length - 1; i >= 0; i--)
        {
            if (popups[i] is { ActiveSelf: true } p)
            {
                p.SetActive(false);
                MainMenuAudioManager.Click("Button Click");
                return;
            }
        }
        if (RatingManager.Instance?.RatePanel is { ActiveInHierarchy: true } prompt)
        {
            prompt.SetActive(false);
            return;
        }
        if (menu is null || menu.LoadingPanel is { ActiveSelf: true }) return;
        if (menu.GaragePanel is { ActiveSelf: true }) menu.BackToLevel();
        else if (menu.levelPanel is { ActiveSelf: true }) menu.BackToMenu();
        else menu.GameExitPopUp();
    }

    private GameObject? TopLayer()
    {
        if (RatingManager.Instance?.RatePanel is { ActiveInHierarchy: true } prompt) return prompt;
        for (var i = popups.Length - 1; i >= 0; i--)
            if (popups[i] is { ActiveSelf: true } p) return p;
        if (menu is null || menu.LoadingPanel is { ActiveSelf: true }) return null;
        if (menu.GaragePanel is { ActiveSelf: true }) return menu.GaragePanel;
        if (menu.levelPanel is { ActiveSelf: true }) return menu.levelPanel;
        return menu.menuPanel is { ActiveSelf: true } ? menu.menuPanel : null;
    }

    private void Move(GameObject layer, int step)
    {
        candidates.Clear();
        layer.GetComponentsInChildren(candidates);
        for (var i = candidates.Count - 1; i >= 0; i--)
            if (!Usable(candidates[i])) candidates.RemoveAt(i);
        if (candidates.Count == 0) return;
        var at = focused is null ? -1 : candidates.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        focused = candidates[next];
        ShowFrame(focused);
    }

    private static bool Usable(Button b) => b.Interactable && b.IsActiveAndEnabled;

    private void ShowFrame(Button target)
    {
        if (focusFrame is null) return;
        var size = target.GetComponent<Widget>()?.Size ?? new System.Numerics.Vector2(100, 60);
        focusFrame.Transform.SetParent(target.Transform, keepWorld: false);
        MenuUi.Place(focusFrame, -6, -6, size.X + 12, size.Y + 12);
        focusFrame.GameObject.SetActive(true);
    }

    private void HideFrame()
    {
        if (focusFrame is null) return;
        focusFrame.GameObject.SetActive(false);
        focusFrame.Transform.SetParent(Transform, keepWorld: false);
    }
}
