using Engine.Core;
namespace Engine.Input;

/// <summary>
/// How raw steering becomes a shaped axis (see <see cref="AxisBinding.Shaped"/>). A heavy vehicle wants a dead zone (a resting
/// thumb or a slightly tilted desk does nothing) and a curve that is gentle near the centre.
/// </summary>
public sealed class InputSettings
{
    /// <summary>Raw values at or below this are 0; the rest is rescaled to reach 1 at full deflection.</summary>
    public float SteerDeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : 0.12f;
    }

    private float deadZone = 0.12f;

    /// <summary>Exponent of the response curve: 1 is linear, above 1 is finer near the centre.</summary>
    public float SteerExponent { get; set; } = 1.6f;

    /// <summary>
    /// 1 is the tuned feel; higher reaches lock sooner from the keys and turns more for a small
    /// push of the stick (the curve flattens), lower the other way. Kept within 0.25…4.
    /// </summary>
    public float SteerSensitivity
    {
        get => sensitivity;
        set => sensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    private float sensitivity = 1f;

    /// <summary>Steering and tilt from the gamepad's sticks turn the other way.</summary>
    public bool InvertStick { get; set; }

    /// <summary>Keyboard steering: units per second towards full lock (0.4 s from centre at sensitivity 1).</summary>
    public float KeySteerRise { get; set; } = 2.5f;

    /// <summary>Keyboard steering: units per second back to the centre once the key is let go.</summary>
    public float KeySteerFall { get; set; } = 4f;

    /// <summary>Pedal keys: how far a key presses its pedal in the first frame it is down (a tap).</summary>
    public float KeyPedalStart { get; set; } = 0.3f;

    /// <summary>Pedal keys: units per second the pedal goes down further while the key is held (full after about 0.9 s).</summary>
    public float KeyPedalRise { get; set; } = 0.8f;

    /// <summary>Tilt keys: units per second the sideways reading moves towards ±1 and back.</summary>
    public float TiltKeyRate { get; set; } = 2f;

    /// <summary>"Mouse X"/"Mouse Y" per pixel of drag at the 720-line reference height.</summary>
    public float PointerSensitivity { get; set; } = 0.1f;

    /// <summary>"Mouse ScrollWheel" per notch of the wheel.</summary>
    public float ScrollPerNotch { get; set; } = 0.1f;

    /// <summary>Dead zone then curve, keeping the sign; the result stays within −1…1.</summary>
    public float ShapeSteer(float raw)
    {
        var a = MathF.Abs(raw);
        if (!float.IsFinite(a) || a <= SteerDeadZone) return 0f;
        var t = Math.Min(1f, (a - SteerDeadZone) / Math.Max(1e-6f, 1f - SteerDeadZone));
        return MathF.CopySign(MathF.Pow(t, Math.Max(0.1f, SteerExponent / sensitivity)), raw);
    }

    /// <summary>
    /// One frame of a pedal worked by keys: a fresh press (or one the other way) starts at
    /// <see cref="KeyPedalStart"/>, a held key presses on towards full, a released one lets go at once.
    /// </summary>
    public float PressPedal(float current, float target, float dt)
    {
        if (target == 0f) return 0f;
        var start = Math.Clamp(KeyPedalStart, 0f, 1f);
        if (current == 0f || MathF.Sign(current) != MathF.Sign(target)) return MathF.CopySign(start, target);
        return MathUtil.MoveTowards(current, target, Math.Max(0f, KeyPedalRise) * dt);
    }

    /// <summary>
    /// One frame of eased keyboard steering: towards the held direction at the rise rate, back to
    /// the centre at the fall rate; reversing passes through the centre at the fall rate first.
    /// </summary>
    public float EaseKeys(float current, float target, float dt)
    {
        if (target == 0f || (current != 0f && MathF.Sign(target) != MathF.Sign(current)))
            return MathUtil.MoveTowards(current, 0f, KeySteerFall * dt);
        return MathUtil.MoveTowards(current, target, KeySteerRise * sensitivity * dt);
    }
}
