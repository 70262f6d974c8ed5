using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Game.ClassicMenu;

/// <summary>
/// A full-screen cover that follows its animator's "FadeOut" flag: it darkens while the flag is
/// set and clears when it is not, taking clicks only while it shows.
/// </summary>
public sealed class ScreenFade : Component
{
    public Animator? animator;
    public CanvasGroup? group;

    /// <summary>Seconds from clear to black: the wait before a level's loading screen.</summary>
    public float duration = 1.5f;

    protected override void Update()
    {
        if (animator is null || group is null) return;
        var target = animator.GetBool(MainMenu.FadeFlag) ? 1f : 0f;
        if (group.Alpha == target) return;
        group.Alpha = MathUtil.MoveTowards(group.Alpha, target, duration <= 0f ? 1f : Time.DeltaTime / duration);
        group.BlocksRaycasts = group.Alpha > 0f;
    }
}
