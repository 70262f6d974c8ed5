namespace Game.Level;

/// <summary>Which end of a bay a trigger volume covers.</summary>
public enum TriggerType
{
    Front = 0,
    Back = 1,
}
