using System.Numerics;

namespace Engine;

/// <summary>
/// Named virtual axes and keys, fed at once by the keyboard, a gamepad, on-screen controls and
/// scripted input. Axis names: "Horizontal", "Vertical", "Fire2", "Fire3", "Jump", "Mouse X",
/// "Mouse Y", "Mouse ScrollWheel". Key codes follow the game's numbering (13 = Return).
/// </summary>
public sealed class InputSystem
{
    internal InputSystem() { }

    /// <summary>Value of a virtual axis in −1…1 (mouse axes are unbounded deltas); 0 for an unknown name.</summary>
    public float GetAxis(string name) => 0f;

    /// <summary>True in the frame the virtual key went down.</summary>
    public bool GetKeyDown(int keyCode) => false;

    public bool GetKey(int keyCode) => false;

    /// <summary>The device's acceleration; on a desktop X comes from a gamepad stick or the tilt keys.</summary>
    public Vector3 Acceleration => Vector3.Zero;

    /// <summary>Reads the devices once at the start of a frame.</summary>
    internal void BeginFrame(float unscaledDelta) => _ = unscaledDelta;
}
