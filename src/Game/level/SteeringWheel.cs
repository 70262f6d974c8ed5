using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Level;

/// <summary>The on-screen steering wheel: turned by dragging a finger round it, springs back when let go.</summary>
public sealed class SteeringWheel : Component
{
    public Widget? steeringWheelGraphic;
    [NotCopied] public Widget? rectT;
    [NotCopied] public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float returnToCenterSpeed = 400f;
    [NotCopied] public float wheelAngle;
    [NotCopied] public float wheelPrevAngle;
    [NotCopied] public bool wheelBeingHeld;

    /// <summary>
    /// Axis that turns the wheel while no finger holds it (the keyboard's arrows on a desktop);
    /// empty for none.
    /// </summary>
    public string keyboardAxis = "Horizontal";

    protected override void Start()
    {
        rectT = steeringWheelGraphic;
        if (steeringWheelGraphic is null) return;
        var touch = steeringWheelGraphic.GetComponent<TouchTrigger>() ?? steeringWheelGraphic.GameObject.AddComponent<TouchTrigger>();
        touch.PointerDown.AddListener(PressEvent);
        touch.Drag.AddListener(DragEvent);
        touch.PointerUp.AddListener(ReleaseEvent);
        UpdateRect();
    }

    protected override void Update()
    {
        var keys = wheelBeingHeld || keyboardAxis.Length == 0 ? 0f : Runtime.Input.GetAxis(keyboardAxis);
        if (keys != 0f)
        {
            // The keys turn the wheel towards their lock at the wheel's own return speed.
            var goal = Math.Clamp(keys, -1f, 1f) * maximumSteeringAngle;
            var step = returnToCenterSpeed * Time.DeltaTime;
            wheelAngle = MathF.Abs(goal - wheelAngle) <= step ? goal : wheelAngle + MathF.Sign(goal - wheelAngle) * step;
        }
        else if (!wheelBeingHeld && wheelAngle != 0f)
        {
            var d = returnToCenterSpeed * Time.DeltaTime;
            if (d > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * d;
        }
        if (rectT is null) return;
        rectT.Rotation = wheelAngle;
        UpdateRect(); // the window may have been resized
    }

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    /// <summary>Unsigned angle in degrees between the screen's up and the finger, seen from the centre.</summary>
    internal float FingerAngle(Vector2 p)
    {
        var d = p - centerPoint;
        if (d.LengthSquared() < 1e-12f) return 0f;
        // Screen y grows downwards, so up is (0, −1).
        var cos = Math.Clamp(-d.Y / d.Length(), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    public void PressEvent(Vector2 p)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = FingerAngle(p);
    }

    public void DragEvent(Vector2 p)
    {
        var a = FingerAngle(p);
        if (Vector2.Distance(p, centerPoint) > 20f)
        {
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(Vector2 p)
    {
        DragEvent(p);
        wheelBeingHeld = false;
    }

    /// <summary>The wheel's centre on the screen, from its rectangle.</summary>
    public void UpdateRect()
    {
        if (rectT is null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        rectT.GetScreenCorners(corners);
        centerPoint = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
    }
}
