namespace Game.Frontend;

/// <summary>
/// The level's pause as the settings see it: while the level is paused the sound switch must
/// not give the sound back. The level controller offers it and the level hands it to its
/// settings panel, so that the front end needs nothing of the level.
/// </summary>
public interface ILevelPause
{
    bool IsPaused { get; }
}
