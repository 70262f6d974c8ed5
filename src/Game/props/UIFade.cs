using Engine.Core;
using Engine.UI;

namespace Game.Props;

/// <summary>Fades the canvas group on its object; the two flags are shared by every fader.</summary>
public sealed class UIFade : Component
{
    public static bool fadeIn;
    public static bool fadeOut;

    public CanvasGroup? Canvas_Group;

    protected override void Start()
    {
        Canvas_Group = GetComponent<CanvasGroup>();
        fadeIn = false;
        fadeOut = true;
    }

    protected override void Update()
    {
        if (Canvas_Group is null) return;
        var dt = Time.DeltaTime;
        // A canvas group's opacity lives in 0…1.
        if (fadeIn) Canvas_Group.Alpha = MathUtil.Clamp01(Canvas_Group.Alpha + 1.5f * dt);
        if (fadeOut) Canvas_Group.Alpha = MathUtil.Clamp01(Canvas_Group.Alpha - 1.5f * dt);
    }
}
