using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Named virtual axes and keys, fed at once by the keyboard, a gamepad, on-screen controls and
/// scripted input. The bound axes and keys come from the table handed to
/// <see cref="UseBindings"/>; "Mouse X", "Mouse Y" and "Mouse ScrollWheel" always exist.
/// Key codes are <see cref="KeyCode"/>'s (13 = Return). <see cref="GetKeyDown"/> reads a key
/// itself (menus: Escape, Return, the arrows); <see cref="GetVirtualKeyDown"/> reads a bound
/// virtual key by its code, through whatever keys and pad button the table gives it now.
/// Each source adds its part to an axis; the sum is clamped to −1…1 (mouse axes are unbounded).
/// Scripted input (tests, the autopilot) goes through <see cref="SetVirtualAxis"/>,
/// <see cref="PressKey"/>, <see cref="PointerDown(int, Vector2)"/> and the like; pressed keys then
/// act exactly as keyboard keys, eased steering included.
/// </summary>
public sealed class InputSystem
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    private sealed class Axis(string name, bool bounded)
    {
        public readonly string Name = name;
        public readonly bool Bounded = bounded;
        public float KeyEased;
        public float Keys;
        public float Pad;
        public float Touch;
        public float Manual;
        public float Pointer;
    }

    private sealed class PointerState(int id)
    {
        public readonly int Id = id;
        public Vector2 Position;
        public Vector2 FrameStart;
        public bool Down;
        public bool Began;
        public bool EndPending;
        public bool Ended;
        public bool OverUi;
    }

    private readonly Dictionary<string, Axis> axes = new(StringComparer.Ordinal);
    private readonly Axis mouseX, mouseY, scroll;
    private readonly bool[] held = new bool[KeyCode.Max + 1];
    private readonly bool[] manualKeys = new bool[KeyCode.Max + 1];
    private readonly int[] touchKeys = new int[KeyCode.Max + 1];
    private readonly long[] downFrame = new long[KeyCode.Max + 1];
    private readonly bool[] swallowed = new bool[KeyCode.Max + 1];
    private readonly List<(int Code, bool Down)> queuedKeys = new();
    private readonly List<PointerEvent> queuedPointer = new();
    private readonly List<PointerEvent> frameEvents = new();
    private readonly List<PointerState> pointers = new();
    private readonly List<Touch> touches = new();
    private readonly float[] manualPadAxes = new float[Enum.GetValues<PadAxis>().Length];
    private readonly bool[] manualPadButtons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly InputDeviceState deviceState = new();
    private readonly float[] padAxisWas = new float[Enum.GetValues<PadAxis>().Length];
    private bool[] virtualHeld = [];
    private long[] virtualDownFrame = [];
    private IInputDevice? device;
    private bool capturing;
    private long frame = 1;
    private float queuedScroll;
    private float tiltKeys, tiltPad, tiltManual;
    private bool deviceMouseDown;

    internal InputSystem()
    {
        mouseX = axes[MouseX] = new Axis(MouseX, bounded: false);
        mouseY = axes[MouseY] = new Axis(MouseY, bounded: false);
        scroll = axes[MouseScrollWheel] = new Axis(MouseScrollWheel, bounded: false);
        Array.Fill(downFrame, -1);
    }

    public InputSettings Settings { get; } = new();

    /// <summary>The table in use; <see cref="InputBindings.None"/> until a host or game hands one in.</summary>
    public InputBindings Bindings { get; private set; } = InputBindings.None;

    /// <summary>Counts the tables handed in, so that captions made from one can tell it was replaced.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>What the player touched last: the captions and on-screen controls follow it.</summary>
    public InputDevice LastUsed { get; private set; } = InputDevice.Pointer;

    /// <summary>The connected gamepad's name, or null without one.</summary>
    public string? PadName => device is not null && deviceState.HasPad ? deviceState.PadName : manualPadName;

    private string? manualPadName;

    /// <summary>
    /// Waits for the next key that goes down (for a settings page that rebinds keys). That key
    /// reaches nothing else: no <see cref="GetKeyDown"/>, no virtual key, no button's shortcut.
    /// </summary>
    public void BeginKeyCapture()
    {
        capturing = true;
        CapturedKey = KeyCode.None;
    }

    public void CancelKeyCapture() => capturing = false;

    /// <summary>Waiting for a key (<see cref="BeginKeyCapture"/>).</summary>
    public bool IsCapturing => capturing;

    /// <summary>The key the last capture took, in the frame it went down and after; <see cref="KeyCode.None"/> before.</summary>
    public int CapturedKey { get; private set; }

    /// <summary>
    /// Reads keys and the gamepad through this table from the next frame on. The parts the old
    /// table fed are cleared; scripted and on-screen parts of an axis stay.
    /// </summary>
    public void UseBindings(InputBindings table)
    {
        foreach (var b in Bindings.AxisTable)
        {
            var a = axes[b.Axis];
            a.KeyEased = a.Keys = a.Pad = 0f;
        }
        Bindings = table;
        BindingsVersion++;
        foreach (var b in table.AxisTable) GetOrAdd(b.Axis);
        tiltKeys = tiltPad = 0f;
        virtualHeld = new bool[table.KeyTable.Length];
        virtualDownFrame = new long[table.KeyTable.Length];
        Array.Fill(virtualDownFrame, -1);
    }

    /// <summary>Window height in pixels, for pointer axes that feel the same at any resolution.</summary>
    internal float ScreenHeight { get; set; } = 720f;

    /// <summary>Value of a virtual axis in −1…1 (mouse axes are unbounded deltas); 0 for an unknown name.</summary>
    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var a)) return 0f;
        var v = a.Keys + a.Pad + a.Touch + a.Manual + a.Pointer;
        return a.Bounded ? Math.Clamp(v, -1f, 1f) : v;
    }

    /// <summary>True while the axis is away from zero (a pedal or button held).</summary>
    public bool GetButton(string name) => GetAxis(name) != 0f;

    /// <summary>True in the frame the virtual key went down.</summary>
    public bool GetKeyDown(int keyCode) => ValidKey(keyCode) && downFrame[keyCode] == frame;

    public bool GetKey(int keyCode) => ValidKey(keyCode) && held[keyCode];

    /// <summary>
    /// True in the frame the bound virtual key with this code went down: one of its keys, its
    /// gamepad button or an on-screen key. A code no binding has reads as the key itself.
    /// </summary>
    public bool GetVirtualKeyDown(int code)
    {
        var i = VirtualIndex(code);
        return i < 0 ? GetKeyDown(code) : virtualDownFrame[i] == frame;
    }

    /// <summary>True while the bound virtual key with this code is held (see <see cref="GetVirtualKeyDown"/>).</summary>
    public bool GetVirtualKey(int code)
    {
        var i = VirtualIndex(code);
        return i < 0 ? GetKey(code) : virtualHeld[i];
    }

    /// <summary>
    /// The device's acceleration in g, a device held flat reading (x, 0, −1). On a desktop the
    /// sideways X comes from the gamepad's right stick or the tilt keys Q and E, which ease it
    /// towards ±1.
    /// </summary>
    public Vector3 Acceleration => new(Math.Clamp(tiltKeys + tiltPad, -1f, 1f) + tiltManual, 0f, -1f);

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Where the mouse is, for hover looks; null without a mouse.</summary>
    public Vector2? MousePosition { get; private set; }

    /// <summary>Pointer changes of this frame in order; the widgets route them.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => frameEvents;

    internal List<PointerEvent> FrameEventList => frameEvents;

    /// <summary>The window's size as last polled; null without a window.</summary>
    internal Vector2? DeviceScreenSize => device is not null && deviceState.ScreenSize.X > 0 ? deviceState.ScreenSize : null;

    /// <summary>True in the frame a gamepad button went down.</summary>
    public bool GetPadButtonDown(PadButton button) => button != PadButton.None && padDownFrame[(int)button] == frame;

    // ---- scripted input ----

    /// <summary>Sets the scripted part of an axis; it stays until changed. Unknown names become new axes.</summary>
    public void SetVirtualAxis(string name, float value) => GetOrAdd(name).Manual = float.IsFinite(value) ? value : 0f;

    public void PressButton(string name) => SetVirtualAxis(name, 1f);

    public void ReleaseButton(string name) => SetVirtualAxis(name, 0f);

    /// <summary>Holds a key from the next frame on, as if typed; it goes down in that frame.</summary>
    public void PressKey(int keyCode)
    {
        if (ValidKey(keyCode)) queuedKeys.Add((keyCode, true));
    }

    public void ReleaseKey(int keyCode)
    {
        if (ValidKey(keyCode)) queuedKeys.Add((keyCode, false));
    }

    /// <summary>Scripted sideways tilt, added to what the devices report (not clamped).</summary>
    public void SetTilt(float sideways) => tiltManual = float.IsFinite(sideways) ? sideways : 0f;

    /// <summary>Scripted gamepad stick or trigger, as if a pad were connected.</summary>
    public void SetPadAxis(PadAxis axis, float value) => manualPadAxes[(int)axis] = float.IsFinite(value) ? value : 0f;

    public void SetPadButton(PadButton button, bool down) => manualPadButtons[(int)button] = down;

    /// <summary>Scripted: a gamepad of this name is connected (null: none).</summary>
    public void SetPadName(string? name) => manualPadName = name;

    public void PointerDown(int pointerId, Vector2 position) => queuedPointer.Add(new PointerEvent(PointerEventKind.Down, pointerId, position));

    public void PointerMove(int pointerId, Vector2 position) => queuedPointer.Add(new PointerEvent(PointerEventKind.Move, pointerId, position));

    public void PointerUp(int pointerId, Vector2 position) => queuedPointer.Add(new PointerEvent(PointerEventKind.Up, pointerId, position));

    /// <summary>Moves the (unpressed) mouse, for hover looks.</summary>
    public void MoveMouse(Vector2 position) => MousePosition = position;

    public void Scroll(float notches) => queuedScroll += float.IsFinite(notches) ? notches : 0f;

    // ---- on-screen controls ----

    internal void AddTouchAxis(string name, float delta) => GetOrAdd(name).Touch += delta;

    internal void TouchKey(int keyCode, bool down)
    {
        if (!ValidKey(keyCode)) return;
        touchKeys[keyCode] = Math.Max(0, touchKeys[keyCode] + (down ? 1 : -1));
        var now = IsHeldNow(keyCode);
        if (now && !held[keyCode]) downFrame[keyCode] = frame;
        held[keyCode] = now;
    }

    /// <summary>Takes this frame's press of a key from everything that asks later (an overlay on top used it).</summary>
    internal void ConsumeKeyDown(int keyCode)
    {
        if (ValidKey(keyCode) && downFrame[keyCode] == frame) downFrame[keyCode] = -1;
    }

    /// <summary>The same for a gamepad button.</summary>
    internal void ConsumePadButtonDown(PadButton button)
    {
        if (button != PadButton.None && padDownFrame[(int)button] == frame) padDownFrame[(int)button] = -1;
    }

    /// <summary>A widget took this pointer's press: its drag does not turn the camera.</summary>
    internal void SetPointerOverUi(int pointerId, bool over)
    {
        foreach (var p in pointers)
            if (p.Id == pointerId) p.OverUi = over;
    }

    internal void AttachDevice(IInputDevice source) => device = source;

    /// <summary>Reads the devices once at the start of a frame.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        var dt = float.IsFinite(unscaledDelta) ? Math.Max(0f, unscaledDelta) : 0f;
        frame++;
        frameEvents.Clear();
        PollDevice();

        foreach (var (code, down) in queuedKeys)
        {
            manualKeys[code] = down;
            if (down) downFrame[code] = frame; // a tap inside one frame still counts as going down
        }
        queuedKeys.Clear();
        UpdateKeys();
        TakeCapture();
        UpdateVirtualKeys();
        UpdateBoundAxes(dt);
        var pointerDown = UpdatePointers();
        UpdateTilt(dt);
        UpdateLastUsed(pointerDown);
    }

    // A key that went down while waiting for one is the captured key, and nobody else's.
    private void TakeCapture()
    {
        if (!capturing) return;
        for (var code = 1; code <= KeyCode.Max; code++)
        {
            if (downFrame[code] != frame) continue;
            if (capturing)
            {
                CapturedKey = code;
                capturing = false;
            }
            downFrame[code] = -1;
            swallowed[code] = true;
        }
    }

    private void UpdateVirtualKeys()
    {
        for (var code = 1; code <= KeyCode.Max; code++)
            if (swallowed[code] && !held[code]) swallowed[code] = false;
        var table = Bindings.KeyTable;
        for (var i = 0; i < table.Length; i++)
        {
            var k = table[i];
            var now = PadButtonDown(k.PadButton) || touchKeys[k.Code] > 0;
            var tapped = k.PadButton != PadButton.None && padDownFrame[(int)k.PadButton] == frame;
            foreach (var key in k.Keys)
            {
                now |= held[key] && !swallowed[key];
                tapped |= downFrame[key] == frame;
            }
            if (tapped || (now && !virtualHeld[i])) virtualDownFrame[i] = frame;
            virtualHeld[i] = now;
        }
    }

    // Keys and pad buttons that go down, sticks and triggers pushed past half way, and presses of the pointer.
    private void UpdateLastUsed(bool pointerDown)
    {
        var keyboard = false;
        for (var code = 1; code <= KeyCode.Max && !keyboard; code++) keyboard = downFrame[code] == frame;
        var pad = false;
        for (var b = 1; b < padDownFrame.Length; b++) pad |= padDownFrame[b] == frame;
        for (var a = 1; a < padAxisWas.Length; a++)
        {
            var v = MathF.Abs(PadAxisValue((PadAxis)a));
            if (v > 0.5f && padAxisWas[a] <= 0.5f) pad = true;
            padAxisWas[a] = v;
        }
        if (pointerDown) LastUsed = InputDevice.Pointer;
        if (keyboard) LastUsed = InputDevice.Keyboard;
        if (pad) LastUsed = InputDevice.Gamepad;
    }

    private int VirtualIndex(int code)
    {
        var table = Bindings.KeyTable;
        for (var i = 0; i < table.Length; i++)
            if (table[i].Code == code) return i;
        return -1;
    }

    private void PollDevice()
    {
        if (device is null) return;
        var s = deviceState;
        s.Wheel = 0f;
        device.Poll(s);
        if (s.ScreenSize.Y > 0) ScreenHeight = s.ScreenSize.Y;
        queuedScroll += s.Wheel;
        if (!s.HasMouse) return;
        var moved = MousePosition is not { } m || m != s.Mouse;
        MousePosition = s.Mouse;
        // The mouse is finger 0, ahead of anything scripted this frame.
        if (s.MouseDown && !deviceMouseDown) queuedPointer.Insert(0, new PointerEvent(PointerEventKind.Down, 0, s.Mouse));
        else if (s.MouseDown && moved) queuedPointer.Insert(0, new PointerEvent(PointerEventKind.Move, 0, s.Mouse));
        else if (!s.MouseDown && deviceMouseDown) queuedPointer.Insert(0, new PointerEvent(PointerEventKind.Up, 0, s.Mouse));
        deviceMouseDown = s.MouseDown;
    }

    private bool IsHeldNow(int code) =>
        manualKeys[code] || touchKeys[code] > 0 || (device is not null && deviceState.Keys[code]);

    private readonly bool[] padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private readonly long[] padDownFrame = new long[Enum.GetValues<PadButton>().Length];

    private void UpdateKeys()
    {
        for (var b = 1; b < padHeld.Length; b++)
        {
            var now = PadButtonDown((PadButton)b);
            if (now && !padHeld[b]) padDownFrame[b] = frame;
            padHeld[b] = now;
        }
        for (var code = 0; code <= KeyCode.Max; code++)
        {
            var now = IsHeldNow(code);
            if (now && !held[code]) downFrame[code] = frame;
            held[code] = now;
        }
    }

    private void UpdateBoundAxes(float dt)
    {
        foreach (var b in Bindings.AxisTable)
        {
            var a = axes[b.Axis];
            var target = (AnyHeld(b.PositiveKeys) ? 1f : 0f) - (AnyHeld(b.NegativeKeys) ? 1f : 0f);
            var pad = PadAxisValue(b.PadPositive) - PadAxisValue(b.PadNegative) + (b.PadButton != PadButton.None && PadButtonDown(b.PadButton) ? 1f : 0f);
            if (b.Shaped)
            {
                a.KeyEased = Settings.EaseKeys(a.KeyEased, target, dt);
                a.Keys = Settings.ShapeSteer(a.KeyEased);
                a.Pad = Settings.ShapeSteer(Settings.InvertStick ? -pad : pad);
            }
            else
            {
                a.KeyEased = b.Pedal ? Settings.PressPedal(a.KeyEased, target, dt) : target;
                a.Keys = a.KeyEased;
                a.Pad = MathF.Abs(pad) < 0.05f ? 0f : pad;
            }
        }
    }

    /// <summary>Moves the pointers on by this frame's events; true when one went down.</summary>
    private bool UpdatePointers()
    {
        var wentDown = false;
        // Pointers that ended last frame leave now.
        for (var i = pointers.Count - 1; i >= 0; i--)
            if (pointers[i].Ended) pointers.RemoveAt(i);
        foreach (var p in pointers)
        {
            p.FrameStart = p.Position;
            p.Began = false;
        }

        foreach (var e in queuedPointer)
        {
            var p = Find(e.PointerId);
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (p is { Down: true }) continue; // already down: ignore a second press
                    if (p is null)
                    {
                        p = new PointerState(e.PointerId);
                        pointers.Add(p);
                    }
                    p.Down = true;
                    p.Began = true;
                    wentDown = true;
                    p.Ended = p.EndPending = p.OverUi = false;
                    p.Position = p.FrameStart = e.Position;
                    break;
                case PointerEventKind.Move:
                    if (p is not { Down: true }) continue;
                    p.Position = e.Position;
                    break;
                case PointerEventKind.Up:
                    if (p is not { Down: true }) continue;
                    p.Position = e.Position;
                    p.Down = false;
                    p.EndPending = true;
                    break;
            }
            frameEvents.Add(e);
        }
        queuedPointer.Clear();

        touches.Clear();
        var dx = 0f;
        var dy = 0f;
        var perPixel = Settings.PointerSensitivity * 720f / Math.Max(1f, ScreenHeight);
        foreach (var p in pointers)
        {
            var delta = p.Position - p.FrameStart;
            TouchPhase phase;
            if (p.Began) phase = TouchPhase.Began;          // a tap inside one frame ends next frame
            else if (p.EndPending) phase = TouchPhase.Ended;
            else phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            if (phase == TouchPhase.Ended) p.Ended = true;
            touches.Add(new Touch(p.Id, p.Position, delta, phase, p.OverUi));
            if (!p.OverUi)
            {
                dx += delta.X * perPixel;
                dy -= delta.Y * perPixel; // screen y runs down, the axis runs up
            }
        }
        mouseX.Pointer = dx;
        mouseY.Pointer = dy;
        scroll.Pointer = queuedScroll * Settings.ScrollPerNotch;
        queuedScroll = 0f;
        return wentDown;
    }

    private void UpdateTilt(float dt)
    {
        var b = Bindings;
        var target = (AnyHeld(b.TiltRightTable) ? 1f : 0f) - (AnyHeld(b.TiltLeftTable) ? 1f : 0f);
        tiltKeys = MathUtil.MoveTowards(tiltKeys, target, Settings.TiltKeyRate * dt);
        var pad = PadAxisValue(b.TiltPadAxis);
        tiltPad = Settings.ShapeSteer(Settings.InvertStick ? -pad : pad);
    }

    private PointerState? Find(int id)
    {
        foreach (var p in pointers)
            if (p.Id == id) return p;
        return null;
    }

    private bool AnyHeld(int[] codes)
    {
        foreach (var c in codes)
            if (held[c] && !swallowed[c]) return true;
        return false;
    }

    private float PadAxisValue(PadAxis axis)
    {
        if (axis == PadAxis.None) return 0f;
        var v = manualPadAxes[(int)axis];
        if (device is not null && deviceState.HasPad)
        {
            var d = deviceState.PadAxes[(int)axis];
            if (MathF.Abs(d) > MathF.Abs(v)) v = d;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    private bool PadButtonDown(PadButton b) =>
        b != PadButton.None && (manualPadButtons[(int)b] || (device is not null && deviceState.HasPad && deviceState.PadButtons[(int)b]));

    private Axis GetOrAdd(string name)
    {
        if (!axes.TryGetValue(name, out var a)) axes[name] = a = new Axis(name, bounded: true);
        return a;
    }

    private static bool ValidKey(int code) => code is >= 0 and <= KeyCode.Max;
}
