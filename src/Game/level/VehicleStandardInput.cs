using Engine.Core;
using Engine.UI;
using Engine.Vehicles;
using Game.Core;

namespace Game.Level;

/// <summary>
/// Turns the on-screen controls (virtual axes), the wheel widget or the device tilt into the
/// bus's steer, throttle, brake and handbrake, every physics step.
/// </summary>
public sealed class VehicleStandardInput : Component
{
    public enum ThrottleAndBrakeInput
    {
        SingleAxis = 0,
        SeparateAxes = 1,
    }

    public enum InputType
    {
        Accelerometer = 0,
        SteeringWheel = 1,
        Button = 2,
    }

    private const string NoWheelWarning = "Steering Wheel is selected as input but no Steering Wheel has been assigned.";

    public VehicleController? target;
    [NotCopied] public float steerInput;
    public bool continuousForwardAndReverse = true;
    public ThrottleAndBrakeInput throttleAndBrakeInput = ThrottleAndBrakeInput.SingleAxis;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string throttleAxis = "Fire2";
    public string brakeAxis = "Fire3";
    public string handbrakeAxis = "Jump";
    public int resetVehicleKey = 13;
    [NotCopied] public bool m_doReset;
    [NotCopied] public bool reverse;
    public InputType inputType = InputType.SteeringWheel;
    public SteeringWheel? steeringWheel;
    public float tiltSensitivity = 1.5f;
    public GameObject? ArrowControll;

    // The back pedal has been braking a forward roll and is still held: at a standstill it holds
    // the bus instead of backing it out of the bay. Let go and press again (or the gear) to reverse.
    [NotCopied] private bool brakeHolds;
    [NotCopied] private bool gearSeen;

    protected override void OnEnable()
    {
        target ??= GetComponent<VehicleController>();
    }

    protected override void Update()
    {
        if (target is null) return;
        UpdateControll();
        // Not while paused: Return there belongs to the pause menu's panels.
        if (Runtime.Input.GetVirtualKeyDown(resetVehicleKey) && Time.TimeScale > 0f) m_doReset = true;
    }

    protected override void FixedUpdate()
    {
        if (target is null) return;
        UpdateSteering();
        var input = Runtime.Input;
        if (inputType == InputType.Button) steerInput = Math.Clamp(input.GetAxis(steerAxis), -1f, 1f) * 0.7f;
        var handbrake = Math.Clamp(input.GetAxis(handbrakeAxis), 0f, 1f);
        float forward, back;
        if (throttleAndBrakeInput == ThrottleAndBrakeInput.SeparateAxes)
        {
            forward = Math.Clamp(input.GetAxis(throttleAxis), 0f, 1f);
            back = Math.Clamp(input.GetAxis(brakeAxis), 0f, 1f);
        }
        else
        {
            var signed = input.GetAxis(throttleAndBrakeAxis);
            forward = Math.Clamp(signed, 0f, 1f);
            back = Math.Clamp(-signed, 0f, 1f);
        }
        if (reverse != gearSeen)
        {
            gearSeen = reverse;
            brakeHolds = false; // the gear button asks for the other way at once
        }
        float throttle, brake;
        if (continuousForwardAndReverse) (throttle, brake) = Continuous(target.Speed, forward, back, ref brakeHolds);
        else (throttle, brake) = (reverse ? -forward : forward, back);
        target.Steer = steerInput;
        target.Throttle = throttle;
        target.Brake = brake;
        target.Handbrake = handbrake;
        if (m_doReset)
        {
            target.ResetVehicle();
            m_doReset = false;
        }
    }

    /// <summary>
    /// One pedal pair for both directions: back drives backwards from a standstill, but a back
    /// pedal that stopped the bus keeps holding it (<paramref name="brakeHolds"/>) until let go.
    /// </summary>
    internal static (float Throttle, float Brake) Continuous(float speed, float forward, float back, ref bool brakeHolds)
    {
        const float deadZone = 0.1f;
        if (back <= deadZone) brakeHolds = false;
        if (speed > deadZone)
        {
            if (back > deadZone) brakeHolds = true;
            return (forward, back);
        }
        if (back > deadZone) return brakeHolds ? (0f, back) : (-back, 0f);
        if (forward > deadZone) return speed >= -deadZone ? (forward, 0f) : (0f, forward);
        return (0f, 0f);
    }

    /// <summary>Follows the "controllType" setting: 0 wheel, 1 tilt, 2 arrows (shown only then).</summary>
    public void UpdateControll()
    {
        switch (Runtime.Prefs.Get(PrefKeys.ControllType))
        {
            case 0:
                inputType = InputType.SteeringWheel;
                ArrowControll?.SetActive(false);
                break;
            case 1:
                inputType = InputType.Accelerometer;
                ArrowControll?.SetActive(false);
                break;
            case 2:
                inputType = InputType.Button;
                ArrowControll?.SetActive(true);
                break;
        }
    }

    /// <summary>Steering from the tilt or the wheel; shows the wheel only in its own scheme.</summary>
    public void UpdateSteering()
    {
        if (inputType == InputType.Accelerometer)
        {
            steerInput = Runtime.Input.Acceleration.X * tiltSensitivity;
        }
        else if (inputType == InputType.SteeringWheel)
        {
            if (steeringWheel is not null) steerInput = steeringWheel.GetClampedValue();
            else Log.Warn(NoWheelWarning);
        }
        if (steeringWheel?.steeringWheelGraphic is { } graphic)
        {
            var wanted = inputType == InputType.SteeringWheel;
            if (graphic.GameObject.ActiveSelf != wanted) graphic.GameObject.SetActive(wanted);
        }
    }
}
