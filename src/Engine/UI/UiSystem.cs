using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Canvases and widgets: lays them out against the screen size, routes pointer and touch
/// events to the top-most widget that takes them, and moves keyboard and gamepad focus.
/// Works without a window: set <see cref="ScreenSize"/> and script the pointers through the input.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    private readonly InputSystem input;
    private readonly List<Canvas> canvases = new();
    private readonly List<Widget> drawList = new();
    private readonly List<Component> scratch = new();
    private readonly List<IPointerHandler> handlers = new();
    private readonly Dictionary<int, GameObject> captures = new();
    private readonly Dictionary<int, int> listCaptures = new();
    private readonly List<IFocusable> focusables = new();
    private int registerCounter;
    private Vector2 screenSize = ReferenceResolution;

    internal UiSystem(InputSystem input) => this.input = input;

    /// <summary>The window's size in pixels; the window sets it every frame, tests set it themselves.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            screenSize = new Vector2(Math.Max(1f, value.X), Math.Max(1f, value.Y));
            input.ScreenHeight = screenSize.Y;
        }
    }

    /// <summary>Pixels per reference pixel (canvases with the default match).</summary>
    public float Scale => Widget.ScaleFor(screenSize);

    /// <summary>
    /// Device pixels per screen pixel: the desktop's scale (2 on a "200 %" display). The window's
    /// screen size is in the desktop's scaled units, so the layout follows the display's scale by
    /// itself; text is rasterised at this many times its size to stay sharp.
    /// </summary>
    public float DisplayScale
    {
        get => displayScale;
        set => displayScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 4f) : 1f;
    }

    private float displayScale = 1f;

    /// <summary>The object whose handlers the mouse is over (for hover looks).</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The option under the mouse in the open drop-down list, or −1.</summary>
    public int HoveredItem { get; private set; } = -1;

    /// <summary>The drop-down whose list is open, drawn and hit on top of everything.</summary>
    public Dropdown? OpenDropdown { get; internal set; }

    internal IFocusable? Focused { get; private set; }

    /// <summary>Drops the keyboard focus (an overlay came up over the focused control).</summary>
    internal void ClearFocus() => Focused = null;

    /// <summary>The widget holding keyboard focus, if any.</summary>
    public Widget? FocusedWidget => Focused?.FocusWidget;

    /// <summary>
    /// Gives the keyboard and pad focus to a control that takes it (a button, a slider, a drop-down)
    /// and can be used now; anything else leaves the focus where it is. A panel that opens over play
    /// focuses its first choice, so that the arrows, which drive the game until then, move between
    /// its buttons at once.
    /// </summary>
    public bool Focus(Component control)
    {
        if (control is not IFocusable { IsInteractable: true } f) return false;
        Focused = f;
        return true;
    }

    /// <summary>Visible widgets in drawing order (lowest canvas first, parents before children).</summary>
    public IReadOnlyList<Widget> DrawList => drawList;

    internal List<Widget> DrawListMutable => drawList;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.RegisterIndex = registerCounter++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Routes pointer and touch events to widgets; runs before Update.</summary>
    internal void Update()
    {
        if (input.DeviceScreenSize is { } size) ScreenSize = size;
        RebuildDrawList();
        if (OpenDropdown is { IsInteractable: false }) OpenDropdown = null;
        var events = input.FrameEventList;
        for (var i = 0; i < events.Count; i++) Route(events[i]);
        UpdateHover();
        UpdateFocus();
    }

    /// <summary>The top-most widget at a screen point that takes touches, or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (!w.RaycastTarget || !w.IsActiveAndEnabled) continue;
            if (!w.ScreenRect.Contains(point)) continue;
            if (!GroupsAllowRaycast(w.GameObject)) continue;
            return w;
        }
        return null;
    }

    /// <summary>Collects the visible widgets again; the renderer calls this before drawing.</summary>
    internal void RebuildDrawList()
    {
        drawList.Clear();
        // Insertion sort: few canvases, stable by registration, no allocation.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) Visit(c.Transform, root: true);
        if (Focused is { } f && (f.FocusWidget is not { IsActiveAndEnabled: true } || !f.IsInteractable)) Focused = null;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegisterIndex.CompareTo(b.RegisterIndex);

    private void Visit(Transform t, bool root)
    {
        var o = t.GameObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        if (!root)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { Enabled: true }) return; // a nested canvas draws as its own root
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Widget { Enabled: true } w) drawList.Add(w);
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), root: false);
    }

    private void Route(PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                Focused = null;
                if (OpenDropdown is { } open)
                {
                    // The open list lies over everything; a press elsewhere only closes it.
                    input.SetPointerOverUi(e.PointerId, true);
                    var item = open.ItemAt(e.Position);
                    if (item >= 0) listCaptures[e.PointerId] = item;
                    else open.Hide();
                    return;
                }
                var hit = HitTest(e.Position);
                if (hit is null) return;
                input.SetPointerOverUi(e.PointerId, true);
                var target = FindHandlerObject(hit.GameObject);
                if (target is null) return; // taken but unhandled: nothing beneath sees it
                captures[e.PointerId] = target;
                CollectHandlers(target);
                for (var i = 0; i < handlers.Count; i++) handlers[i].OnPointerDown(e);
                break;
            case PointerEventKind.Move:
                if (!captures.TryGetValue(e.PointerId, out var dragged)) return;
                CollectHandlers(dragged);
                for (var i = 0; i < handlers.Count; i++) handlers[i].OnPointerDrag(e);
                break;
            case PointerEventKind.Up:
                if (listCaptures.Remove(e.PointerId, out var pressedItem))
                {
                    if (OpenDropdown is { } dd && dd.ItemAt(e.Position) == pressedItem) dd.Choose(pressedItem);
                    return;
                }
                if (!captures.Remove(e.PointerId, out var released)) return;
                var over = HitTest(e.Position) is { } upHit && IsSelfOrDescendant(upHit.GameObject, released);
                CollectHandlers(released);
                for (var i = 0; i < handlers.Count; i++) handlers[i].OnPointerUp(e, over);
                break;
        }
    }

    private void UpdateHover()
    {
        HoveredItem = -1;
        if (input.MousePosition is not { } m)
        {
            Hovered = null;
            return;
        }
        if (OpenDropdown is { } open)
        {
            HoveredItem = open.ItemAt(m);
            Hovered = null;
            return;
        }
        Hovered = HitTest(m) is { } w ? FindHandlerObject(w.GameObject) : null;
    }

    private void UpdateFocus()
    {
        var tab = input.GetKeyDown(KeyCode.Tab);
        var back = tab && (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift));
        int dx = 0, dy = 0;
        if (input.GetPadButtonDown(PadButton.DpadDown)) dy = 1;
        if (input.GetPadButtonDown(PadButton.DpadUp)) dy = -1;
        if (input.GetPadButtonDown(PadButton.DpadLeft)) dx = -1;
        if (input.GetPadButtonDown(PadButton.DpadRight)) dx = 1;
        if (Focused is not null)
        {
            // The arrows may drive a game too; they move the focus only once something is focused.
            if (input.GetKeyDown(KeyCode.DownArrow)) dy = 1;
            if (input.GetKeyDown(KeyCode.UpArrow)) dy = -1;
            if (input.GetKeyDown(KeyCode.LeftArrow)) dx = -1;
            if (input.GetKeyDown(KeyCode.RightArrow)) dx = 1;
        }
        if (!tab && dx == 0 && dy == 0)
        {
            if (Focused is { } f && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetPadButtonDown(PadButton.FaceDown)))
                f.Submit();
            return;
        }
        if (Focused is { } cur && !tab && cur.Move(dx, dy)) return;
        CollectFocusables();
        if (focusables.Count == 0) return;
        if (tab || Focused is null)
        {
            var idx = Focused is null ? -1 : focusables.IndexOf(Focused);
            if (Focused is null && back) idx = 0;
            Focused = focusables[((idx + (back ? -1 : 1)) % focusables.Count + focusables.Count) % focusables.Count];
            return;
        }
        Focused = Nearest(Focused, new Vector2(dx, dy)) ?? Focused;
    }

    private void CollectFocusables()
    {
        focusables.Clear();
        foreach (var w in drawList)
        {
            var comps = w.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IFocusable f || !f.IsInteractable || focusables.Contains(f)) continue;
                if (f.FocusWidget is not { } fw) continue;
                // Only what the player can see and reach: not hidden under a popup.
                if (HitTest(fw.ScreenRect.Center) is not { } top || !IsSelfOrDescendant(top.GameObject, fw.GameObject)) continue;
                focusables.Add(f);
            }
        }
        focusables.Sort(static (a, b) =>
        {
            var ca = a.FocusWidget!.ScreenRect.Center;
            var cb = b.FocusWidget!.ScreenRect.Center;
            var rowA = MathF.Round(ca.Y / 16f);
            var rowB = MathF.Round(cb.Y / 16f);
            return rowA != rowB ? rowA.CompareTo(rowB) : ca.X.CompareTo(cb.X);
        });
    }

    private IFocusable? Nearest(IFocusable from, Vector2 dir)
    {
        var origin = from.FocusWidget!.ScreenRect.Center;
        IFocusable? best = null;
        var bestScore = float.MaxValue;
        foreach (var f in focusables)
        {
            if (f == from) continue;
            var d = f.FocusWidget!.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = f;
            }
        }
        return best;
    }

    private GameObject? FindHandlerObject(GameObject from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler && comps[i].IsActiveAndEnabled) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private void CollectHandlers(GameObject o)
    {
        handlers.Clear();
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHandler h && comps[i].IsActiveAndEnabled) handlers.Add(h);
    }

    private static bool IsSelfOrDescendant(GameObject o, GameObject ancestor)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    /// <summary>No enabled canvas group at or above the object forbids interaction.</summary>
    public static bool GroupsAllowInteraction(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    public static bool GroupsAllowRaycast(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return false;
        return true;
    }

    /// <summary>Product of the opacities of the enabled canvas groups at and above the object.</summary>
    public static float GroupAlpha(GameObject o)
    {
        var a = 1f;
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
        return a;
    }
}
