using Engine.Core;

namespace Game.Level.Autopilot;

/// <summary>The controls a player has, as the autopilot works them.</summary>
public interface IAutopilotInput
{
    /// <summary>Holds the controls: steering −1…1 (right positive), one pedal −1…1 (forward positive), handbrake 0…1.</summary>
    void Drive(float steer, float pedal, float handbrake);

    /// <summary>Presses an on-screen button.</summary>
    void Press(GameObject button);

    /// <summary>Lets go of everything.</summary>
    void Release();
}
