/*
 * Presses, moves and releases pointers by hand in a headless scene and checks what a game then
 * reads: axes, keys, touch phases and mouse deltas. The tests feed events to the runtime's Input,
 * run frames, and only then read, because phases and deltas belong to one frame. Control puts a
 * widget at a known centre, so that a pointer at the same point lands on it. An extra or missing
 * Frames(1) would shift the phases that the assertions expect.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests;

public class InputTouchTests
{
    private static T Control<T>(Canvas canvas, string name, Vector2 centre) where T : Component, new()
    {
        // Each image is 120 wide and centred on its point by the pivot, so "left" at 130 and
        // "right" at 300 leave a gap of 50 between their edges and one press cannot hit both.
        var img = UiFixture.Add<Image>(canvas, name, Vector2.Zero, centre, new Vector2(120, 120));
        img.Pivot = new Vector2(0.5f, 0.5f);
        return img.GameObject.AddComponent<T>();
    }

    [Fact]
    public void OnScreenControls_SeveralHeldAtOnce_EachFeedsItsAxis()
    {
        TouchAxisButton gas = null!, right = null!, left = null!;
        TouchKeyButton reset = null!;
        using var w = HeadlessRun.OneScene(s =>
        {
            var canvas = UiFixture.Canvas(s);
            gas = Control<TouchAxisButton>(canvas, "gas", new Vector2(1150, 600));
            gas.AxisName = "Vertical";
            // Keeps its default axis and value; the first assertion shows them to be "Horizontal"
            // and +1.
            right = Control<TouchAxisButton>(canvas, "right", new Vector2(300, 600));
            left = Control<TouchAxisButton>(canvas, "left", new Vector2(130, 600));
            left.AxisValue = -1f;
            reset = Control<TouchKeyButton>(canvas, "reset", new Vector2(640, 80));
        });
        var input = w.Runtime.Input;
        input.PointerDown(1, new Vector2(1150, 600));
        input.PointerDown(2, new Vector2(300, 600));
        input.PointerDown(3, new Vector2(640, 80));
        w.Frames(1);
        Assert.Equal((1f, 1f), (input.GetAxis("Vertical"), input.GetAxis("Horizontal")));
        Assert.True(input.GetKeyDown(13));
        Assert.Equal(3, input.TouchCount);

        input.PointerDown(4, new Vector2(130, 600)); // left and right together cancel
        w.Frames(1);
        // Held buttons on one axis add up: +1 from pointer 2 and -1 from pointer 4 give 0.
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.True(input.GetKey(13));
        // GetKeyDown holds only for the frame of the press, while GetKey stays true until pointer
        // 3 lifts.
        Assert.False(input.GetKeyDown(13));

        input.PointerUp(2, new Vector2(300, 600));
        input.PointerUp(3, new Vector2(640, 80));
        w.Frames(1);
        Assert.Equal((1f, -1f), (input.GetAxis("Vertical"), input.GetAxis("Horizontal")));
        Assert.False(input.GetKey(13));

        gas.GameObject.SetActive(false); // a hidden pedal lets go
        // Read without running a frame, so deactivating the button has to release its axis at
        // once. Pointer 4 still holds "left", which must not be let go with it.
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.True(left.IsHeld);
    }

    [Fact]
    public void Touches_ReportPhasesAndMovement()
    {
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.PointerDown(7, new Vector2(100, 100));
        w.Frames(1);
        Assert.Equal(new Touch(7, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        w.Frames(1);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.PointerMove(7, new Vector2(130, 90));
        w.Frames(1);
        // The third value is the movement since the previous frame: (130 - 100, 90 - 100) = (30,
        // -10).
        Assert.Equal(new Touch(7, new Vector2(130, 90), new Vector2(30, -10), TouchPhase.Moved), input.GetTouch(0));
        input.PointerUp(7, new Vector2(130, 90));
        w.Frames(1);
        // A lifted touch is still listed for one frame as Ended, and leaves the count on the next.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        w.Frames(1);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Touches_TapInsideOneFrame_BeginsThenEnds()
    {
        using var w = HeadlessRun.OneScene();
        var input = w.Runtime.Input;
        input.PointerDown(0, new Vector2(5, 5));
        // Down and up arrive before any frame has run. The end has to wait a frame, or a game that
        // polls once per frame would miss the tap.
        input.PointerUp(0, new Vector2(5, 5));
        w.Frames(1);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        w.Frames(1);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        w.Frames(1);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void MouseAxes_FollowDragsOffWidgets_NotDragsThatStartOnThem()
    {
        using var w = HeadlessRun.OneScene(s => Control<TouchTrigger>(UiFixture.Canvas(s), "wheel", new Vector2(200, 500)));
        var input = w.Runtime.Input;
        input.PointerDown(0, new Vector2(800, 300));
        w.Frames(1);
        input.PointerMove(0, new Vector2(820, 290));
        w.Frames(1);
        // 20 to the right gives 2 and 10 up the screen gives +1: a tenth of the distance, with Y
        // flipped because screen Y grows downwards.
        Assert.Equal((2f, 1f), (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")));
        w.Frames(1);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        input.PointerUp(0, new Vector2(820, 290));

        input.PointerDown(1, new Vector2(200, 500)); // on the wheel
        w.Frames(1);
        input.PointerMove(1, new Vector2(260, 500));
        w.Frames(1);
        // At the same scale this drag of 60 would read 6; it reads 0 because it began on the
        // widget.
        Assert.Equal(0f, input.GetAxis("Mouse X"));

        input.Scroll(2f);
        w.Frames(1);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 4);
        w.Frames(1);
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
    }
}
