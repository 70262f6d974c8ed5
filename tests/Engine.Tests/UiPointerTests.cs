/*
 * Checks how pointer, mouse and keyboard input reaches widgets: which one a press hits, what
 * blocks it, and how buttons, sliders, dropdowns and touch triggers respond. A test builds its
 * widgets in the HeadlessRun callback, attaches listeners that count or log, feeds input through
 * Runtime.Input and runs a frame so that it is routed before the result is read. UiFixture.Tap
 * does a press and a release with a frame after each. Positions are written as screen pixels that
 * match the 1280 by 720 reference units one to one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests;

public class UiPointerTests
{
    [Fact]
    public void Click_OverlappingButtons_OnlyTopMostFires()
    {
        Button under = null!, over = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            // Spans x 100 to 300, while the other button spans 150 to 350, so x 220 lies in both
            // and x 120 in this one only.
            under = UiFixture.ButtonAt(canvas, "under", new Vector2(200, 200), new Vector2(200, 100));
            over = UiFixture.ButtonAt(canvas, "over", new Vector2(250, 200), new Vector2(200, 100)); // later sibling draws on top
        });
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);

        UiFixture.Tap(w, new Vector2(220, 200)); // both cover it
        UiFixture.Tap(w, new Vector2(120, 200)); // only the lower one
        // Had the first tap also reached the lower button, its count would be 2.
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    [Fact]
    public void Click_HigherSortOrderCanvas_WinsOverLaterCanvas()
    {
        Button front = null!, back = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            // Both buttons fill the same square, and this one is created first, so only the sort
            // order can put it in front.
            front = UiFixture.ButtonAt(UiFixture.Canvas(s, sortOrder: 10, name: "front"), "front", new Vector2(100, 100), new Vector2(100, 100));
            back = UiFixture.ButtonAt(UiFixture.Canvas(s, sortOrder: 0, name: "back"), "back", new Vector2(100, 100), new Vector2(100, 100));
        });
        var hits = new List<string>();
        front.OnClick.AddListener(() => hits.Add("front"));
        back.OnClick.AddListener(() => hits.Add("back"));
        UiFixture.Tap(w, new Vector2(100, 100));
        Assert.Equal(["front"], hits);
    }

    /// <summary>
    /// Ways to keep a click from the target button. Three make the target itself unresponsive;
    /// PlainImageOnTop leaves it working but covers it.
    /// </summary>
    public enum Blocker { NonInteractableButton, DisabledButtonComponent, PlainImageOnTop, GroupNotInteractable }

    [Theory]
    [InlineData(Blocker.NonInteractableButton)]
    [InlineData(Blocker.DisabledButtonComponent)]
    [InlineData(Blocker.PlainImageOnTop)]
    [InlineData(Blocker.GroupNotInteractable)]
    public void Click_BlockedOrUnresponsive_DoesNotFireAndDoesNotFallThrough(Blocker blocker)
    {
        Button below = null!, target = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            below = UiFixture.ButtonAt(canvas, "below", new Vector2(300, 300), new Vector2(300, 300));
            target = UiFixture.ButtonAt(canvas, "target", new Vector2(300, 300), new Vector2(100, 100));
            switch (blocker)
            {
                case Blocker.NonInteractableButton: target.Interactable = false; break;
                case Blocker.DisabledButtonComponent: target.Enabled = false; break;
                // The veil covers the whole reference screen and carries no button: an image is
                // enough to stop the pointer.
                case Blocker.PlainImageOnTop: UiFixture.Add<Image>(canvas, "veil", Vector2.Zero, Vector2.Zero, new Vector2(1280, 720)).Pivot = Vector2.Zero; break;
                case Blocker.GroupNotInteractable: target.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            }
        });
        var clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        // Both listeners raise the same counter, so a click that fell through to the larger button
        // below would be caught as well.
        target.OnClick.AddListener(() => clicks++);
        UiFixture.Tap(w, new Vector2(300, 300));
        Assert.Equal(0, clicks);
        // Under the veil the target is covered but not disabled, so its state is not checked in
        // that case.
        if (blocker != Blocker.PlainImageOnTop) Assert.Equal(ButtonState.Disabled, target.State);
    }

    [Fact]
    public void Click_GroupNotBlockingRaycasts_PassesToWidgetBeneath()
    {
        Button below = null!, faded = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            below = UiFixture.ButtonAt(canvas, "below", new Vector2(300, 300), new Vector2(200, 200));
            var panel = UiFixture.Add<Image>(canvas, "panel", Vector2.Zero, new Vector2(300, 300), new Vector2(400, 400));
            panel.Pivot = new Vector2(0.5f, 0.5f);
            var group = panel.GameObject.AddComponent<CanvasGroup>();
            // Set on the panel's group, yet it also takes the child button out of hit testing.
            group.BlocksRaycasts = false;
            group.Alpha = 0f;
            // The position counts from the panel's top left corner at (100, 100), so the button is
            // centred at (300, 300), right over the one below.
            faded = UiFixture.ButtonAt(panel, "faded", new Vector2(200, 200), new Vector2(100, 100));
        });
        int belowClicks = 0, fadedClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        faded.OnClick.AddListener(() => fadedClicks++);
        UiFixture.Tap(w, new Vector2(300, 300));
        Assert.Equal((1, 0), (belowClicks, fadedClicks));
        // The button has no group of its own; the 0 comes from the panel above it.
        Assert.Equal(0f, UiSystem.GroupAlpha(faded.GameObject));
    }

    [Fact]
    public void Click_ThroughLayoutContainerAndLabel_ReachesButtonBeneath()
    {
        Button b = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            b = UiFixture.ButtonAt(canvas, "b", new Vector2(100, 100), new Vector2(100, 100));
            // The row and its caption both lie over the button and are created after it. Neither a
            // RectWidget nor a Text stops the pointer, unlike an Image.
            var row = UiFixture.Add<RectWidget>(canvas, "row", Vector2.Zero, Vector2.Zero, new Vector2(1280, 200));
            row.Pivot = Vector2.Zero;
            UiFixture.Add<Text>(row, "caption", Vector2.Zero, Vector2.Zero, new Vector2(400, 200)).Pivot = Vector2.Zero;
        });
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        UiFixture.Tap(w, new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_ReleasedOutside_DoesNotFire_AndPressedStateShows()
    {
        Button b = null!;
        using var w = HeadlessRun.OneScene(s => b = UiFixture.ButtonAt(UiFixture.Canvas(s), "b", new Vector2(100, 100), new Vector2(100, 100)));
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        w.Runtime.Input.PointerDown(0, new Vector2(100, 100));
        w.Frames(1);
        Assert.Equal(ButtonState.Pressed, b.State);
        w.Runtime.Input.PointerMove(0, new Vector2(400, 400));
        w.Frames(1);
        // The button spans 50 to 150, so the pointer is now outside. The pressed look goes as soon
        // as it leaves, before the release.
        Assert.Equal(ButtonState.Normal, b.State);
        w.Runtime.Input.PointerUp(0, new Vector2(400, 400));
        w.Frames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hover_MouseOverButton_ShowsHighlight()
    {
        Button b = null!;
        using var w = HeadlessRun.OneScene(s => b = UiFixture.ButtonAt(UiFixture.Canvas(s), "b", new Vector2(100, 100), new Vector2(100, 100)));
        // Moves the mouse without pressing, so the highlight comes from hovering alone.
        w.Runtime.Input.MoveMouse(new Vector2(100, 100));
        w.Frames(1);
        Assert.Equal(ButtonState.Highlighted, b.State);
        Assert.Equal(b.HighlightedColor, b.StateColor);
        w.Runtime.Input.MoveMouse(new Vector2(600, 600));
        w.Frames(1);
        Assert.Equal(ButtonState.Normal, b.State);
    }

    [Fact]
    public void Keyboard_TabMovesFocusInReadingOrder_ReturnClicks_CoveredButtonsSkipped()
    {
        Button first = null!, second = null!, covered = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            // Created before the button to its left, so focus in creation order would visit them
            // the wrong way round.
            second = UiFixture.ButtonAt(canvas, "second", new Vector2(400, 100), new Vector2(100, 60));
            first = UiFixture.ButtonAt(canvas, "first", new Vector2(100, 100), new Vector2(100, 60));
            covered = UiFixture.ButtonAt(canvas, "covered", new Vector2(100, 500), new Vector2(100, 60));
            // Spans x -50 to 250 and y 400 to 600, which hides the covered button completely.
            UiFixture.Add<Image>(canvas, "popup", Vector2.Zero, new Vector2(100, 500), new Vector2(300, 200)).Pivot = new Vector2(0.5f, 0.5f);
        });
        var clicks = new List<string>();
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));
        covered.OnClick.AddListener(() => clicks.Add("covered"));
        var input = w.Runtime.Input;

        // Holds the key for one frame and leaves it up for one, so that a repeated key counts as a
        // new press.
        void Key(int code)
        {
            input.PressKey(code);
            w.Frames(1);
            input.ReleaseKey(code);
            w.Frames(1);
        }

        // With nothing focused yet, the first Tab goes to the first button in reading order.
        Key(KeyCode.Tab);
        Assert.Equal(ButtonState.Highlighted, first.State);
        Key(KeyCode.Return);
        Key(KeyCode.Tab);
        Key(KeyCode.Return);
        Key(KeyCode.Tab); // wraps: the covered button is never reached
        Key(KeyCode.Return);
        Assert.Equal(["first", "second", "first"], clicks);
    }

    [Fact]
    public void Keyboard_ReturnWithoutFocus_ClicksNothing()
    {
        Button b = null!;
        using var w = HeadlessRun.OneScene(s => b = UiFixture.ButtonAt(UiFixture.Canvas(s), "b", new Vector2(100, 100), new Vector2(100, 100)));
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        w.Runtime.Input.PressKey(KeyCode.Return);
        // The key stays down for two frames, and still nothing is clicked because no Tab gave a
        // button the focus.
        w.Frames(2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Slider_PressAndDrag_SetsValueAlongTrack_AndClamps()
    {
        Slider slider = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            // The track runs from x 100 to 500 and the default range is 0 to 1, so the value is (x
            // - 100) / 400: x 200 gives 0.25 and x 400 gives 0.75.
            slider = UiFixture.Add<Slider>(UiFixture.Canvas(s), "volume", Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
            slider.Pivot = Vector2.Zero;
        });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        var input = w.Runtime.Input;
        input.PointerDown(0, new Vector2(200, 120)); // a quarter along
        w.Frames(1);
        Assert.Equal(0.25f, slider.Value, 3);
        input.PointerMove(0, new Vector2(400, 120));
        w.Frames(1);
        Assert.Equal(0.75f, slider.Value, 3);
        input.PointerMove(0, new Vector2(900, 700)); // far off the track keeps dragging, clamped
        w.Frames(1);
        input.PointerUp(0, new Vector2(900, 700));
        w.Frames(1);
        Assert.Equal(1f, slider.Value);
        // One event each for 0.25, 0.75 and 1. The release leaves the value as it was and so
        // reports nothing.
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(10f, 0f, false, 12f, 10f)] // range typed the wrong way round
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(2f, 5f, false, float.NaN, 2f)] // never set: the minimum
    public void Slider_Value_ClampedRoundedAndSafe(float min, float max, bool whole, float set, float expected)
    {
        // Works on a slider outside any scene: the limits are applied by the property itself, not
        // by input handling. With whole numbers 3.6 becomes 4, and with the range 10 to 0 the
        // value 12 is cut to 10, the larger end.
        var slider = new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void Slider_NotInteractable_IgnoresDrag()
    {
        Slider slider = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            slider = UiFixture.Add<Slider>(UiFixture.Canvas(s), "stat", Vector2.Zero, Vector2.Zero, new Vector2(400, 40));
            slider.Pivot = Vector2.Zero;
            slider.Interactable = false;
            // Code can still set the value after Interactable is off; only the pointer is shut
            // out.
            slider.Value = 0.5f;
        });
        // The tap is inside the track, where a working slider would jump to 390 / 400 = 0.975.
        UiFixture.Tap(w, new Vector2(390, 20));
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void Dropdown_OpenChooseAndCloseOutside()
    {
        Dropdown dd = null!;
        Button behind = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            // Spans x 0 to 400 and y 50 to 250, so it lies under the dropdown's lower part and
            // under its whole list.
            behind = UiFixture.ButtonAt(canvas, "behind", new Vector2(200, 150), new Vector2(400, 200));
            dd = UiFixture.Add<Dropdown>(canvas, "quality", Vector2.Zero, new Vector2(100, 40), new Vector2(200, 40));
            dd.Pivot = Vector2.Zero;
            dd.Options.AddRange(["Low", "Medium", "High"]);
        });
        var chosen = new List<int>();
        var behindClicks = 0;
        dd.OnValueChanged.AddListener(chosen.Add);
        behind.OnClick.AddListener(() => behindClicks++);

        UiFixture.Tap(w, new Vector2(150, 60));
        Assert.True(dd.IsOpen);
        var high = dd.GetItemRect(2);
        // The list starts at the dropdown's lower edge, y 40 + 40 = 80, with rows 40 high, so row
        // 2 is at 80 + 2 × 40 = 160.
        Assert.Equal(new RectF(100, 160, 200, 40), high);
        UiFixture.Tap(w, high.Center); // the list lies over the button behind it
        Assert.False(dd.IsOpen);
        Assert.Equal(2, dd.Value);
        Assert.Equal("High", dd.Caption);

        UiFixture.Tap(w, new Vector2(150, 60));
        // This point is right of the list, which ends at x 300, but still on the button behind.
        // The tap that closes the list is used up by doing so.
        UiFixture.Tap(w, new Vector2(350, 200)); // outside the list: closes it, clicks nothing
        Assert.False(dd.IsOpen);
        // Opening the list and closing it without a choice reports no change.
        Assert.Equal([2], chosen);
        Assert.Equal(0, behindClicks);
    }

    [Fact]
    public void Dropdown_NearBottom_OpensUpwards_AndValueClamps()
    {
        Dropdown dd = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            // Anchored and pivoted at the bottom left, it takes up y 680 to 720 and leaves no room
            // below for a list.
            dd = UiFixture.Add<Dropdown>(UiFixture.Canvas(s), "dd", new Vector2(0, 1), new Vector2(0, 0), new Vector2(200, 40));
            dd.Options.AddRange(["a", "b"]);
        });
        // Two rows of 40 end at the dropdown's top edge 680, so row 0 starts at 600. The rectangle
        // can be asked for while the list is closed.
        Assert.Equal(new RectF(0, 600, 200, 40), dd.GetItemRect(0));
        // With two options the valid indexes are 0 and 1, so 7 becomes 1 and -3 becomes 0.
        dd.Value = 7;
        Assert.Equal(1, dd.Value);
        dd.Value = -3;
        Assert.Equal(0, dd.Value);
    }

    [Fact]
    public void TouchTrigger_DownDragUp_ReportsScreenPositions_OnlyForItsFinger()
    {
        TouchTrigger trigger = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var img = UiFixture.Add<Image>(UiFixture.Canvas(s), "wheel", Vector2.Zero, new Vector2(200, 500), new Vector2(200, 200));
            img.Pivot = new Vector2(0.5f, 0.5f);
            trigger = img.GameObject.AddComponent<TouchTrigger>();
        });
        var log = new List<string>();
        trigger.PointerDown.AddListener(p => log.Add($"down {p.X},{p.Y}"));
        trigger.Drag.AddListener(p => log.Add($"drag {p.X},{p.Y}"));
        trigger.PointerUp.AddListener(p => log.Add($"up {p.X},{p.Y}"));
        var input = w.Runtime.Input;
        // The wheel spans x 100 to 300 and y 400 to 600, so both fingers land on it in the same
        // frame, and the one that came first takes the trigger.
        input.PointerDown(3, new Vector2(250, 450));
        input.PointerDown(4, new Vector2(210, 510)); // a second finger on the same widget is ignored
        w.Frames(1);
        Assert.True(trigger.IsHeld);
        input.PointerMove(3, new Vector2(600, 300)); // drags keep coming off the widget
        input.PointerMove(4, new Vector2(220, 520));
        w.Frames(1);
        // The ignored finger lifts first; if that ended the hold, the log would show its position
        // instead of 610,310.
        input.PointerUp(4, new Vector2(220, 520));
        input.PointerUp(3, new Vector2(610, 310));
        w.Frames(1);
        // The release reports its own position and adds no extra drag for the last bit of
        // movement.
        Assert.Equal(["down 250,450", "drag 600,300", "up 610,310"], log);
        Assert.False(trigger.IsHeld);
    }

    [Fact]
    public void Instantiate_ButtonTemplate_EachCopyHasItsOwnListeners()
    {
        // Made outside the scene and only copied from, so it never receives clicks itself.
        var template = new GameObject("level button");
        template.AddComponent<Image>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        template.AddComponent<Button>();
        Button a = null!, b = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            a = s.Instantiate(template, canvas.Transform).GetComponent<Button>()!;
            var copy = s.Instantiate(template, canvas.Transform);
            // Both copies start at the template's place. This one moves to x 200 to 300, so the
            // tap at x 250 can reach only it.
            copy.GetComponent<Image>()!.AnchoredPosition = new Vector2(200, 0);
            b = copy.GetComponent<Button>()!;
        });
        var hits = new List<string>();
        a.OnClick.AddListener(() => hits.Add("a"));
        b.OnClick.AddListener(() => hits.Add("b"));
        UiFixture.Tap(w, new Vector2(250, 50));
        Assert.Equal(["b"], hits);
        // Listeners added to the copies must not show up on the template, or later copies could
        // inherit them.
        Assert.Equal(0, template.GetComponent<Button>()!.OnClick.Count);
    }

    [Fact]
    public void Routing_WorksWhileTimeScaleIsZero()
    {
        Button b = null!;
        using var w = HeadlessRun.OneScene(s => b = UiFixture.ButtonAt(UiFixture.Canvas(s), "resume", new Vector2(640, 360), new Vector2(200, 80)));
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // Game time stands still as in a pause menu, while Tap still runs frames; input routing
        // must depend on the frames and not on scaled time.
        w.Runtime.Time.TimeScale = 0f;
        UiFixture.Tap(w, new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }
}
