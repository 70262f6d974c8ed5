using Engine.Core;

namespace Game.Level;

/// <summary>
/// When the window loses the keyboard or is minimised while the level is being driven, the level
/// pauses through its own pause: the pause menu is there on return, and the sound holds with it.
/// </summary>
public sealed class LevelFocusPause : Component
{
    public GameManager? gameManager;

    [NotCopied] private bool away;

    protected override void Update()
    {
        var now = Runtime.Window is { IsFocused: false } or { IsMinimized: true };
        if (now && !away && gameManager is { } gm && Driving(gm))
        {
            gm.GamePaused();
            Log.Info("the window lost focus: level paused");
        }
        away = now;
    }

    // Not over its own panels: paused already, the tally, loading, or an advert holding the time.
    private bool Driving(GameManager gm) =>
        !gm.IsPaused && !gm.IsCompleting && Time.TimeScale > 0f && gm.loadingPanel is not { ActiveSelf: true };
}
